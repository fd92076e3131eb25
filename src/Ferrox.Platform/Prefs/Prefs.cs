namespace Ferrox.Platform;

/// <summary>
/// The preference store the game calls. Holds an in-memory store until the host sets the SQLite one from the data
/// folder at start-up; tests set their own. Called from the main thread.
/// </summary>
public static class Prefs
{
    private static IPreferenceStore _store = new InMemoryPreferenceStore();

    public static IPreferenceStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static int AddInt(string key, int delta, int defaultValue = 0) => _store.AddInt(key, delta, defaultValue);

    public static int AddInt(string key, int delta, int defaultValue, int min, int max) =>
        _store.AddInt(key, delta, defaultValue, min, max);

    public static int SetIntMax(string key, int value, int defaultValue = 0) => _store.SetIntMax(key, value, defaultValue);

    public static bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance) => _store.TryDebitAndSet(coinsKey, amount, defaultValue, strings, out balance);

    public static void DeleteAll() => _store.DeleteAll();
}
