namespace Ferrox.Platform;

/// <summary>
/// Timed calls by name: once after a delay, or repeating with a first delay and a period. Due calls run in step 5,
/// after the routines. They keep running while their object is inactive and die when it is destroyed.
/// </summary>
internal sealed class TimedCallRunner(Engine engine)
{
    // Spare entries this many at most: a timed call is scheduled with every shot and every sighting.
    private const int MaxSpare = 1024;

    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _spare = new();

    public void Schedule(Component owner, Action method, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        double due = engine.Now + Math.Max(0f, delay);
        if (_spare.TryPop(out Entry? entry)) entry.Reset(owner, method, due, period, engine.CurrentTickId);
        else entry = new Entry(owner, method, due, period, engine.CurrentTickId);
        _entries.Add(entry);
    }

    public void Cancel(Component owner, string name)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        }
    }

    /// <summary>
    /// Cancels every call of the component. A destroyed component's calls need no walk: <see cref="Step"/> and
    /// <see cref="IsPending"/> treat them as cancelled already.
    /// </summary>
    public void CancelAll(Component owner)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner == owner) e.Cancelled = true;
        }
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (Entry e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && !owner.IsDestroyed && e.Name == name) return true;
        }

        return false;
    }

    public void Step(double now)
    {
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            // Never in the tick that scheduled it, and not before its time.
            if (e.ScheduledTick >= engine.CurrentTickId || now < e.Due - Engine.TimeTolerance) continue;
            if (e.Period < 0) e.Cancelled = true;
            else e.Due += Math.Max(e.Period, (float)engine.TickLength);
            try
            {
                e.Method();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, e.Owner + " timed call " + e.Name);
            }
        }

        // The cancelled and finished ones go, in one pass that keeps the order; their entries wait for the next calls.
        int write = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (!e.Cancelled)
            {
                _entries[write++] = e;
                continue;
            }

            if (_spare.Count >= MaxSpare) continue;
            e.Reset(null!, null!, 0, 0, 0);
            _spare.Push(e);
        }

        _entries.RemoveRange(write, _entries.Count - write);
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
