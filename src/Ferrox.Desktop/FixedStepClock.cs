namespace Ferrox.Desktop;

/// <summary>
/// Turns real time into whole ticks of game time. Real time accumulates between drawn frames; each frame runs the
/// whole ticks it covers, at most <see cref="MaxTicksPerFrame"/>. When the game falls further behind (a slow machine,
/// a window drag, a debugger stop) the backlog is dropped rather than run in a burst, so the game slows down
/// instead of jumping ahead.
/// </summary>
public sealed class FixedStepClock
{
    public const int MaxTicksPerFrame = 5;

    private double _accumulated;

    public FixedStepClock(double tickLength)
    {
        if (!(tickLength > 0)) throw new ArgumentOutOfRangeException(nameof(tickLength));
        TickLength = tickLength;
    }

    public double TickLength { get; }

    /// <summary>Real seconds waiting to become ticks (always less than one tick after <see cref="Advance"/>).</summary>
    public double Accumulated => _accumulated;

    /// <summary>Adds the real seconds since the last frame and returns how many ticks to run now (0..5).</summary>
    public int Advance(double realSeconds)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0) _accumulated += realSeconds;
        // A hair of tolerance so 1/60 s of real time at 60 Hz runs its tick despite rounding.
        int due = (int)Math.Min(int.MaxValue, Math.Floor(_accumulated / TickLength + 1e-6));
        if (due > MaxTicksPerFrame)
        {
            _accumulated = 0;
            return MaxTicksPerFrame;
        }

        _accumulated = Math.Max(0, _accumulated - due * TickLength);
        return due;
    }

    /// <summary>Forgets the waiting time (after a pause, so the game does not catch up on it).</summary>
    public void Reset() => _accumulated = 0;
}
