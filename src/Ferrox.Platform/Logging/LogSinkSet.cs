namespace Ferrox.Platform.Logging;

/// <summary>
/// A set of log sinks read without a lock on every line and changed under one: the process's sinks, or one engine's
/// (see <see cref="Log"/>).
/// </summary>
internal sealed class LogSinkSet
{
    private readonly object _gate = new();
    private ILogSink[] _sinks;

    public LogSinkSet(ILogSink[] sinks) => _sinks = sinks;

    /// <summary>The sinks as they stand: a snapshot that later changes leave alone.</summary>
    public ILogSink[] Snapshot => _sinks;

    public void Set(ILogSink[] sinks)
    {
        lock (_gate) _sinks = sinks.ToArray();
    }

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Takes a failed sink out; false when it was gone already (another thread met the same failure).</summary>
    public bool TryDrop(ILogSink sink)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0) return false;
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
            return true;
        }
    }
}
