namespace Ferrox.Platform.Logging;

/// <summary>Keeps every line in memory; tests read it to check diagnostics and to fail on logged exceptions.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogChannel Channel, string Line)> _lines = [];

    public void Write(LogChannel channel, string line)
    {
        lock (_gate) _lines.Add((channel, line));
    }

    public IReadOnlyList<string> InfoLines => Select(LogChannel.Info);

    public IReadOnlyList<string> ErrorLines => Select(LogChannel.Error);

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    private List<string> Select(LogChannel channel)
    {
        lock (_gate) return _lines.Where(l => l.Channel == channel).Select(l => l.Line).ToList();
    }
}
