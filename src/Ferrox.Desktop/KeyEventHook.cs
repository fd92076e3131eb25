using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Counts key presses and key repeats as the window system reports them. Raylib keeps one state per key per frame
/// (and one repeat flag), so a key pressed twice within a frame shows once, a press and release within a frame never
/// shows as down, and repeats on a slow frame run together. The hook sits in front of the key callback inside the GLFW
/// that raylib links in (found through the library's symbol table, as <see cref="MouseClickHook"/> does; in front of
/// <see cref="ScreenshotKeyHook"/> when that is installed first) and passes every event on unchanged. Where it cannot
/// be installed (another system, a stripped library), the presses come from raylib's queue of pressed keys instead,
/// which holds every press too, up to 16 a frame.
/// </summary>
internal sealed unsafe class KeyEventHook
{
    // GLFW key codes are raylib's KeyboardKey values; GLFW_KEY_LAST is 348.
    private const int KeyCount = 349;
    private const int Press = 1;
    private const int Repeat = 2;

    // The native callback gets no user data, so the one hook of the process's one window is found here.
    private static KeyEventHook? _installed;

    private readonly int[] _presses = new int[KeyCount];
    private readonly int[] _repeats = new int[KeyCount];
    private delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _next;

    /// <summary>Installs the hook on the open window; null (with a line in the log) when it cannot be done.</summary>
    public static KeyEventHook? Install()
    {
        if (!OperatingSystem.IsLinux() || _installed is not null) return _installed;
        try
        {
            nint setter = GlfwInside.Find("glfwSetKeyCallback");
            if (setter == 0)
            {
                Ferrox.Platform.Log.Info("Key presses come from raylib's queue: raylib's window layer is not reachable");
                return null;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setter;
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return null;
            var hook = new KeyEventHook();
            _installed = hook;
            hook._next = setCallback(window, &OnKey);
            if (hook._next == null)
            {
                // Nothing was there before: this is not the library it was written for. Put things back.
                setCallback(window, null);
                _installed = null;
                return null;
            }

            return hook;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            Ferrox.Platform.Log.Info("Key presses come from raylib's queue: " + e.Message);
            return null;
        }
    }

    /// <summary>Moves the presses and repeats counted since the last call into the two arrays (indexed by key code) and starts again from zero.</summary>
    public void Take(int[] presses, int[] repeats)
    {
        Array.Copy(_presses, presses, KeyCount);
        Array.Copy(_repeats, repeats, KeyCount);
        Array.Clear(_presses);
        Array.Clear(_repeats);
    }

    /// <summary>The length the arrays given to <see cref="Take"/> need.</summary>
    public static int Length => KeyCount;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        KeyEventHook? hook = _installed;
        if (hook is null) return;
        if (key >= 0 && key < KeyCount)
        {
            if (action == Press) hook._presses[key]++;
            else if (action == Repeat) hook._repeats[key]++;
        }

        hook._next(window, key, scancode, action, mods);
    }
}
