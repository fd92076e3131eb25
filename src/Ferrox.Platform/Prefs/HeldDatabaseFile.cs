using Ferrox.Platform.Logging;
using Microsoft.Win32.SafeHandles;

namespace Ferrox.Platform;

/// <summary>
/// A read-only descriptor of the open database file, taken once right after SQLite opened it and kept until every
/// SQLite connection of this process on that file is closed. On Linux and macOS closing any descriptor of a file drops
/// every POSIX lock the process holds on it, SQLite's included, so the store never opens and closes the file to look
/// at it: it reads the header and asks the size through this one descriptor (pread and fstat take no lock and drop
/// none). It is opened with a plain open(2), not .NET's file opening: that takes a flock(2) and an fstat check after
/// the open, and closes the descriptor again when either fails (another program holding an exclusive flock, say),
/// which would drop SQLite's locks; once opened the descriptor is kept whatever happens. Guarded by the store's lock.
/// </summary>
internal sealed class HeldDatabaseFile : IDisposable
{
    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    private readonly SafeFileHandle _handle;

    // The longest the file was seen: SQLite never makes a database file shorter without VACUUM, which the game never runs.
    private long _longest;

    private HeldDatabaseFile(SafeFileHandle handle)
    {
        _handle = handle;
        try
        {
            _longest = RandomAccess.GetLength(handle);
        }
        catch (IOException)
        {
            // Kept all the same: closing it now would drop SQLite's locks. The first check measures it.
        }
    }

    /// <summary>Opens the descriptor for the file now at <paramref name="path"/>; null when it cannot be opened.</summary>
    public static HeldDatabaseFile? TryOpen(string path)
    {
        if (LogFileOpen.Supported)
        {
            const int ReadOnly = 0, Interrupted = 4;
            int fd;
            do
            {
                fd = LogFileOpen.Open(path, ReadOnly | LogFileOpen.CloseOnExec);
            }
            while (fd < 0 && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == Interrupted);

            return fd < 0 ? null : new HeldDatabaseFile(new SafeFileHandle(fd, ownsHandle: true));
        }

        // Elsewhere (Windows) closing a handle drops no other handle's locks.
        try
        {
            return new HeldDatabaseFile(File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why the file no longer holds what SQLite wrote into it: made shorter than it was (truncated under the game), or a
    /// first 16 bytes that are not SQLite's "SQLite format 3\0" (overwritten). Null while it looks whole; an empty file
    /// that was never longer is a new database whose pages are all still in the -wal. Two system calls, made before each
    /// write: SQLite answers from its page cache and the -wal, and would otherwise notice only when a checkpoint writes
    /// pages into the wreck.
    /// </summary>
    public string? Damage()
    {
        long length;
        Span<byte> head = stackalloc byte[16];
        int read;
        try
        {
            length = RandomAccess.GetLength(_handle);
            read = length == 0 ? 0 : RandomAccess.Read(_handle, head, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (length < _longest) return "it was cut from " + _longest + " to " + length + " bytes while the game ran";
        _longest = length;
        if (length == 0) return null;
        if (read < head.Length || !head.SequenceEqual(SqliteHeader)) return "its header no longer reads as an SQLite database";
        return null;
    }

    /// <summary>Closes the descriptor: only once no SQLite connection of this process has the file open.</summary>
    public void Dispose() => _handle.Dispose();
}
