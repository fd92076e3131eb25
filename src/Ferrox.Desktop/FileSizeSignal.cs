using System.Runtime.InteropServices;

namespace Ferrox.Desktop;

/// <summary>
/// Under a file-size limit (<c>ulimit -f</c>) a write past it sends SIGXFSZ, whose default ends the process at once.
/// With the signal caught the write fails with EFBIG instead, which the log and the preference store report and
/// survive. Keep the registration for the whole run; disposing it restores the default.
/// </summary>
internal static class FileSizeSignal
{
    // SIGXFSZ is 25 on Linux (x86, Arm), macOS and FreeBSD.
    private const int SigXfsz = 25;

    /// <summary>Catches SIGXFSZ and does nothing with it; null where there are no such signals (Windows).</summary>
    public static IDisposable? Catch()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            return PosixSignalRegistration.Create((PosixSignal)SigXfsz, context => context.Cancel = true);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            return null;
        }
    }
}
