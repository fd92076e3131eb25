using System.Runtime.InteropServices;

namespace Ferrox.Desktop;

/// <summary>
/// Checks that an X display answers, and that it gives the OpenGL the window needs (<see cref="GlProbe"/>), before
/// raylib opens its window: raylib's window layer (GLFW on X11) crashes the process when it cannot connect or get a
/// context, where the game should instead say what is wrong. Other systems are not probed.
/// XOpenDisplay has no time-out of its own: a display whose socket accepts and then never answers the connection
/// setup holds it forever. So the probe runs on a background thread of its own and the game waits
/// <see cref="AnswerSeconds"/> for the display to answer (and <see cref="GlSeconds"/> more for the OpenGL check);
/// past that the display is taken as not answering, and the thread, still blocked in Xlib, ends with the process.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Seconds the display has to answer the connection.</summary>
    public const double AnswerSeconds = 5;

    /// <summary>Seconds the OpenGL check may take once the display has answered (a context made on a loaded machine).</summary>
    public const double GlSeconds = 30;

    /// <summary>What is said when the display does not answer in time.</summary>
    public const string Silent = "the display does not answer";

    /// <summary>The reason no window can be opened when no X display is named at all (told at once), else null.</summary>
    public static string? Unset()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no X display: DISPLAY is not set (run it in a desktop session, or under xvfb-run)"
            : null;
    }

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Unset() is string unset) return unset;
        string display = Environment.GetEnvironmentVariable("DISPLAY")!;

        // Not disposed: on a time-out the thread still holds it and sets it if Xlib ever returns.
        var answered = new ManualResetEventSlim();
        string? problem = null;
        var probe = new Thread(() => problem = ProbeOnThisThread(display, answered)) { IsBackground = true, Name = "Display probe" };
        probe.Start();
        if (!answered.Wait(TimeSpan.FromSeconds(AnswerSeconds))) return Silent;
        return probe.Join(TimeSpan.FromSeconds(GlSeconds)) ? problem : Silent;
    }

    // Runs on the probe's own thread: the connection is opened, used and closed here only.
    private static string? ProbeOnThisThread(string display, ManualResetEventSlim answered)
    {
        try
        {
            nint connection = XOpenDisplay(0);
            answered.Set();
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
        finally
        {
            answered.Set();
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
