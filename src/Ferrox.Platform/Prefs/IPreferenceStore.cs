using Ferrox.Platform.Core;

namespace Ferrox.Platform;

/// <summary>
/// The key-value store for everything the game remembers between runs: 32-bit integers and strings under string
/// keys. Each value remembers its kind, so a value written as a string reads as the default through
/// <see cref="GetInt"/> and an integer reads as the default through <see cref="GetString"/>.
/// Reads never throw (a store that cannot be read logs an error and gives the default); writes throw
/// <see cref="PreferenceStoreException"/> when the value could not be stored.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer; durable as soon as the call returns.</summary>
    void SetInt(string key, int value);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a string.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string (null is stored as ""); durable as soon as the call returns.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key; nothing happens when it is absent.</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Adds <paramref name="delta"/> to the integer under <paramref name="key"/> (<paramref name="defaultValue"/> when
    /// absent or not an integer) and stores the result, all in one transaction, so two game processes adding to the
    /// same key lose nothing. The sum saturates at the 32-bit range instead of wrapping. Returns the stored value.
    /// </summary>
    int AddInt(string key, int delta, int defaultValue = 0);

    /// <summary>
    /// As <see cref="AddInt(string,int,int)"/>, with the result held within <paramref name="min"/>..<paramref name="max"/>
    /// (the coin wallet keeps its balance within 0..2147483647 this way).
    /// </summary>
    int AddInt(string key, int delta, int defaultValue, int min, int max);

    /// <summary>
    /// Keeps the larger of <paramref name="value"/> and the integer under <paramref name="key"/>
    /// (<paramref name="defaultValue"/> when absent or not an integer): stores <paramref name="value"/> only when it is
    /// greater, in one transaction, and returns the value the key holds afterwards (the default when it is still
    /// absent). Records such as the best score are kept this way, so neither a failed read nor a second game process
    /// can lower them.
    /// </summary>
    int SetIntMax(string key, int value, int defaultValue = 0);

    /// <summary>
    /// Takes <paramref name="amount"/> from the integer under <paramref name="coinsKey"/> (<paramref name="defaultValue"/>
    /// when absent or not an integer) and stores every pair of <paramref name="strings"/>, all in one transaction: when
    /// the call returns true all of it is stored, when it returns false or throws none of it is. False, with nothing
    /// written, when the integer is below <paramref name="amount"/>. A purchase is made this way, so the coins cannot be
    /// gone without the thing bought being stored. <paramref name="balance"/> is the integer the key holds afterwards
    /// (the default when it is still absent).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="amount"/> is negative.</exception>
    /// <exception cref="PreferenceStoreException">The store could not write; nothing was stored.</exception>
    bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings, out int balance);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>
    /// True while the stored values are not read yet: the file was locked by another program at launch and the store
    /// waits for it, giving defaults meanwhile. Pages that showed values read then show them again once it is false.
    /// </summary>
    bool IsAwaitingFile => false;
}
