namespace Ferrox.Platform;

/// <summary>
/// Timed calls by name: once after a delay, or repeating with a first delay and a period. Due calls run in step 5,
/// after the routines. They keep running while their object is inactive and die when it is destroyed.
/// </summary>
internal sealed class TimedCallRunner(Engine engine)
{
    private readonly List<Entry> _entries = [];

    public void Schedule(Component owner, Action method, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        _entries.Add(new Entry(owner, method, engine.Now + Math.Max(0f, delay), period, engine.CurrentTickId));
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

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, Action method, double due, float period, long scheduledTick)
    {
        private string? _name;

        public Component Owner { get; } = owner;

        /// <summary>
        /// The method's name, looked up only when asked (a cancel or check by name, an error line): reading a new
        /// delegate's method allocates, and a bullet schedules its end every time one is fired.
        /// </summary>
        public string Name => _name ??= Method.Method.Name;

        public Action Method { get; } = method;

        public double Due { get; set; } = due;

        public float Period { get; } = period;

        public long ScheduledTick { get; } = scheduledTick;

        public bool Cancelled { get; set; }
    }
}
