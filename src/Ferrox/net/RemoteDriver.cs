using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// Drives a tank from a remote person's input frames, one frame per server tick. Frames come several to a packet and may
/// come late, twice or not at all: they are kept by tick in a small ring; each tick the next one is applied, a missing
/// one repeats the last, and a person whose frames pile up (a burst after a stall) skips ahead so their input never
/// waits more than <see cref="MaxQueuedTicks"/> ticks. Every frame is clamped to what a stick can do before it is
/// applied, whatever the client sent.
/// </summary>
public sealed class RemoteDriver
{
    /// <summary>Frames older than the newest by more than this are skipped rather than applied late.</summary>
    public const int MaxQueuedTicks = 2;

    /// <summary>A drive stick shorter than this stands the tank still.</summary>
    public const float DriveDeadZone = 0.1f;

    /// <summary>An aim shorter than this is no aim: the hull turns toward the drive direction.</summary>
    public const float MinAim = 1e-3f;

    /// <summary>Turning rate: each tick the hull turns this × tick length of the way toward where it aims (as the player's).</summary>
    public const float TurnRate = Player.TurnRate;

    /// <summary>The cannons' own interval between shots, seconds (as the player's cannons).</summary>
    public const float FireInterval = 0.2f;

    private const int Ring = 64;
    private readonly PersonInputFrame[] _frames = new PersonInputFrame[Ring];
    private readonly bool[] _has = new bool[Ring];
    private int _newest = -1;

    /// <summary>The client tick of the frame applied last; -1 before the first.</summary>
    public int LastAppliedTick { get; private set; } = -1;

    /// <summary>The frame applied this tick (clamped); a still stick before any arrived.</summary>
    public PersonInputFrame Current { get; private set; }

    /// <summary>Frames that arrived too late to be applied, and ticks that had to repeat the last frame.</summary>
    public int LateFrames { get; private set; }

    public int RepeatedTicks { get; private set; }

    /// <summary>Takes the frames of one packet; ones already applied or far older than the newest are ignored.</summary>
    public void Receive(IReadOnlyList<PersonInputFrame> frames)
    {
        for (int i = 0; i < frames.Count; i++) Take(frames[i]);
    }

    /// <inheritdoc cref="Receive(IReadOnlyList{PersonInputFrame})"/>
    public void Receive(ReadOnlySpan<PersonInputFrame> frames)
    {
        foreach (PersonInputFrame f in frames) Take(f);
    }

    private void Take(PersonInputFrame f)
    {
        int slot = f.Tick % Ring;
        if (_has[slot] && _frames[slot].Tick == f.Tick) return; // sent again in a later packet
        if (f.Tick <= LastAppliedTick) { LateFrames++; return; }
        if (f.Tick > int.MaxValue - Ring || (_newest >= 0 && f.Tick <= _newest - Ring / 2)) return;
        _frames[slot] = f.Clamped();
        _has[slot] = true;
        if (f.Tick > _newest) _newest = f.Tick;
    }

    /// <summary>Picks this server tick's frame into <see cref="Current"/>. Called once per server tick.</summary>
    public void Advance()
    {
        if (_newest < 0) return;
        int next = LastAppliedTick < 0 ? _newest : LastAppliedTick + 1;
        if (next > _newest)
        {
            // Nothing new yet: the stick stays where it was.
            RepeatedTicks++;
            return;
        }

        if (_newest - next > MaxQueuedTicks) next = _newest - MaxQueuedTicks;
        int slot = next % Ring;
        if (_has[slot] && _frames[slot].Tick == next) Current = _frames[slot];
        else RepeatedTicks++;
        LastAppliedTick = next;
    }

    /// <summary>Applies <paramref name="frame"/> from this tick on, as a tape recorded it (a networked match played again).</summary>
    public void Force(PersonInputFrame frame)
    {
        Current = frame;
        LastAppliedTick = frame.Tick;
    }

    /// <summary>
    /// Steers <paramref name="tank"/> by <paramref name="frame"/> for one tick of <paramref name="dt"/> seconds, before the
    /// tank travels: it moves in the drive direction (world axes) while the stick is pushed, its hull turns toward the aim
    /// (else toward where it drives), and its cannons fire on their own timer while fire is held. The client predicts
    /// its own tank with the same call.
    /// </summary>
    public static void Steer(BasePlayer tank, PersonInputFrame frame, float dt)
    {
        PersonInputFrame f = frame.Clamped();
        var drive = new Vector2(f.DriveX, f.DriveY);
        var aim = new Vector2(f.AimX, f.AimY);
        bool moving = drive.Length() >= DriveDeadZone;
        tank.canMove = moving;
        if (moving) tank.Direction = new Vector3(Vector2.Normalize(drive), 0f);
        Vector2 face = aim.Length() >= MinAim ? Vector2.Normalize(aim) : moving ? Vector2.Normalize(drive) : Vector2.Zero;
        if (face != Vector2.Zero) TurnToward(tank.transform, face, dt);
        bool fire = f.Fire && tank._bullets > 0;
        foreach (Canon c in tank.canonRefs)
        {
            if (c is null) continue;
            c.bulletIntervalToCreate = FireInterval;
            c.autoShooting = fire;
        }
    }

    /// <summary>The hull's facing in degrees about z (0 faces up, counter-clockwise), as snapshots carry it.</summary>
    public static float FacingDegrees(Transform t)
    {
        Quaternion q = t.rotation;
        float deg = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }

    // The hull's up axis turns toward the direction: angle about z = −atan2(x, y), blended by tick length × turn rate.
    private static void TurnToward(Transform t, Vector2 toward, float dt)
    {
        Vector3 euler = t.eulerAngles;
        float z = -MathF.Atan2(toward.X, toward.Y) * (180f / MathF.PI);
        Quaternion goal = EulerMath.FromEuler(new Vector3(euler.X, euler.Y, z));
        t.rotation = SteadyLerp.Lerp(t.rotation, goal, Math.Clamp(dt * TurnRate, 0f, 1f));
    }
}
