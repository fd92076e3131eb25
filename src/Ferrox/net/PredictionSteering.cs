using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// One tick of the player's tank's steering and travel on the client, from the tick's controls alone, as the game's own
/// tank does it (the player's steering, then the base tank's travel and the arena clamp): the hull turns toward the aim,
/// or without one toward the last drive direction, by <see cref="Player.TurnRate"/> × tick length of the way; with an
/// aim it travels in the drive direction, without one along its facing, <c>speed</c> world units per tick while the
/// stick is pushed; then its centre is clamped into the arena rectangle. What the client cannot know (other tanks
/// pushing, the server's clamps) the server's state corrects.
/// </summary>
public static class PredictionSteering
{
    // An aim shorter than this is no aim, as in the tank's own steering.
    private const float MinAim = 1e-3f;

    /// <param name="state">The tank before the tick.</param>
    /// <param name="input">The tick's controls.</param>
    /// <param name="tickLength">Seconds per tick.</param>
    /// <param name="speed">World units per tick of the tank's travel.</param>
    /// <param name="bounds">The arena rectangle (largest x, smallest x, largest y, smallest y), or null for none.</param>
    public static PredictionState Step(PredictionState state, in PredictionInput input, float tickLength, float speed, float[]? bounds)
    {
        var d = new Vector3(input.Drive, 0f);
        bool moving = d != Vector3.Zero;
        bool aiming = input.Aim.Length() >= MinAim;
        Vector3 direction;
        if (aiming)
        {
            state.Facing = new Vector3(Vector2.Normalize(input.Aim), 0f);
            state.Rotation = TurnToward(state.Rotation, state.Facing, tickLength);
            direction = moving ? Vector3.Normalize(d) : Vector3.Zero;
        }
        else
        {
            if (moving) state.Facing = d;
            state.Rotation = TurnToward(state.Rotation, state.Facing, tickLength);
            direction = Vector3.Transform(Vector3.UnitY, state.Rotation);
        }

        if (moving) state.Position += direction * speed;
        if (bounds is { Length: >= 4 })
        {
            state.Position = new Vector3(Math.Clamp(state.Position.X, bounds[1], bounds[0]), Math.Clamp(state.Position.Y, bounds[3], bounds[2]),
                state.Position.Z);
        }

        return state;
    }

    // The hull's up axis turns toward the direction: angle about z = −atan2(x, y), blended by tick length × turn rate.
    private static Quaternion TurnToward(Quaternion rotation, Vector3 toward, float tickLength)
    {
        Vector3 euler = EulerMath.ToEuler(rotation);
        float z = -MathF.Atan2(toward.X, toward.Y) * (180f / MathF.PI);
        Quaternion goal = EulerMath.FromEuler(new Vector3(euler.X, euler.Y, z));
        return SteadyLerp.Lerp(rotation, goal, Math.Clamp(tickLength * Player.TurnRate, 0f, 1f));
    }
}
