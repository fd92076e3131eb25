using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Counts key presses and key repeats as the window system reports them, and keeps the typed text in the order it
/// was typed, with a '\b' for each press and repeat of Backspace among the characters. Raylib keeps one state per key
/// per frame (and one repeat flag), so a key pressed twice within a frame shows once, a press and release within a
/// frame never shows as down, and repeats on a slow frame run together; its queue of typed characters knows nothing
/// of Backspace. The hook sits in front of the key and character callbacks inside the GLFW that raylib links in (found
/// through the library's symbol table, as <see cref="MouseClickHook"/> does; in front of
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
    private const int Backspace = 259;

    // Text kept for one frame at most: far beyond any typist, and a bound on a flood.
    private const int MaxText = 4096;

    // The native callback gets no user data, so the one hook of the process's one window is found here.
    private static KeyEventHook? _installed;

    private readonly int[] _presses = new int[KeyCount];
    private readonly int[] _repeats = new int[KeyCount];
    private readonly List<int> _text = [];
    private delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _next;
    private delegate* unmanaged[Cdecl]<nint, uint, void> _nextChar;

    /// <summary>True when the characters come through the hook too (in order with Backspace); else from raylib's queue.</summary>
    public bool TakesText { get; private set; }

    /// <summary>Installs the hook on the open window; null (with a line in the log) when it cannot be done.</summary>
    public static KeyEventHook? Install()
    {
        if (!OperatingSystem.IsLinux() || _installed is not null) return _installed;
        try
        {
            nint setter = GlfwInside.Find("glfwSetKeyCallback");
            if (setter == 0)
            {
                Ferrox.Platform.Logging.Log.Info("Key presses come from raylib's queue: raylib's window layer is not reachable");
                return null;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>,
                delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setter;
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

            hook.HookCharacters(window);
            return hook;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException
            or BadImageFormatException)
        {
            Ferrox.Platform.Logging.Log.Info("Key presses come from raylib's queue: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Moves the presses and repeats counted since the last call into the two arrays (indexed by key code), and the
    /// text typed into <paramref name="text"/> (cleared first), and starts again from nothing.
    /// </summary>
    public void Take(int[] presses, int[] repeats, List<int> text)
    {
        Array.Copy(_presses, presses, KeyCount);
        Array.Copy(_repeats, repeats, KeyCount);
        Array.Clear(_presses);
        Array.Clear(_repeats);
        text.Clear();
        text.AddRange(_text);
        _text.Clear();
    }

    // The character callback beside the key callback; without it the text comes from raylib's queue, as before.
    private void HookCharacters(nint window)
    {
        nint setter = GlfwInside.Find("glfwSetCharCallback");
        if (setter == 0) return;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>,
            delegate* unmanaged[Cdecl]<nint, uint, void>>)setter;
        _nextChar = setCallback(window, &OnChar);
        if (_nextChar == null)
        {
            setCallback(window, null);
            return;
        }

        TakesText = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        KeyEventHook? hook = _installed;
        if (hook is null) return;
        if (hook._text.Count < MaxText) hook._text.Add((int)codepoint);
        hook._nextChar(window, codepoint);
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
            if (key == Backspace && action is (Press or Repeat) && hook.TakesText && hook._text.Count < MaxText) hook._text.Add('\b');
        }

        hook._next(window, key, scancode, action, mods);
    }
}
