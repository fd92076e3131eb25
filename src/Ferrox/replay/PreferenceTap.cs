using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>
/// The preference store as the match recorder sees it: every call goes on to the store beneath, and the tap notes
/// each key the game touches. While a match records, the first touch of a key not yet noted keeps the value it held
/// before that touch, so the recording holds every stored value the match read, as the match found it.
/// </summary>
internal sealed class PreferenceTap : IPreferenceStore
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private Dictionary<string, RecordedPreference>? _match;

    public PreferenceTap(IPreferenceStore inner) => Inner = inner;

    public IPreferenceStore Inner { get; }

    /// <summary>
    /// Starts a match's list: every key touched so far plus <paramref name="alwaysKeys"/>, with the values they hold now.
    /// </summary>
    public void BeginMatch(IEnumerable<string> alwaysKeys)
    {
        _seen.UnionWith(alwaysKeys);
        _match = new Dictionary<string, RecordedPreference>(StringComparer.Ordinal);
        foreach (string key in _seen) _match[key] = RecordedPreference.Read(Inner, key);
    }

    /// <summary>Ends the match's list and returns it sorted by key (an absent key is left out).</summary>
    public List<RecordedPreference> EndMatch()
    {
        List<RecordedPreference> list = _match is null ? [] : [.. _match.Values.Where(p => p.Present).OrderBy(p => p.Key, StringComparer.Ordinal)];
        _match = null;
        return list;
    }

    public int GetInt(string key, int defaultValue = 0) => Touch(key).GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Touch(key).SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => Touch(key).GetString(key, defaultValue);

    public void SetString(string key, string value) => Touch(key).SetString(key, value);

    public bool HasKey(string key) => Touch(key).HasKey(key);

    public void DeleteKey(string key) => Touch(key).DeleteKey(key);

    public int AddInt(string key, int delta, int defaultValue = 0) => Touch(key).AddInt(key, delta, defaultValue);

    public int AddInt(string key, int delta, int defaultValue, int min, int max) => Touch(key).AddInt(key, delta, defaultValue, min, max);

    public int SetIntMax(string key, int value, int defaultValue = 0) => Touch(key).SetIntMax(key, value, defaultValue);

    public bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance)
    {
        Touch(coinsKey);
        foreach ((string key, string _) in strings) Touch(key);
        return Inner.TryDebitAndSet(coinsKey, amount, defaultValue, strings, out balance);
    }

    public void DeleteAll() => Inner.DeleteAll();

    public bool IsAwaitingFile => Inner.IsAwaitingFile;

    private IPreferenceStore Touch(string key)
    {
        if (_seen.Add(key) && _match is not null) _match[key] = RecordedPreference.Read(Inner, key);
        return Inner;
    }
}
