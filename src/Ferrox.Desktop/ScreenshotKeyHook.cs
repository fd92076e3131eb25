using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Takes F12 away from raylib. The native library saves <c>screenshotNNN.png</c> into the working directory whenever
/// F12 goes down, and offers no call to stop it. This hook sits in front of raylib's own key callback inside the GLFW
/// it links in (found through the library's symbol table, as <see cref="MouseClickHook"/> does), counts the presses of
/// F12 for the game's own screenshot and passes every other key on unchanged, so raylib never sees F12. Where the hook
/// cannot be installed (another system, a stripped library) F12 saves nothing and the log says so, rather than let
/// raylib write files the player did not ask for where the player did not look.
/// </summary>
internal sealed unsafe class ScreenshotKeyHook
{
    private const int GlfwKeyF12 = 301;
    private const int Press = 1;

    // The native callback gets no user data, so the one hook of the process's one window is found here.
    private static ScreenshotKeyHook? _installed;

    private delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibCallback;
    private int _presses;

    /// <summary>Installs the hook on the open window; null (with a line in the log) when it cannot be done.</summary>
    public static ScreenshotKeyHook? Install()
    {
        if (!OperatingSystem.IsLinux() || _installed is not null) return _installed;
        try
        {
            nint setter = GlfwInside.Find("glfwSetKeyCallback");
            if (setter == 0)
            {
                Ferrox.Platform.Logging.Log.Info("F12 saves no screenshot: raylib's window layer is not reachable");
                return null;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setter;
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return null;
            var hook = new ScreenshotKeyHook();
            _installed = hook;
            hook._raylibCallback = setCallback(window, &OnKey);
            if (hook._raylibCallback == null)
            {
                setCallback(window, null);
                _installed = null;
                return null;
            }

            return hook;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            Ferrox.Platform.Logging.Log.Info("F12 saves no screenshot: " + e.Message);
            return null;
        }
    }

    /// <summary>F12 presses since the last call.</summary>
    public int TakePresses()
    {
        int n = _presses;
        _presses = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        ScreenshotKeyHook? hook = _installed;
        if (hook is null) return;
        if (key == GlfwKeyF12)
        {
            if (action == Press) hook._presses++;
            return;
        }

        hook._raylibCallback(window, key, scancode, action, mods);
    }
}
