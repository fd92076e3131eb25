using System.Numerics;
using Ferrox.Match;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Scenes;

/// <summary>
/// Where a networked match's controls come from each tick: the player's own (the on-screen stick, which the keys and a
/// gamepad's left stick feed, the mouse or right-stick aim unless the stick is dragged, and fire from the bound key,
/// the mouse button or the fire button), or the scripted player's (<see cref="ClientAutopilot"/>).
/// </summary>
public sealed class ClientControlsReader
{
    private readonly Joystick? _stick;
    private readonly ClientAutopilot? _autopilot;
    private bool _buttonHeld;

    private ClientControlsReader(Joystick? stick, Button? fire, ClientAutopilot? autopilot)
    {
        _stick = stick;
        _autopilot = autopilot;
        if (fire is not null) fire.onPressChanged = pressed => _buttonHeld = pressed;
    }

    /// <summary>The reader for the HUD's stick and fire button, or the scripted player's when <paramref name="scripted"/>.</summary>
    public static ClientControlsReader For(GameplayHud hud, bool scripted) =>
        new(hud.Joystick, hud.FireButton, scripted ? new ClientAutopilot() : null);

    public ClientControls Read(ClientWorld world)
    {
        if (_autopilot is not null) return _autopilot.Next(world);
        Vector3 d = _stick is not null ? _stick.Direction : new Vector3(Input.Drive, 0f);
        bool dragging = _stick is not null && _stick.IsDragging;
        Vector2 aim = dragging ? Vector2.Zero : Input.Aim;
        bool fire = _buttonHeld || Input.FireHeld || Input.GetKey(ArenaParts.BoundFireKey());
        return new ClientControls(new Vector2(d.X, d.Y), aim, fire);
    }
}
