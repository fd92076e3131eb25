using System.Globalization;

namespace Ferrox.Bench;

/// <summary>
/// The collections of each generation during the measured ticks and the longest pause among them. Asked after every
/// tick, outside the timed window; the pause is read only on a tick in which a collection ran. Collections that run in
/// a scenario's comparison after the tick are left out (<see cref="SkipComparison"/>).
/// </summary>
internal sealed class CollectionWatch
{
    private readonly int[] _start = new int[3];
    private readonly int[] _last = new int[3];
    private TimeSpan _maxPause;

    public CollectionWatch()
    {
        for (int g = 0; g < 3; g++) _start[g] = _last[g] = GC.CollectionCount(g);
    }

    public void AfterTick()
    {
        bool ran = false;
        for (int g = 0; g < 3; g++)
        {
            int now = GC.CollectionCount(g);
            if (now != _last[g]) ran = true;
            _last[g] = now;
        }

        if (!ran) return;
        // The latest collection of any kind: with one per tick at most (a tick allocates a few kilobytes), that is the
        // one that ran.
        TimeSpan pause = GC.GetGCMemoryInfo(GCKind.Any).PauseDurations[0];
        if (pause > _maxPause) _maxPause = pause;
    }

    /// <summary>
    /// Called after a scenario's comparison (untimed, after <see cref="AfterTick"/>): the collections that ran in it
    /// are the comparison's (the bare worlds copying the engine's new bodies make most of its garbage), not the tick's.
    /// </summary>
    public void SkipComparison()
    {
        for (int g = 0; g < 3; g++)
        {
            int now = GC.CollectionCount(g);
            _start[g] += now - _last[g];
            _last[g] = now;
        }
    }

    /// <summary>gc0=N gc1=N gc2=N (collections counted per generation, a gen-2 one counting in all three) and the longest pause.</summary>
    public string Fields()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        return "gc0=" + (_last[0] - _start[0]).ToString(inv) + " gc1=" + (_last[1] - _start[1]).ToString(inv) + " gc2=" +
               (_last[2] - _start[2]).ToString(inv) + " gc_max_pause_ms=" + _maxPause.TotalMilliseconds.ToString("0.000", inv);
    }
}
