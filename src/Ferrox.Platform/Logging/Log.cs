namespace Ferrox.Platform;

/// <summary>
/// The game's log. Diagnostic lines are written exactly as the caller composes them (nothing parses them);
/// sinks decide where they go (stderr, the data folder's log file, a capture list in tests).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new StderrLogSink()];

    /// <summary>Replaces every sink. Pass none to silence the log.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.ToArray();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Info(string line) => Write(LogChannel.Info, line);

    public static void Error(string line) => Write(LogChannel.Error, line);

    /// <summary>An exception caught by the engine: its message and stack go to the error channel.</summary>
    public static void Exception(Exception exception, string context)
    {
        Write(LogChannel.Error, "Exception in " + context + ": " + exception);
    }

    private static void Write(LogChannel channel, string line)
    {
        ILogSink[] sinks = _sinks;
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(channel, line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk, a closed stderr or a log file already closed at exit must not take the game down.
            }
        }
    }
}
