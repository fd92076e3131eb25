using Ferrox.Platform.Core;

namespace Ferrox.Platform;

/// <summary>
/// What this process knows of the file: every value it read or wrote this run (a handful of keys), and which of them
/// it wrote. When the file is found damaged or replaced, these values go into the new file, so a coin balance the
/// game has shown is not lost with it. Guarded by the store's lock.
/// </summary>
internal sealed class PreferenceMirror
{
    private readonly Dictionary<string, StoredValue?> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool TryGet(string key, out StoredValue? value) => _values.TryGetValue(key, out value);

    /// <summary>The file holds <paramref name="value"/> under <paramref name="key"/> (null: no row).</summary>
    public void Read(string key, StoredValue? value) => _values[key] = value;

    /// <summary>This process stored <paramref name="value"/> under <paramref name="key"/> (null: removed it).</summary>
    public void Wrote(string key, StoredValue? value)
    {
        _values[key] = value;
        _written.Add(key);
    }

    /// <summary>This process removed every key: each one it knew is now a removal of its own.</summary>
    public void WroteAllRemoved()
    {
        foreach (string key in _values.Keys.ToList()) Wrote(key, null);
    }

    /// <summary>
    /// The rows to put into a new file. With <paramref name="ownValuesWin"/> (the file was damaged: what this process
    /// wrote is the latest it knows) the keys it wrote replace what the new file holds; values it only read, and every
    /// value when the flag is off (another process made the new file from the same one), fill in missing keys only.
    /// </summary>
    public List<(string Key, StoredValue? Value, bool Wins)> RowsToCarry(bool ownValuesWin) =>
        _values.Select(kv => (kv.Key, kv.Value, ownValuesWin && _written.Contains(kv.Key))).ToList();
}
