using System.Numerics;
using Ferrox.Frontend;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// The twin-stick aim of one drawn frame (<see cref="InputState.Aim"/>, world axes x right and y up, length 0..1):
/// a gamepad's right stick pushed past its dead zone aims in its direction; else the mouse aims from the player's tank
/// toward the cursor, once the mouse has moved over the arena. The tank's place on the screen is its real position seen
/// through the camera (which may lead ahead of it), not the middle of the window. Mouse aim stays on until the right
/// stick aims, a press lands on a widget (the on-screen stick or a button), the cursor leaves the window, or the match
/// page goes. With the cursor on the tank's centre the last direction holds. Nothing aims in the classic scheme or off
/// the match page: the tank then steers the classic way.
/// </summary>
internal sealed class AimReader
{
    /// <summary>Right-stick pushes shorter than this (0..1) do not aim.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>Within this many window pixels of the tank's centre the cursor keeps the last direction.</summary>
    public const float CentrePixels = 3f;

    private Vector2? _lastMouse;
    private Vector2 _lastMouseAim;

    /// <summary>True while the mouse aims.</summary>
    public bool MouseAims { get; private set; }

    /// <summary>The window point (pixels from the top-left) of a world point, through the raylib camera the world is drawn with.</summary>
    public static Vector2 ScreenOf(Vector3 world, Camera2D camera) =>
        (new Vector2(world.X, -world.Y) - camera.Target) * camera.Zoom + camera.Offset;

    /// <summary>
    /// The aim for this frame. <paramref name="mouse"/> is the cursor in window pixels; <paramref name="overWidget"/>
    /// whether it is over a widget; <paramref name="pressOnWidget"/> whether the button went down on one this frame;
    /// <paramref name="tank"/> the player's tank on the screen, null when there is none; <paramref name="rightStick"/>
    /// the right stick in world axes (y up); <paramref name="drive"/> the drive direction of the keys or the left stick.
    /// </summary>
    public Vector2 Read(ControlScheme scheme, bool matchPage, Vector2 mouse, bool cursorOnWindow, bool overWidget, bool pressOnWidget,
        Vector2? tank, Vector2 rightStick, Vector2 drive = default)
    {
        bool moved = _lastMouse is Vector2 last && last != mouse;
        _lastMouse = mouse;
        if (scheme != ControlScheme.TwinStick || !matchPage || tank is not Vector2 at)
        {
            MouseAims = false;
            return Vector2.Zero;
        }

        float push = rightStick.Length();
        if (push >= StickDeadZone)
        {
            MouseAims = false;
            return push > 1f ? rightStick / push : rightStick;
        }

        if (!cursorOnWindow || pressOnWidget) MouseAims = false;
        else if (moved && !overWidget && !MouseAims)
        {
            MouseAims = true;
            _lastMouseAim = Vector2.Zero;
        }

        if (!MouseAims) return drive;
        // Window pixels run down; the world's y runs up.
        var toward = new Vector2(mouse.X - at.X, at.Y - mouse.Y);
        float len = toward.Length();
        if (len > CentrePixels) _lastMouseAim = toward / len;
        return _lastMouseAim;
    }
}
