/*
 * Keeps integers and strings together in one dictionary of boxed values, so a key holds whichever
 * type was written to it last. Each public operation does its dictionary work under one lock,
 * which makes a read-change-write a single step to other threads. Sums and debit checks are
 * delegated to PreferenceMath.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Platform;

/// <summary>
/// A preference store that lives for the process: the default of <see cref="Prefs.Store"/> until the host sets the
/// SQLite one, the fallback when the data folder cannot be written, and the store of most tests.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A key that holds a string fails the type test and reads as the default, just like a
        // missing key.
        lock (_gate) return _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = value;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as an empty string, so the key still exists afterwards.
        lock (_gate) _values[key] = value ?? "";
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values.Remove(key);
    }

    public int AddInt(string key, int delta, int defaultValue = 0) =>
        AddInt(key, delta, defaultValue, int.MinValue, int.MaxValue);

    public int AddInt(string key, int delta, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            int current = _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
            // Throws when min exceeds max, before anything is stored. With 95 held, a delta of 10
            // and a max of 100, the result is 100.
            int next = PreferenceMath.ClampedSum(current, delta, min, max);
            _values[key] = next;
            return next;
        }
    }

    public int SetIntMax(string key, int value, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            int current = _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
            // Returning here stores nothing, so a missing key stays missing when the value does
            // not beat the default.
            if (value <= current) return current;
            _values[key] = value;
            return value;
        }
    }

    public bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance)
    {
        PreferenceMath.CheckDebit(coinsKey, amount, strings);
        lock (_gate)
        {
            balance = _values.TryGetValue(coinsKey, out object? v) && v is int i ? i : defaultValue;
            // The refusal comes before any write: 20 held against an amount of 30 returns false
            // with balance 20 and leaves the strings untouched.
            if (balance < amount) return false;
            balance -= amount;
            _values[coinsKey] = balance;
            // Written in list order, so the last entry wins for a repeated key.
            foreach ((string key, string value) in strings) _values[key] = value ?? "";
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate) _values.Clear();
    }
}
