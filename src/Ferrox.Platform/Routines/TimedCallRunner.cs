using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Routines;

/// <summary>
/// Timed calls by name: once after a delay, or repeating with a first delay and a period. Due calls run in step 5,
/// after the routines. They keep running while their object is inactive and die when it is destroyed.
/// </summary>
internal sealed class TimedCallRunner(Engine engine)
{
    // Spare entries this many at most: a timed call is scheduled with every shot and every sighting.
    private const int MaxSpare = 1024;

    // Waiting calls by the tick they fall due in, then by the order they were scheduled in: the calls of one tick run
    // in scheduling order (a repeating call keeps its first place), and a step looks only at the calls due, not at
    // every call waiting (a crowded arena keeps thousands). Cancelled calls stay until their tick, then go.
    private readonly PriorityQueue<Entry, (long Tick, long Order)> _queue = new();
    private readonly Stack<Entry> _spare = new();
    private long _scheduled;

    // The call whose method is running (out of the queue meanwhile): a cancel from inside its own method reaches it.
    private Entry? _running;

    /// <summary>Calls waiting (cancelled ones included until their tick comes).</summary>
    public int Count => _queue.Count;

    public void Schedule(Component owner, Action method, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        double due = engine.Now + Math.Max(0f, delay);
        if (_spare.TryPop(out Entry? entry)) entry.Reset(owner, method, due, period, engine.CurrentTickId);
        else entry = new Entry(owner, method, due, period, engine.CurrentTickId);
        entry.Order = _scheduled++;
        _queue.Enqueue(entry, (DueTick(entry, entry.ScheduledTick + 1), entry.Order));
    }

    public void Cancel(Component owner, string name)
    {
        if (_running is { } running) CancelIf(running, owner, name);
        foreach ((Entry e, _) in _queue.UnorderedItems) CancelIf(e, owner, name);
    }

    // Cancelled ones wait for their tick in the queue: asking their name would look up a method for nothing.
    private static void CancelIf(Entry e, Component owner, string name)
    {
        if (!e.Cancelled && e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    /// <summary>
    /// Cancels every call of the component. A destroyed component's calls need no walk: <see cref="Step"/> and
    /// <see cref="IsPending"/> treat them as cancelled already.
    /// </summary>
    public void CancelAll(Component owner)
    {
        if (_running is { } running && running.Owner == owner) running.Cancelled = true;
        foreach ((Entry e, _) in _queue.UnorderedItems)
        {
            if (e.Owner == owner) e.Cancelled = true;
        }
    }

    public bool IsPending(Component owner, string name)
    {
        if (_running is { Cancelled: false } running && running.Owner == owner && !owner.IsDestroyed && running.Name == name) return true;
        foreach ((Entry e, _) in _queue.UnorderedItems)
        {
            if (!e.Cancelled && e.Owner == owner && !owner.IsDestroyed && e.Name == name) return true;
        }

        return false;
    }

    /// <summary>
    /// Lets go of the calls of destroyed components and the cancelled ones now (a scene load: they would otherwise
    /// wait for their tick, holding the old scene's objects until then). The rest keep their ticks and order.
    /// </summary>
    public void DropDead()
    {
        var keep = new List<(Entry, (long, long))>(_queue.Count);
        foreach ((Entry e, (long, long) key) in _queue.UnorderedItems)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) Recycle(e);
            else keep.Add((e, key));
        }

        _queue.Clear();
        _queue.EnqueueRange(keep);
    }

    /// <summary>Runs the calls due in this tick (never one in the tick that scheduled it, nor before its time).</summary>
    public void Step(double now)
    {
        long tick = engine.CurrentTickId;
        while (_queue.TryPeek(out Entry? e, out (long Tick, long Order) key) && key.Tick <= tick)
        {
            _queue.Dequeue();
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                Recycle(e);
                continue;
            }

            if (e.Period < 0) e.Cancelled = true;
            else e.Due += Math.Max(e.Period, (float)engine.TickLength);
            _running = e;
            try
            {
                e.Method();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, e.Owner + " timed call " + e.Name);
            }
            finally
            {
                _running = null;
            }

            if (e.Cancelled || e.Owner.IsDestroyed) Recycle(e);
            else _queue.Enqueue(e, (DueTick(e, tick + 1), e.Order));
        }
    }

    // The first tick, not before earliest, whose game time reaches the call's due time (within the engine's
    // tolerance), judged with the very product the engine's clock uses (tick count × tick length).
    private long DueTick(Entry e, long earliest)
    {
        double limit = e.Due - Engine.TimeTolerance;
        double length = engine.TickLength;
        long k = Math.Max(0L, (long)Math.Ceiling(limit / length));
        while (k * length < limit) k++;
        while (k > 0 && (k - 1) * length >= limit) k--;
        return Math.Max(k, earliest);
    }

    private void Recycle(Entry e)
    {
        if (_spare.Count >= MaxSpare) return;
        e.Reset(null!, null!, 0, 0, 0);
        _spare.Push(e);
    }

    private sealed class Entry(Component owner, Action method, double due, float period, long scheduledTick)
    {
        private string? _name;

        public Component Owner { get; private set; } = owner;

        /// <summary>
        /// The method's name, looked up only when asked (a cancel or check by name, an error line): reading a new
        /// delegate's method allocates, and a bullet schedules its end every time one is fired.
        /// </summary>
        public string Name => _name ??= Method.Method.Name;

        public Action Method { get; private set; } = method;

        public double Due { get; set; } = due;

        public float Period { get; private set; } = period;

        public long ScheduledTick { get; private set; } = scheduledTick;

        public bool Cancelled { get; set; }

        /// <summary>Its place in the scheduling order (kept by a repeating call).</summary>
        public long Order { get; set; }

        /// <summary>Makes a spare entry a new call (or, given nulls, lets go of the last one's owner and method).</summary>
        public void Reset(Component newOwner, Action newMethod, double due, float period, long scheduledTick)
        {
            Owner = newOwner;
            Method = newMethod;
            _name = null;
            Due = due;
            Period = period;
            ScheduledTick = scheduledTick;
            Cancelled = false;
        }
    }
}
