using System.Runtime.InteropServices;
using System.Text;

namespace Ferrox.Platform.Storage;

/// <summary>
/// Which file a path names right now: the device and inode number from stat(2). A file moved aside and replaced by a
/// new one under the same name has another inode, while a connection that opened the old one keeps writing into it;
/// comparing the identity taken at open with the path's current one finds that, for the price of one system call.
/// (SQLite makes the same check before it deletes a write-ahead log.) Known on Linux (64-bit) and on macOS on Apple
/// silicon; elsewhere <see cref="TryGet"/> answers false and no replacement is looked for. On Windows that costs
/// nothing: a file SQLite holds open cannot be renamed there.
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode)
{
    /// <summary>The identity of a path where no file is.</summary>
    public static readonly FileIdentity Missing = new(0, 0);

    private static readonly unsafe delegate* unmanaged<byte*, byte*, int> Stat = FindStat();

    /// <summary>
    /// The identity of the file at <paramref name="path"/> (<see cref="Missing"/> when there is none); false when this
    /// system gives no identity or stat(2) failed for another reason.
    /// </summary>
    public static unsafe bool TryGet(string path, out FileIdentity identity)
    {
        identity = Missing;
        if (Stat == null) return false;

        // struct stat: 144 bytes on Linux x86-64 and macOS, 128 on Linux arm64; st_ino is 8 bytes at offset 8 on all
        // three, st_dev 8 bytes (Linux) or 4 (macOS) at offset 0.
        byte* buffer = stackalloc byte[256];
        byte[] name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, name);
        int result;
        fixed (byte* p = name) result = Stat(p, buffer);
        if (result != 0)
        {
            // ENOENT is 2 on Linux and macOS alike.
            if (Marshal.GetLastSystemError() != 2) return false;
            return true;
        }

        ulong device = OperatingSystem.IsMacOS() ? *(uint*)buffer : *(ulong*)buffer;
        identity = new FileIdentity(device, *(ulong*)(buffer + 8));
        return true;
    }

    private static unsafe delegate* unmanaged<byte*, byte*, int> FindStat()
    {
        bool layoutKnown = (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)
                           || (OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64);
        if (!layoutKnown) return null;

        // "stat" is exported by glibc from 2.33 on, by musl and by macOS; an older glibc has only __xstat, and the
        // check is then skipped.
        string[] libraries = OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc.musl-x86_64.so.1", "libc.musl-aarch64.so.1"];
        foreach (string library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, "stat", out IntPtr stat))
            {
                return (delegate* unmanaged<byte*, byte*, int>)stat;
            }
        }

        return null;
    }
}
