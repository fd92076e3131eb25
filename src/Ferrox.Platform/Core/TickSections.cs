using System.Diagnostics;

namespace Ferrox.Platform.Core;

/// <summary>
/// Where a tick's time and bytes go, for the benchmark's breakdown: when an engine has one
/// (<see cref="Engine.Sections"/>), each step of <see cref="Engine.Tick"/> adds its elapsed time and the bytes the
/// thread allocated in it to its section. Costs a null check per step when absent (the default).
/// </summary>
public sealed class TickSections
{
    /// <summary>The sections in tick order, as <see cref="Engine.Tick"/> laps them.</summary>
    public static readonly string[] Names =
    [
        "input", "main-queue", "start", "frame", "routines", "timed-calls", "tweens",
        "physics-sync", "physics-push", "physics-world", "physics-pull", "physics-deliver", "destruction", "tick-ended",
        // Inside physics-world, as the physics library times its own step: finding new pairs, updating the touching
        // ones, solving (islands, constraints, moving the proxies), adding and removing bodies.
        "world-new-pairs", "world-contacts", "world-solve", "world-add-remove",
    ];

    private readonly long[] _ticks = new long[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private long _lastTime;
    private long _lastBytes;

    /// <summary>Ticks laid out since the sections were made.</summary>
    public long Count { get; private set; }

    /// <summary>Seconds spent in the section over all ticks.</summary>
    public double Seconds(int section) => _ticks[section] / (double)Stopwatch.Frequency;

    /// <summary>Bytes allocated in the section over all ticks.</summary>
    public long Bytes(int section) => _bytes[section];

    internal void Begin()
    {
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastTime = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes <paramref name="section"/>: the time and bytes since the last lap go to it.</summary>
    internal void Lap(int section)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[section] += now - _lastTime;
        _bytes[section] += bytes - _lastBytes;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastTime = Stopwatch.GetTimestamp();
    }

    internal void End() => Count++;

    /// <summary>
    /// Whether each frame step is also timed by its component's class. Off by default: two clock reads and a table
    /// update per component (about 60 ns, some 40 µs a tick in a crowded arena) would otherwise be most of what the
    /// frame section shows beyond the steps themselves.
    /// </summary>
    public bool ByClass { get; init; }

    // Frame-step time by component class (only with ByClass: the benchmark's breakdown).
    private readonly Dictionary<Type, long> _frameByClass = [];

    internal void AddFrameStep(Type type, long stopwatchTicks) =>
        _frameByClass[type] = _frameByClass.GetValueOrDefault(type) + stopwatchTicks;

    /// <summary>Seconds of frame steps by component class over all ticks, most first.</summary>
    public IEnumerable<(string Class, double Seconds)> FrameStepsByClass() =>
        _frameByClass.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key.Name, kv.Value / (double)Stopwatch.Frequency));

    /// <summary>Adds the physics library's own times of its last step (see <see cref="Names"/>, the last four).</summary>
    internal void AddWorldTimes(TimeSpan newPairs, TimeSpan contacts, TimeSpan solve, TimeSpan addRemove)
    {
        int first = Names.Length - 4;
        _ticks[first] += ToTicks(newPairs);
        _ticks[first + 1] += ToTicks(contacts);
        _ticks[first + 2] += ToTicks(solve);
        _ticks[first + 3] += ToTicks(addRemove);
    }

    // The library keeps stopwatch ticks in its TimeSpans (TimeSpan.FromTicks of Stopwatch.ElapsedTicks).
    private static long ToTicks(TimeSpan span) => span.Ticks;
}
