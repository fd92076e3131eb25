using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ferrox.Desktop;

/// <summary>
/// libasound prints "ALSA lib …" lines on stderr when no sound card answers (build machines, containers); raylib's
/// log level does not reach them. An empty error handler installed in libasound silences them. Does nothing where
/// libasound is absent.
/// </summary>
internal static unsafe partial class AlsaSilencer
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No libasound: nothing will print either.
        }
    }

    // void handler(const char *file, int line, const char *function, int err, const char *fmt, ...): the variadic tail is
    // the caller's to clean up, so a handler that reads none of it is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
