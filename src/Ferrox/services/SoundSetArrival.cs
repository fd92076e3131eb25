using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Services;

/// <summary>
/// Beside the sound manager of a scene built before the game's sounds were made: waits for the set being made on a
/// worker, and at the first frame step after it is done puts its clips into the manager's lists and the movement
/// source (<see cref="Hand"/>), then lets the manager play what was asked meanwhile (<see cref="SoundManager.ClipsArrived"/>).
/// It looks once per tick, paused or not, and then switches itself off. A set that failed to be made is made here
/// instead, on the main thread, so the game is not left silent by a fault on a worker; if that fails too, it plays on
/// without sounds (and says so) rather than keeping every request for ever.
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
        SoundSet? set;
        if (task.IsCompletedSuccessfully)
        {
            set = task.Result;
        }
        else
        {
            Log.Error("Making the sounds on a worker failed (" + (task.Exception?.InnerException?.Message ?? "cancelled") + "): making them now");
            set = MakeNow();
        }

        // Without a set the manager still stops keeping requests: the game plays on silent rather than queueing for ever.
        if (set is not null) Hand(sound, set);
        sound.ClipsArrived();
    }

    /// <summary>The process's set, as the worker would have given it.</summary>
    public Func<SoundSet> shared = () => GameSounds.Shared;

    /// <summary>A set made anew: the process's set keeps the fault that stopped the worker, so a second try cannot ask it.</summary>
    public Func<SoundSet> remade = () => GameSounds.Make(GameSounds.Seed);

    private SoundSet? MakeNow()
    {
        try
        {
            return shared();
        }
        catch (Exception)
        {
            try
            {
                return remade();
            }
            catch (Exception again)
            {
                Log.Error("The sounds could not be made (" + again.GetType().Name + ": " + again.Message + "): the game plays on without them");
                return null;
            }
        }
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
