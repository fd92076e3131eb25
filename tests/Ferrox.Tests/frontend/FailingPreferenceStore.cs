using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// An in-memory store that can be made to fail as a damaged or locked file does. With <see cref="FailReads"/> every
/// plain read gives its default, as the SQLite store does after logging a read it could not make; the
/// transactional operations (<see cref="AddInt(string,int,int,int,int)"/>, <see cref="SetIntMax"/>) still reach the
/// values, as a retried transaction would. With <see cref="FailWrites"/> every write throws
/// <see cref="PreferenceStoreException"/>.
/// </summary>
internal sealed class FailingPreferenceStore : IPreferenceStore
{
    public InMemoryPreferenceStore Values { get; } = new();

    public bool FailReads { get; set; }

    public bool FailWrites { get; set; }

    public int GetInt(string key, int defaultValue = 0) => FailReads ? defaultValue : Values.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => FailReads ? defaultValue : Values.GetString(key, defaultValue);

    public bool HasKey(string key) => !FailReads && Values.HasKey(key);

    public void SetInt(string key, int value)
    {
        ThrowOnWrite(key);
        Values.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        ThrowOnWrite(key);
        Values.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        ThrowOnWrite(key);
        Values.DeleteKey(key);
    }

    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        ThrowOnWrite(key);
        return Values.AddInt(key, delta, defaultValue);
    }

    public int AddInt(string key, int delta, int defaultValue, int min, int max)
    {
        ThrowOnWrite(key);
        return Values.AddInt(key, delta, defaultValue, min, max);
    }

    public int SetIntMax(string key, int value, int defaultValue = 0)
    {
        ThrowOnWrite(key);
        return Values.SetIntMax(key, value, defaultValue);
    }

    public bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance)
    {
        ThrowOnWrite(coinsKey);
        return Values.TryDebitAndSet(coinsKey, amount, defaultValue, strings, out balance);
    }

    public void DeleteAll()
    {
        ThrowOnWrite("every key");
        Values.DeleteAll();
    }

    private void ThrowOnWrite(string key)
    {
        if (FailWrites) throw new PreferenceStoreException("disk full while writing " + key);
    }
}
