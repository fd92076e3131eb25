using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// One tick of a person's tank's steering and travel on the client, from the tick's controls alone, as the server's
/// <see cref="RemoteDriver.Steer"/> and the tank's own travel do it: while the drive stick is pushed past
/// <see cref="RemoteDriver.DriveDeadZone"/> the tank travels in its direction (world axes), <c>speed</c> world units per
/// tick; its hull turns toward the aim, or without one toward where it drives, by <see cref="RemoteDriver.TurnRate"/> ×
/// tick length of the way; then its centre is clamped into the arena rectangle. What the client cannot know (other
/// tanks pushing) the server's state corrects.
/// </summary>
public static class PredictionSteering
{
    /// <param name="state">The tank before the tick.</param>
    /// <param name="input">The tick's controls, as the server receives them (<see cref="PersonInputFrame.Quantized"/>).</param>
    /// <param name="tickLength">Seconds per tick.</param>
    /// <param name="speed">World units per tick of the tank's travel.</param>
    /// <param name="bounds">The arena rectangle (largest x, smallest x, largest y, smallest y), or null for none.</param>
    public static PredictionState Step(PredictionState state, in PredictionInput input, float tickLength, float speed, float[]? bounds)
    {
        PersonInputFrame f = new PersonInputFrame(0, input.Drive.X, input.Drive.Y, input.Aim.X, input.Aim.Y, input.Fire).Clamped();
        var drive = new Vector2(f.DriveX, f.DriveY);
        var aim = new Vector2(f.AimX, f.AimY);
        bool moving = drive.Length() >= RemoteDriver.DriveDeadZone;
        Vector2 face = aim.Length() >= RemoteDriver.MinAim ? Vector2.Normalize(aim) : moving ? Vector2.Normalize(drive) : Vector2.Zero;
        if (face != Vector2.Zero)
        {
            state.Facing = new Vector3(face, 0f);
            state.Rotation = TurnToward(state.Rotation, face, tickLength);
        }

        if (moving) state.Position += new Vector3(Vector2.Normalize(drive), 0f) * speed;
        if (bounds is { Length: >= 4 })
        {
            state.Position = new Vector3(Math.Clamp(state.Position.X, bounds[1], bounds[0]), Math.Clamp(state.Position.Y, bounds[3], bounds[2]),
                state.Position.Z);
        }

        return state;
    }

    // The hull's up axis turns toward the direction: angle about z = −atan2(x, y), blended by tick length × turn rate.
    private static Quaternion TurnToward(Quaternion rotation, Vector2 toward, float tickLength)
    {
        Vector3 euler = EulerMath.ToEuler(rotation);
        float z = -MathF.Atan2(toward.X, toward.Y) * (180f / MathF.PI);
        Quaternion goal = EulerMath.FromEuler(new Vector3(euler.X, euler.Y, z));
        return SteadyLerp.Lerp(rotation, goal, Math.Clamp(tickLength * RemoteDriver.TurnRate, 0f, 1f));
    }
}
