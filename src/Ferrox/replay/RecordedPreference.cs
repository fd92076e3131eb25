using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>One stored preference as a match found it: an integer, a string, or absent (<see cref="Present"/> false).</summary>
public readonly record struct RecordedPreference(string Key, bool Present, bool IsString, int IntValue, string StringValue)
{
    // A string no key of the game ever holds: a read that returns it found no string.
    private const string NoString = "\u0001\u0002none";

    /// <summary>What <paramref name="store"/> holds under <paramref name="key"/> now.</summary>
    public static RecordedPreference Read(IPreferenceStore store, string key)
    {
        if (!store.HasKey(key)) return new RecordedPreference(key, false, false, 0, "");
        string s = store.GetString(key, NoString);
        if (!ReferenceEquals(s, NoString) && s != NoString) return new RecordedPreference(key, true, true, 0, s);
        return new RecordedPreference(key, true, false, store.GetInt(key, 0), "");
    }

    /// <summary>Puts the value into <paramref name="store"/> (an absent one is left out).</summary>
    public void WriteTo(IPreferenceStore store)
    {
        if (!Present) return;
        if (IsString) store.SetString(Key, StringValue);
        else store.SetInt(Key, IntValue);
    }
}
