using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// The input of the current tick (taken at step 1): the current engine's <see cref="Engine.InputFrame"/>. Game code
/// reads it; hosts write <see cref="InputState"/>.
/// </summary>
public static class Input
{
    private static InputFrame Frame => Engine.Current.InputFrame;

    /// <summary>True on the tick the key went down.</summary>
    public static bool GetKeyDown(Key key) => Frame.Pressed.Contains(key);

    /// <summary>True on every tick while the key is held, and on the tick it went down even if it is already up again.</summary>
    public static bool GetKey(Key key) => Frame.Held.Contains(key);

    /// <summary>Pointer position in screen-canvas pixels (<see cref="UILayout.ScreenCanvasSize"/>, 1920×1080 at 16:9), origin top-left.</summary>
    public static Vector2 PointerPosition => Frame.PointerPosition;

    public static bool PointerHeld => Frame.PointerHeld;

    /// <summary>
    /// True on the tick the pointer went down. With <see cref="PointerUp"/> on the same tick the pointer went down and
    /// up between two ticks: while <see cref="PointerHeld"/> is false it was a quick click (down first), while it is
    /// true the pointer was let go and pressed again (up first).
    /// </summary>
    public static bool PointerDown => Frame.PointerDown;

    /// <summary>True on the tick the pointer was released (see <see cref="PointerDown"/> for both on one tick).</summary>
    public static bool PointerUp => Frame.PointerUp;

    /// <summary>
    /// True while the primary button is held after going down on the arena (not on a widget): the desktop's "fire"
    /// gesture. The host decides it; the game decides what it does.
    /// </summary>
    public static bool FireHeld => Frame.FireHeld;

    /// <summary>The drive direction from the keys or a gamepad's stick (length 0..1).</summary>
    public static Vector2 Drive => Frame.Drive;

    /// <summary>The aim direction in world axes (length 0..1; (0, 0) when nothing aims).</summary>
    public static Vector2 Aim => Frame.Aim;

    /// <summary>Characters typed since the last tick.</summary>
    public static IReadOnlyList<int> TypedCharacters => Frame.Typed;
}
