namespace Ferrox.Platform.Logging;

/// <summary>Receives every log line. Sinks are called on whichever thread logs; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogChannel channel, string line);
}
