using System.Globalization;
using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Desktop;

/// <summary>
/// A diagnostic of the headless run for telling where two builds' matches part. <c>FERROX_HASH_TRACE=N</c> writes
/// <c>tick=T hash=0x… draws=D</c> on stderr after every N-th tick (D: the game's random draws so far);
/// <c>FERROX_HASH_DUMP=A-B</c> (or one tick <c>A</c>) also writes every value the hash takes in after each tick from A
/// to B (<see cref="StateHash.Dump"/>). Unset, it does nothing.
/// </summary>
internal sealed class HashTrace
{
    private readonly int _every;
    private readonly long _dumpFrom;
    private readonly long _dumpTo;
    private long _tick;

    private HashTrace(int every, long dumpFrom, long dumpTo)
    {
        _every = every;
        _dumpFrom = dumpFrom;
        _dumpTo = dumpTo;
    }

    /// <summary>The trace the environment asks for, or null when it asks for none.</summary>
    public static HashTrace? FromEnvironment()
    {
        int every = int.TryParse(Environment.GetEnvironmentVariable("FERROX_HASH_TRACE"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;
        long from = -1, to = -1;
        string? dump = Environment.GetEnvironmentVariable("FERROX_HASH_DUMP");
        if (!string.IsNullOrEmpty(dump))
        {
            string[] parts = dump.Split('-');
            if (long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from))
            {
                to = parts.Length > 1 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : from;
            }
            else
            {
                from = -1;
            }
        }

        return every == 0 && from < 0 ? null : new HashTrace(every, from, to);
    }

    /// <summary>Called after each tick of the headless run.</summary>
    public void AfterTick(Engine engine)
    {
        _tick++;
        bool dump = _tick >= _dumpFrom && _tick <= _dumpTo;
        if (!dump && (_every == 0 || _tick % _every != 0)) return;
        TextWriter err = Console.Error;
        err.WriteLine("tick=" + _tick + " hash=" + StateHash.Format(StateHash.Of(engine.Scene)) + " draws=" + engine.Random.Draws);
        if (dump) StateHash.Dump(engine.Scene, err);
    }
}
