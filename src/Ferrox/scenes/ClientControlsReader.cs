using System.Numerics;
using Ferrox.Match;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Scenes;

/// <summary>
/// Where a networked match's controls come from each tick: the player's own (the on-screen stick, which the keys and a
/// gamepad's left stick feed, the mouse or right-stick aim unless the stick is dragged, and fire from the bound key,
/// the mouse button or the fire button), or the scripted player's (<see cref="ClientAutopilot"/>). While a menu is over
/// the match (the match menu, the settings opened from it) the hands are off the tank: it stands, and a click on a
/// button is not a shot, though the match goes on.
/// </summary>
public sealed class ClientControlsReader
{
    private readonly Joystick? _stick;
    private readonly ClientAutopilot? _autopilot;
    private readonly Func<bool>? _menuOpen;
    private bool _buttonHeld;

    private ClientControlsReader(Joystick? stick, Button? fire, ClientAutopilot? autopilot, Func<bool>? menuOpen)
    {
        _stick = stick;
        _autopilot = autopilot;
        _menuOpen = menuOpen;
        if (fire is not null) fire.onPressChanged = pressed => _buttonHeld = pressed;
    }

    /// <summary>
    /// The reader for the HUD's stick and fire button, or the scripted player's when <paramref name="scripted"/>; while
    /// <paramref name="menuOpen"/> says a menu is over the match, it reads still controls.
    /// </summary>
    public static ClientControlsReader For(GameplayHud hud, bool scripted, Func<bool>? menuOpen = null) =>
        new(hud.Joystick, hud.FireButton, scripted ? new ClientAutopilot() : null, menuOpen);

    public ClientControls Read(ClientWorld world)
    {
        if (_menuOpen?.Invoke() == true) return new ClientControls(Vector2.Zero, Vector2.Zero, false);
        if (_autopilot is not null) return _autopilot.Next(world);
        Vector3 d = _stick is not null ? _stick.Direction : new Vector3(Input.Drive, 0f);
        bool dragging = _stick is not null && _stick.IsDragging;
        Vector2 aim = dragging ? Vector2.Zero : Input.Aim;
        bool fire = _buttonHeld || Input.FireHeld || Input.GetKey(ArenaParts.BoundFireKey());
        return new ClientControls(new Vector2(d.X, d.Y), aim, fire);
    }
}
