using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tanks;

/// <summary>
/// Turns the player's tank and sets where it travels, once per tick before the base tank moves it. Two schemes:
/// <list type="bullet">
/// <item>classic, while the on-screen stick is dragged or nothing aims (<see cref="Input.Aim"/> is zero): the hull turns
/// toward the last stick direction and the tank travels along its facing while the stick is pushed;</item>
/// <item>twin-stick, while the tick's input carries an aim and no drag is going on: the tank travels in the drive
/// direction, in screen axes, at its usual speed, while its hull and cannons turn toward the aim, so the cannons fire
/// where it aims. The window fills the aim only in the twin-stick scheme: from the mouse cursor or a gamepad's right
/// stick, else the drive direction itself (the tank then faces where it drives).</item>
/// </list>
/// The tank turns at the same rate in both (<see cref="Player.TurnRate"/>). While <see cref="Player.HandsOff"/> it
/// neither turns nor travels. Which scheme steers is decided from the
/// tick's input alone, so a recorded match replays the same however the setting stands when it is watched.
/// </summary>
internal static class PlayerSteering
{
    // An aim shorter than this is no aim (the recording keeps directions to 1/1024 a unit).
    private const float MinAim = 1e-3f;

    /// <summary>Sets the tank's rotation, <see cref="BasePlayer.Direction"/>, <see cref="BasePlayer.canMove"/> and engine sound.</summary>
    public static void Steer(Player p)
    {
        if (p.HandsOff)
        {
            // Hands off (a menu over a match that goes on): the tank stands where it faces.
            p.canMove = false;
            SoundManager.obj?.StopPlayerMotionSound();
            return;
        }

        Joystick? stick = p.leftJoystick;
        Vector3 d = stick is not null ? stick.Direction : Vector3.Zero;
        bool dragging = stick is not null && stick.IsDragging;
        Vector2 aim = dragging ? Vector2.Zero : Input.Aim;
        bool aiming = aim.Length() >= MinAim;

        if (d != Vector3.Zero)
        {
            if (!aiming) p.input01 = d;
            p.canMove = true;
            SoundManager.obj?.PlayPlayerMotionSound();
        }
        else
        {
            p.canMove = false;
            SoundManager.obj?.StopPlayerMotionSound();
        }

        if (aiming)
        {
            // The aim is the facing to keep once it stops (a released right stick leaves the tank facing where it aimed).
            p.input01 = new Vector3(Vector2.Normalize(aim), 0f);
            TurnToward(p, p.input01);
            if (d != Vector3.Zero) p.Direction = Vector3.Normalize(new Vector3(d.X, d.Y, 0f));
            return;
        }

        TurnToward(p, p.input01);
        p.Direction = p.transform.up;
    }

    // The hull's up axis turns toward the direction: angle about z = −atan2(x, y), blended by tick length × turn rate.
    private static void TurnToward(Player p, Vector3 toward)
    {
        Transform t = p.transform;
        Vector3 euler = t.eulerAngles;
        float z = -MathF.Atan2(toward.X, toward.Y) * (180f / MathF.PI);
        Quaternion goal = EulerMath.FromEuler(new Vector3(euler.X, euler.Y, z));
        t.rotation = SteadyLerp.Lerp(t.rotation, goal, Math.Clamp(Time.deltaTime * Player.TurnRate, 0f, 1f));
    }
}
