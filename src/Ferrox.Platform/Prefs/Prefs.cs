using Ferrox.Platform.Core;

namespace Ferrox.Platform;

/// <summary>
/// The preference store the game calls. Holds an in-memory store until the host sets the SQLite one from the data
/// folder at start-up; tests set their own. An engine with its own store (<see cref="Engine.Preferences"/>, a replay's)
/// is served from that one while it is current. Called from the main thread.
/// </summary>
public static class Prefs
{
    private static IPreferenceStore _processStore = new InMemoryPreferenceStore();

    /// <summary>The process's store: the data folder's, set by the host at start-up (tests set their own).</summary>
    public static IPreferenceStore Store
    {
        get => _processStore;
        set => _processStore = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The store the calls below use: the current engine's own when it has one, else the process's.</summary>
    public static IPreferenceStore Active => Engine.CurrentOrNull?.Preferences ?? _processStore;

    public static int GetInt(string key, int defaultValue = 0) => Active.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Active.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Active.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Active.SetString(key, value);

    public static bool HasKey(string key) => Active.HasKey(key);

    public static void DeleteKey(string key) => Active.DeleteKey(key);

    public static int AddInt(string key, int delta, int defaultValue = 0) => Active.AddInt(key, delta, defaultValue);

    public static int AddInt(string key, int delta, int defaultValue, int min, int max) =>
        Active.AddInt(key, delta, defaultValue, min, max);

    public static int SetIntMax(string key, int value, int defaultValue = 0) => Active.SetIntMax(key, value, defaultValue);

    public static bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance) => Active.TryDebitAndSet(coinsKey, amount, defaultValue, strings, out balance);

    public static void DeleteAll() => Active.DeleteAll();
}
