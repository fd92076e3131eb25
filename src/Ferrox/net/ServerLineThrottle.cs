namespace Ferrox.Net;

/// <summary>
/// Keeps a kind of log line from flooding the log: the first <see cref="PerWindow"/> of a window of
/// <see cref="WindowSeconds"/> are printed, the rest only counted, and the count is handed out once that window is
/// over (for one summary line). Runs on the clock it is given (the server's connections' own seconds).
/// </summary>
public sealed class ServerLineThrottle(int perWindow = 5, double windowSeconds = 1.0)
{
    private double _start = double.NegativeInfinity;
    private int _shown;
    private int _held;
    private int _due;

    public int PerWindow { get; } = Math.Max(0, perWindow);

    public double WindowSeconds { get; } = windowSeconds;

    /// <summary>True when a line at <paramref name="now"/> may be printed; false when it is only counted.</summary>
    public bool Allow(double now)
    {
        Roll(now);
        if (_shown < PerWindow)
        {
            _shown++;
            return true;
        }

        _held++;
        return false;
    }

    /// <summary>Lines counted and not printed in windows over by <paramref name="now"/>; each is handed out once.</summary>
    public int TakeHeld(double now)
    {
        Roll(now);
        int n = _due;
        _due = 0;
        return n;
    }

    /// <summary>Every line counted and not printed, the window still open included (the server closing).</summary>
    public int TakeAll()
    {
        int n = _due + _held;
        _due = 0;
        _held = 0;
        return n;
    }

    private void Roll(double now)
    {
        if (now - _start < WindowSeconds) return;
        _due += _held;
        _held = 0;
        _shown = 0;
        _start = now;
    }
}
