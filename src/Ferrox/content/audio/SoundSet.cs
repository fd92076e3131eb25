using Ferrox.Platform.Audio;

namespace Ferrox.Content;

/// <summary>
/// Every clip of <see cref="GameSounds.Slots"/>, made from one seed. Clips are shared, never changed after they are
/// made; the lists handed to a sound manager are its own arrays.
/// </summary>
public sealed class SoundSet
{
    private readonly Dictionary<SoundSlot, AudioClip> _clips;

    internal SoundSet(int seed, Dictionary<SoundSlot, AudioClip> clips, double buildSeconds)
    {
        Seed = seed;
        _clips = clips;
        BuildSeconds = buildSeconds;
    }

    /// <summary>The seed the clips' noise was drawn from.</summary>
    public int Seed { get; }

    /// <summary>Wall-clock seconds making the set took (for the log and the benchmark; never asserted).</summary>
    public double BuildSeconds { get; }

    /// <summary>The clip of a slot of <see cref="GameSounds.Slots"/>.</summary>
    /// <exception cref="KeyNotFoundException">A slot that is not in the table.</exception>
    public AudioClip Clip(SoundSlot slot) => _clips[slot];

    /// <summary>
    /// The clip list of a source: an entry at every index the slot table names, empty (null) at the indices between
    /// them, which therefore play nothing. A fresh array on every call.
    /// </summary>
    public AudioClip?[] ListFor(SoundSlotSource source)
    {
        int length = 0;
        foreach (SoundSlot s in GameSounds.Slots)
        {
            if (s.Source == source) length = Math.Max(length, s.Index + 1);
        }

        var list = new AudioClip?[length];
        foreach (SoundSlot s in GameSounds.Slots)
        {
            if (s.Source == source) list[s.Index] = _clips[s];
        }

        return list;
    }

    /// <summary>The movement sound's loop.</summary>
    public AudioClip Motion => ListFor(SoundSlotSource.PlayerMotion)[0]!;
}
