using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ferrox.Platform.Logging;

/// <summary>
/// Appends lines to a log file (the data folder's ferrox.log), each as
/// <c>yyyy-MM-dd HH:mm:ss.fff [PID] INFO  text</c> (or <c>ERROR</c>), UTC, PID the writing process.
/// Several game processes may log to one file at once: on Linux and the BSDs the file is opened in append mode
/// (O_APPEND) and every line goes to the file in one write, so the system puts each whole line at the file's end and
/// none overwrites another. Elsewhere each line is written at the end the file has just then.
/// A failing write (a full disk, a file-size limit) throws an <see cref="IOException"/> with the system's reason;
/// <see cref="Log"/> then stops using the sink. <see cref="Dispose"/> never throws.
/// Only a regular file (or a character device such as /dev/null) is used: on Linux, macOS and FreeBSD the file is
/// opened without blocking (a named pipe with no reader would otherwise hold open(2) forever) and the opened descriptor
/// is checked; a named pipe, a socket or a block device is refused with an <see cref="IOException"/> that says so.
/// </summary>
public sealed partial class FileLogSink : ILogSink, IDisposable
{
    private static readonly string ProcessTag = " [" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "] ";

    private readonly object _gate = new();
    private readonly SafeFileHandle _handle;
    private readonly bool _appendMode;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the file and its folder, never waiting on the file: throws an <see cref="IOException"/> when
    /// it cannot be opened or is not a regular file, and what <see cref="File.OpenHandle"/> throws.
    /// </summary>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (LogFileOpen.Supported)
        {
            _handle = LogFileOpen.RegularForAppend(Path);
            _appendMode = true;
        }
        else
        {
            _handle = File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _appendMode = false;
        }
    }

    /// <summary>The log file's absolute path.</summary>
    public string Path { get; }

    /// <summary>Writes one line (a line break inside the text stays inside the line's record). Does nothing once disposed.</summary>
    public void Write(LogChannel channel, string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
            + ProcessTag + (channel == LogChannel.Error ? "ERROR " : "INFO  ") + line + "\n");
        lock (_gate)
        {
            if (_disposed) return;
            if (_appendMode) AppendUnix(bytes);
            else RandomAccess.Write(_handle, bytes, RandomAccess.GetLength(_handle));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _handle.Dispose();
            }
            catch (Exception e)
            {
                // At exit nothing can be done about a log file that will not close (a full disk, a lost mount).
                Debug.WriteLine("The log file " + Path + " did not close: " + e.Message);
            }
        }
    }

    /// <summary>One write(2) per line; a short write (the file reached a size limit) goes on with the rest.</summary>
    private unsafe void AppendUnix(byte[] bytes)
    {
        int fd = (int)_handle.DangerousGetHandle();
        fixed (byte* start = bytes)
        {
            nint done = 0;
            while (done < bytes.Length)
            {
                nint n = WriteBytes(fd, start + done, bytes.Length - done);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == 4) continue; // EINTR: interrupted before anything was written
                    throw new IOException("The log file " + Path + " cannot be written: " + Marshal.GetPInvokeErrorMessage(errno), errno);
                }

                if (n == 0) throw new IOException("The log file " + Path + " takes no more bytes");
                done += n;
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteBytes(int fd, byte* buffer, nint count);
}
