using System.Numerics;

namespace Ferrox.Platform;

/// <summary>The input snapshot of the current tick (taken at step 1). Game code reads it; hosts write <see cref="InputState"/>.</summary>
public static class Input
{
    private static readonly HashSet<Key> Held = [];
    private static readonly HashSet<Key> Pressed = [];
    private static readonly List<int> Typed = [];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static bool _pointerWasHeld;

    /// <summary>True on the tick the key went down.</summary>
    public static bool GetKeyDown(Key key) => Pressed.Contains(key);

    /// <summary>True on every tick while the key is held, and on the tick it went down even if it is already up again.</summary>
    public static bool GetKey(Key key) => Held.Contains(key);

    /// <summary>Pointer position in screen-canvas pixels (<see cref="UILayout.ScreenCanvasSize"/>, 1920×1080 at 16:9), origin top-left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerHeld { get; private set; }

    /// <summary>
    /// True on the tick the pointer went down. With <see cref="PointerUp"/> on the same tick the pointer went down and
    /// up between two ticks: while <see cref="PointerHeld"/> is false it was a quick click (down first), while it is
    /// true the pointer was let go and pressed again (up first).
    /// </summary>
    public static bool PointerDown { get; private set; }

    /// <summary>True on the tick the pointer was released (see <see cref="PointerDown"/> for both on one tick).</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>
    /// True while the primary button is held after going down on the arena (not on a widget): the desktop's "fire"
    /// gesture. The host decides it; the game decides what it does.
    /// </summary>
    public static bool FireHeld { get; private set; }

    /// <summary>Characters typed since the last tick.</summary>
    public static IReadOnlyList<int> TypedCharacters => Typed;

    internal static void Snapshot(InputState state)
    {
        state.TakePressed(Pressed);
        Held.Clear();
        foreach (Key k in AllKeys)
        {
            // A key tapped between two ticks is held for the tick that sees it go down (a tap of Space fires once).
            if (state.IsHeld(k) || Pressed.Contains(k)) Held.Add(k);
        }

        state.TakeTyped(Typed);
        PointerPosition = state.PointerPosition;
        FireHeld = state.TakeFireHeld();
        PointerHeld = state.PointerHeld;
        (bool wentDown, bool wentUp) = state.TakePointerEdges();
        PointerDown = wentDown || (PointerHeld && !_pointerWasHeld);
        PointerUp = wentUp || (!PointerHeld && _pointerWasHeld);
        _pointerWasHeld = PointerHeld;
    }

    internal static void Reset()
    {
        Held.Clear();
        Pressed.Clear();
        Typed.Clear();
        _pointerWasHeld = false;
        PointerHeld = PointerDown = PointerUp = FireHeld = false;
    }
}
