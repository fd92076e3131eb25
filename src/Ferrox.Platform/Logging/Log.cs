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

    /// <summary>
    /// Hands the line to every sink. Never throws: a sink that throws anything (a full disk, a file-size limit, a closed
    /// stream) is dropped at once, and one error line says so, on stderr and in the sinks that remain.
    /// </summary>
    private static void Write(LogChannel channel, string line)
    {
        ILogSink[] sinks = _sinks;
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(channel, line);
            }
            catch (Exception e)
            {
                Drop(sink, e);
            }
        }
    }

    private static void Drop(ILogSink sink, Exception failure)
    {
        ILogSink[] rest;
        lock (Gate)
        {
            // Another thread may have met the same failure and dropped it already: one notice per sink.
            if (Array.IndexOf(_sinks, sink) < 0) return;
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
            rest = _sinks;
        }

        string what = sink is FileLogSink file ? "file " + file.Path : sink.GetType().Name;
        string notice = "The log " + what + " failed and is no longer written (" + failure.GetType().Name + ": " + failure.Message + ")";
        // The remaining sinks get it like any line (one that fails in turn is dropped the same way).
        Write(LogChannel.Error, notice);
        if (sink is StderrLogSink || Array.Exists(rest, s => s is StderrLogSink)) return;
        try
        {
            Console.Error.WriteLine("ERROR " + notice);
        }
        catch (Exception)
        {
            // Nowhere left to say it.
        }
    }
}
