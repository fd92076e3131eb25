using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// One tick's input as the game sees it (what <see cref="Input"/> answers during that tick). The engine takes it from
/// the host's <see cref="InputState"/> at step 1; an <see cref="IInputFeed"/> may then read it (a match recorder) or
/// overwrite it (a replay), before the widgets take the pointer.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Keys held this tick (a key tapped between two ticks is held for the tick that sees it go down).</summary>
    public HashSet<Key> Held { get; } = [];

    /// <summary>Keys that went down this tick.</summary>
    public HashSet<Key> Pressed { get; } = [];

    /// <summary>Unicode code points typed since the last tick.</summary>
    public List<int> Typed { get; } = [];

    /// <summary>Pointer position in screen-canvas pixels (<see cref="UILayout.ScreenCanvasSize"/>), origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerUp { get; set; }

    public bool FireHeld { get; set; }

    /// <summary>
    /// The drive direction the host read from the keys or a gamepad's stick (length 0..1; (0, 0) when nothing pushes).
    /// The on-screen stick uses it while it is not dragged.
    /// </summary>
    public Vector2 Drive { get; set; }

    /// <summary>
    /// The direction the player aims in world axes (x right, y up), length 0..1: from the mouse cursor relative to the
    /// player's tank, a gamepad's right stick, or the drive direction while neither aims (the desktop's twin-stick
    /// scheme). (0, 0) when nothing aims (the classic scheme, or standing still): the tank then steers the classic way.
    /// </summary>
    public Vector2 Aim { get; set; }

    /// <summary>Makes this frame equal to <paramref name="other"/>.</summary>
    public void CopyFrom(InputFrame other)
    {
        if (ReferenceEquals(this, other)) return;
        Held.Clear();
        Held.UnionWith(other.Held);
        Pressed.Clear();
        Pressed.UnionWith(other.Pressed);
        Typed.Clear();
        Typed.AddRange(other.Typed);
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        PointerDown = other.PointerDown;
        PointerUp = other.PointerUp;
        FireHeld = other.FireHeld;
        Drive = other.Drive;
        Aim = other.Aim;
    }

    /// <summary>Nothing held, pressed or typed; the pointer up at the origin.</summary>
    public void Clear()
    {
        Held.Clear();
        Pressed.Clear();
        Typed.Clear();
        PointerPosition = Vector2.Zero;
        Drive = Vector2.Zero;
        Aim = Vector2.Zero;
        PointerHeld = PointerDown = PointerUp = FireHeld = false;
    }

    /// <summary>True when both frames would answer every <see cref="Input"/> question the same.</summary>
    public bool SameAs(InputFrame other) =>
        PointerPosition == other.PointerPosition && PointerHeld == other.PointerHeld && PointerDown == other.PointerDown
        && PointerUp == other.PointerUp && FireHeld == other.FireHeld && Drive == other.Drive && Aim == other.Aim && Held.SetEquals(other.Held)
        && Pressed.SetEquals(other.Pressed) && Typed.SequenceEqual(other.Typed);
}
