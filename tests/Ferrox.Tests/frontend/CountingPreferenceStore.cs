using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// An in-memory store that counts the writes each key receives (plain sets, additions, raises, debits and deletes), so
/// a test can tell a value was stored once, and by one writer.
/// </summary>
internal sealed class CountingPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _writes = [];

    public InMemoryPreferenceStore Values { get; } = new();

    /// <summary>How many writes reached <paramref name="key"/> since the store was made or <see cref="ForgetWrites"/> was called.</summary>
    public int WritesOf(string key) => _writes.GetValueOrDefault(key);

    public void ForgetWrites() => _writes.Clear();

    public int GetInt(string key, int defaultValue = 0) => Values.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Values.GetString(key, defaultValue);

    public bool HasKey(string key) => Values.HasKey(key);

    public void SetInt(string key, int value)
    {
        Count(key);
        Values.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Count(key);
        Values.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        Count(key);
        Values.DeleteKey(key);
    }

    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        Count(key);
        return Values.AddInt(key, delta, defaultValue);
    }

    public int AddInt(string key, int delta, int defaultValue, int min, int max)
    {
        Count(key);
        return Values.AddInt(key, delta, defaultValue, min, max);
    }

    public int SetIntMax(string key, int value, int defaultValue = 0)
    {
        Count(key);
        return Values.SetIntMax(key, value, defaultValue);
    }

    public bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings, out int balance)
    {
        // One transaction: it writes every key when the balance covers the amount, and none when it does not.
        if (!Values.TryDebitAndSet(coinsKey, amount, defaultValue, strings, out balance)) return false;
        Count(coinsKey);
        foreach ((string key, _) in strings) Count(key);
        return true;
    }

    public void DeleteAll()
    {
        _writes.Clear();
        Values.DeleteAll();
    }

    private void Count(string key) => _writes[key] = WritesOf(key) + 1;
}
