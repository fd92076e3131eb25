using System.Diagnostics;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Logging;

namespace Ferrox.Content;

/// <summary>
/// The table of every clip the game plays, and the set made from it. The set is made once, the first time a scene
/// asks for it (about a tenth of a second, every clip at once on the thread pool), and kept for the process: a
/// scene reload hands out the same clips, and no clip is made during a match.
/// </summary>
public static class GameSounds
{
    /// <summary>The seed of the shared set: the same samples on every run and machine.</summary>
    public const int Seed = 20240611;

    /// <summary>Every slot the game plays, with the range each clip's length is made within.</summary>
    public static IReadOnlyList<SoundSlot> Slots { get; } =
    [
        new(SoundSlotSource.Source1, 0, "source1-00-main-page", false, 0.3, 1.5),
        new(SoundSlotSource.Source2, 1, "source2-01-ram", false, 0.15, 0.8),
        new(SoundSlotSource.Source2, 7, "source2-07-pickup", false, 0.05, 0.2),
        new(SoundSlotSource.Source2, 8, "source2-08-elimination", false, 0.3, 1.5),
        new(SoundSlotSource.Source2, 9, "source2-09-arrival", false, 0.3, 1.5),
        // Five volleys a second: a shot ends before the next begins.
        new(SoundSlotSource.Source3, 0, "source3-00-shot", false, 0.05, 0.2),
        new(SoundSlotSource.Source3, 1, "source3-01-death", false, 0.8, 2.5),
        new(SoundSlotSource.Source4, 0, "source4-00-level-up", false, 0.3, 1.5),
        new(SoundSlotSource.Music, 0, "music-00-menu", true, 30.0, 90.0),
        new(SoundSlotSource.Music, 1, "music-01-game-over", false, 2.0, 8.0),
        new(SoundSlotSource.PlayerMotion, 0, "motion-engine", true, 1.0, 4.0),
    ];

    // How each slot is made (in table order) from its seed and name, and the peak it is brought to, in dBFS: quick
    // repeats sit lower. The music puts itself together a stretch at a time; the effects are made whole.
    private static readonly Func<int, string, AudioClip>[] Recipes =
    [
        Whole(EffectSounds.MenuOpen, -6.0),
        Whole(EffectSounds.Ram, -3.0),
        Whole(EffectSounds.Pickup, -9.0),
        Whole(EffectSounds.Elimination, -5.0),
        Whole(EffectSounds.Arrival, -6.0),
        Whole(EffectSounds.Shot, -7.0),
        Whole(EffectSounds.Death, -1.5),
        Whole(EffectSounds.LevelUp, -5.0),
        (seed, name) => MenuMusic.MakeClip(seed, name, -3.0),
        Whole(GameOverCue.Make, -3.0),
        Whole(EngineHum.Make, -4.0),
    ];

    private static Func<int, string, AudioClip> Whole(Func<int, SampleBuffer> make, double peakDb) =>
        (seed, name) => make(seed).ToClip(name, peakDb);

    private static readonly Lazy<SoundSet> SharedSet = new(() =>
    {
        SoundSet set = Make(Seed);
        Log.Info("Sounds: " + Slots.Count + " clips made in " + Math.Round(set.BuildSeconds * 1000.0) + " ms");
        return set;
    });

    /// <summary>The set the game plays, made on first use and kept for the process.</summary>
    public static SoundSet Shared => SharedSet.Value;

    /// <summary>True once <see cref="Shared"/> has been made.</summary>
    public static bool SharedIsMade => SharedSet.IsValueCreated;

    /// <summary>A new set from <paramref name="seed"/>: the same seed gives the same samples.</summary>
    public static SoundSet Make(int seed)
    {
        var watch = Stopwatch.StartNew();
        var clips = new AudioClip[Slots.Count];
        // Each clip draws its noise from its own seed, so making them side by side changes nothing.
        Parallel.For(0, Slots.Count, i =>
        {
            clips[i] = Recipes[i](unchecked(seed * 31 + i), Slots[i].Name);
        });

        var bySlot = new Dictionary<SoundSlot, AudioClip>();
        for (int i = 0; i < Slots.Count; i++) bySlot[Slots[i]] = clips[i];
        return new SoundSet(seed, bySlot, watch.Elapsed.TotalSeconds);
    }
}
