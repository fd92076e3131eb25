using System.Runtime.InteropServices;

namespace Ferrox.Desktop;

/// <summary>
/// Checks that an X display answers, and that it gives the OpenGL the window needs (<see cref="GlProbe"/>), before
/// raylib opens its window: raylib's window layer (GLFW on X11) crashes the process when it cannot connect or get a
/// context, where the game should instead say what is wrong. Other systems are not probed.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display: DISPLAY is not set (run it in a desktop session, or under xvfb-run)";
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return "the X display " + display + " does not answer";
            try
            {
                return GlProbe.Problem(connection);
            }
            finally
            {
                XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "libX11 is missing, so no window can be opened";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
