namespace Ferrox.Net;

/// <summary>
/// The server tick the client draws other tanks and bullets at: <see cref="DelayTicks"/> behind the newest server tick
/// it has heard of, so there are nearly always two snapshots either side to blend. It advances one tick per client
/// tick and is nudged toward its aim by at most <see cref="MaxNudge"/> of a tick each tick, so a late or early packet
/// never makes the other tanks jump; a gap larger than <see cref="ResyncTicks"/> (the first snapshot, a long stall)
/// is jumped at once.
/// </summary>
public sealed class InterpolationClock
{
    /// <summary>Ticks behind: 6 at 60 ticks a second, 100 ms.</summary>
    public const double DefaultDelayTicks = 6;

    /// <summary>Share of a tick the clock may run fast or slow per tick while it catches up.</summary>
    public const double MaxNudge = 0.1;

    /// <summary>Ticks off its aim past which the clock jumps.</summary>
    public const double ResyncTicks = 30;

    // The newest server tick a snapshot carried, and the client ticks run since it arrived.
    private long _newestHeard = long.MinValue;
    private long _sinceHeard;

    public InterpolationClock(double delayTicks = DefaultDelayTicks) => DelayTicks = delayTicks;

    public double DelayTicks { get; }

    /// <summary>The server tick to draw at; NaN until the first snapshot.</summary>
    public double Tick { get; private set; } = double.NaN;

    public bool Running => !double.IsNaN(Tick);

    /// <summary>A snapshot of server tick <paramref name="serverTick"/> arrived (in any order).</summary>
    public void Heard(long serverTick)
    {
        if (serverTick > _newestHeard)
        {
            _newestHeard = serverTick;
            _sinceHeard = 0;
        }

        if (!Running || Math.Abs(Aim - Tick) > ResyncTicks) Tick = Aim;
    }

    /// <summary>The server tick now as the client guesses it: the newest one heard, aged by the client's ticks since.</summary>
    public double ServerNow => _newestHeard == long.MinValue ? double.NaN : _newestHeard + _sinceHeard;

    // Where the clock should stand.
    private double Aim => ServerNow - DelayTicks;

    /// <summary>Once per client tick, after the tick's snapshots were taken.</summary>
    public void Advance()
    {
        if (!Running) return;
        _sinceHeard++;
        double gap = Aim - (Tick + 1);
        if (Math.Abs(gap) > ResyncTicks)
        {
            Tick = Aim;
            return;
        }

        Tick += 1 + Math.Clamp(gap, -MaxNudge, MaxNudge);
    }
}
