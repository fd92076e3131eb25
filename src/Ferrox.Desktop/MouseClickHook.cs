using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Counts presses of the left mouse button as the window system reports them. Raylib keeps only the button's state
/// at the end of each frame, so a press and release that arrive within one frame (a touchpad tap, a quick click on a
/// slow frame) never show as pressed. The hook sits in front of raylib's own button callback inside the GLFW it links
/// in (found through the library's symbol table) and passes every event on unchanged. Where that cannot be done
/// (another system, a stripped library) it is not installed and such a click stays unseen, as before.
/// </summary>
internal sealed unsafe class MouseClickHook
{
    private const int LeftButton = 0;
    private const int Press = 1;

    // The native callback gets no user data, so the one hook of the process's one window is found here.
    private static MouseClickHook? _installed;

    private delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private int _presses;

    /// <summary>Installs the hook on the open window; null (with a line in the log) when it cannot be done.</summary>
    public static MouseClickHook? Install()
    {
        if (!OperatingSystem.IsLinux() || _installed is not null) return _installed;
        try
        {
            nint setter = GlfwInside.Find("glfwSetMouseButtonCallback");
            if (setter == 0)
            {
                Ferrox.Platform.Logging.Log.Info("Quick clicks within one frame are not caught: raylib's window layer is not reachable");
                return null;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return null;
            var hook = new MouseClickHook();
            _installed = hook;
            hook._raylibCallback = setCallback(window, &OnButton);
            if (hook._raylibCallback == null)
            {
                // Raylib had no callback there: this is not the library it was written for. Put things back.
                setCallback(window, null);
                _installed = null;
                return null;
            }

            return hook;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            Ferrox.Platform.Logging.Log.Info("Quick clicks within one frame are not caught: " + e.Message);
            return null;
        }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public int TakePresses()
    {
        int n = _presses;
        _presses = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        MouseClickHook? hook = _installed;
        if (hook is null) return;
        if (button == LeftButton && action == Press) hook._presses++;
        hook._raylibCallback(window, button, action, mods);
    }
}
