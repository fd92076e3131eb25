namespace Ferrox.Platform;

/// <summary>
/// Where a <see cref="PreferenceChange"/> is applied: a transaction on the file, or the in-memory layer that holds
/// changes the file could not take yet. A null value is a missing row.
/// </summary>
internal interface IPreferenceView
{
    StoredValue? Get(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; null removes the row.</summary>
    void Put(string key, StoredValue? value);

    /// <summary>Removes every row.</summary>
    void Clear();
}
