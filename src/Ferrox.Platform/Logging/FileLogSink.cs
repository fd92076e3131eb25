namespace Ferrox.Platform;

/// <summary>
/// Appends lines to a log file (the data folder's ferrox.log), each with a UTC time stamp and channel.
/// The file is opened for shared append so a second game process can log to it too.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(LogChannel channel, string line)
    {
        lock (_gate)
        {
            _writer.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff") + (channel == LogChannel.Error ? " ERROR " : " INFO  ") + line);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
