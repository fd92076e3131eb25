using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Services;

/// <summary>
/// Beside the sound manager of a scene built before the game's sounds were made: waits for the set being made on a
/// worker, and at the first frame step after it is done puts its clips into the manager's lists and the movement
/// source (<see cref="Hand"/>), then lets the manager play what was asked meanwhile (<see cref="SoundManager.ClipsArrived"/>).
/// It looks once per tick, paused or not, and then switches itself off. A set that failed to be made is made here
/// instead, on the main thread, so the game is never left silent by a fault on a worker.
/// </summary>
public class SoundSetArrival : Component
{
    /// <summary>The manager that receives the clips.</summary>
    public SoundManager? sound;

    /// <summary>The set being made.</summary>
    public Task<SoundSet>? coming;

    protected override bool UpdateWhilePaused => true;

    protected override void Update()
    {
        if (sound is null || coming is not { IsCompleted: true } task) return;
        enabled = false;
        SoundSet set;
        if (task.IsCompletedSuccessfully)
        {
            set = task.Result;
        }
        else
        {
            Log.Error("Making the sounds on a worker failed (" + (task.Exception?.InnerException?.Message ?? "cancelled") + "): making them now");
            set = GameSounds.Shared;
        }

        Hand(sound, set);
        sound.ClipsArrived();
    }

    /// <summary>The clips of <paramref name="set"/> into the lists of <paramref name="sound"/>, and the movement loop into its movement source.</summary>
    public static void Hand(SoundManager sound, SoundSet set)
    {
        sound.bg_music_clip = set.ListFor(SoundSlotSource.Music);
        sound.source1clips = set.ListFor(SoundSlotSource.Source1);
        sound.source2clips = set.ListFor(SoundSlotSource.Source2);
        sound.source3clips = set.ListFor(SoundSlotSource.Source3);
        sound.source4clips = set.ListFor(SoundSlotSource.Source4);
        if (sound.playerMotionSource is { } motion) motion.clip = set.Motion;
    }
}
