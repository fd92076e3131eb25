using Ferrox.Platform.Core;

namespace Ferrox.Platform.Logging;

/// <summary>
/// The game's log. Diagnostic lines are written exactly as the caller composes them (nothing parses them);
/// sinks decide where they go (stderr, the data folder's log file, a capture list in tests). A line goes to the
/// process's sinks (set here) and to the current engine's own (<see cref="Engine.AddLogSink"/>, a headless host's
/// capture), so two engines in parallel never hear each other's lines.
/// </summary>
public static class Log
{
    private static readonly LogSinkSet ProcessSinks = new([new StderrLogSink()]);

    /// <summary>Replaces every process sink. Pass none to silence the log (engines' own sinks still hear it).</summary>
    public static void SetSinks(params ILogSink[] sinks) => ProcessSinks.Set(sinks);

    public static void AddSink(ILogSink sink) => ProcessSinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => ProcessSinks.Remove(sink);

    public static void Info(string line) => Write(LogChannel.Info, line);

    public static void Error(string line) => Write(LogChannel.Error, line);

    /// <summary>An exception caught by the engine: its message and stack go to the error channel.</summary>
    public static void Exception(Exception exception, string context)
    {
        Write(LogChannel.Error, "Exception in " + context + ": " + exception);
    }

    /// <summary>
    /// Hands the line to every process sink, then to the current engine's. Never throws: a sink that throws anything (a
    /// full disk, a file-size limit, a closed stream) is dropped at once, and one error line says so, on stderr and in
    /// the sinks that remain.
    /// </summary>
    private static void Write(LogChannel channel, string line)
    {
        WriteTo(ProcessSinks, channel, line);
        if (Engine.CurrentOrNull is Engine engine) WriteTo(engine.LogSinks, channel, line);
    }

    private static void WriteTo(LogSinkSet set, LogChannel channel, string line)
    {
        ILogSink[] sinks = set.Snapshot;
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(channel, line);
            }
            catch (Exception e)
            {
                Drop(set, sink, e);
            }
        }
    }

    private static void Drop(LogSinkSet set, ILogSink sink, Exception failure)
    {
        // Another thread may have met the same failure and dropped it already: one notice per sink.
        if (!set.TryDrop(sink)) return;
        ILogSink[] rest = ProcessSinks.Snapshot;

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
