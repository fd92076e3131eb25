namespace Ferrox.Platform.Logging;

/// <summary>Writes every line to standard error; error-channel lines carry an "ERROR " prefix.</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogChannel channel, string line)
    {
        lock (_gate)
        {
            Console.Error.WriteLine(channel == LogChannel.Error ? "ERROR " + line : line);
        }
    }
}
