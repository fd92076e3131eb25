using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ferrox.Platform.Logging;

/// <summary>
/// Opens the log file for appending on Linux, macOS and FreeBSD without ever blocking, and only when it is a regular
/// file or a character device (/dev/null to silence the log; /dev/full, which stands for a full disk). open(2) of a named pipe for writing waits until a reader comes, forever if none does; with O_NONBLOCK it
/// fails at once (ENXIO) instead, and a pipe that has a reader opens but is then refused by the type check on the
/// opened descriptor, as are a socket and a block device (a log line written over a disk's blocks) (fstat, or statx on Linux), so a file swapped between a check and the open cannot slip through.
/// A missing file is created with O_EXCL (File.OpenHandle's CreateNew), which never opens what another process put
/// there meanwhile; the non-blocking open then follows.
/// O_NONBLOCK stays set: on a regular file it changes nothing (writes to a regular file never return EAGAIN).
/// </summary>
internal static partial class LogFileOpen
{
    private const int ENOENT = 2;
    private const int EINTR = 4;
    private const int ENXIO = 6;
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;
    private const int ModeFifo = 0x1000;
    private const int ModeSocket = 0xC000;
    private const int ModeCharDevice = 0x2000;

    /// <summary>True where the open goes through the system's own open(2).</summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>The file at <paramref name="path"/> opened for writing at its end (O_APPEND).</summary>
    public static SafeFileHandle RegularForAppend(string path)
    {
        int flags = WriteOnly | Append | NonBlocking | CloseOnExec;
        for (int attempt = 0; ; attempt++)
        {
            int fd = Open(path, flags);
            if (fd >= 0) return Checked(new SafeFileHandle(fd, ownsHandle: true));
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            if (errno == ENXIO) throw new IOException("it is a named pipe or a socket, not a regular file", errno);
            if (errno != ENOENT || attempt > 2) throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
            try
            {
                File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete).Dispose();
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                // Another process made it between the two calls: open what is there, with the same checks.
            }
        }
    }

    private static SafeFileHandle Checked(SafeFileHandle handle)
    {
        int type;
        try
        {
            type = FileType(handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        if (type is ModeRegular or ModeCharDevice || type < 0) return handle;
        handle.Dispose();
        string what = type == ModeFifo ? "a named pipe" : type == ModeSocket ? "a socket" : "a block device or another special file";
        throw new IOException("it is " + what + ", not a regular file");
    }

    // The descriptor's S_IFMT bits; -1 when the system will not say (the file is then used as before).
    private static unsafe int FileType(SafeFileHandle handle)
    {
        int fd = (int)handle.DangerousGetHandle();
        byte* buffer = stackalloc byte[512];
        new Span<byte>(buffer, 512).Clear();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid())
        {
            // struct statx has one layout on every architecture: stx_mode is the 16-bit field at byte 28.
            const int AtEmptyPath = 0x1000;
            const uint StatxType = 0x1;
            try
            {
                fixed (byte* empty = "\0"u8)
                {
                    if (Statx(fd, empty, AtEmptyPath, StatxType, buffer) != 0)
                    {
                        throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
                    }
                }
            }
            catch (EntryPointNotFoundException)
            {
                return -1;
            }

            return *(ushort*)(buffer + 28) & ModeTypeMask;
        }

        // macOS (64-bit inodes: st_dev is 4 bytes, st_mode follows at byte 4); FreeBSD 12 and later (st_dev, st_ino
        // and st_nlink are 8 bytes each, st_mode at byte 24).
        int result = OperatingSystem.IsMacOS()
            ? (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? FstatMacX64(fd, buffer) : Fstat(fd, buffer))
            : Fstat(fd, buffer);
        if (result != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        int offset = OperatingSystem.IsMacOS() ? 4 : 24;
        return *(ushort*)(buffer + offset) & ModeTypeMask;
    }

    private static int WriteOnly => 0x1;

    private static int Append => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 0x400 : 0x8;

    private static int NonBlocking => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 0x800 : 0x4;

    internal static int CloseOnExec => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    // open(2) is variadic; without O_CREAT it takes no third argument, which keeps the call right on every ABI.
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int Fstat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int FstatMacX64(int fd, byte* buffer);
}
