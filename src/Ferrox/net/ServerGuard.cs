namespace Ferrox.Net;

/// <summary>
/// One connection's allowance: at most so many messages per second of the server's link clock (the rest are dropped), and a count
/// of garbage (malformed or oversized messages) over a sliding window that says when to give up on the peer.
/// </summary>
public sealed class ServerGuard(int maxPerSecond, int garbageLimit, double garbageWindowSeconds)
{
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private readonly Queue<double> _garbage = new();

    /// <summary>True when one more message at <paramref name="now"/> (seconds) is within the allowance.</summary>
    public bool Allow(double now)
    {
        if (now - _windowStart >= 1.0)
        {
            _windowStart = now;
            _inWindow = 0;
        }

        return ++_inWindow <= maxPerSecond;
    }

    /// <summary>Counts one piece of garbage at <paramref name="now"/>; true once the peer has sent too much of it.</summary>
    public bool Garbage(double now)
    {
        _garbage.Enqueue(now);
        while (_garbage.Count > 0 && now - _garbage.Peek() > garbageWindowSeconds) _garbage.Dequeue();
        return _garbage.Count >= garbageLimit;
    }
}
