using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// Where a tank or a bullet stands at one server tick, as the client draws it: the centre in world units, the hull's
/// heading and the turret's aim in degrees about z (0 faces +y, counter-clockwise positive, as the game's rotations).
/// </summary>
public readonly record struct PuppetPose(Vector2 Position, float Rotation, float Aim)
{
    /// <summary>
    /// The pose a fraction <paramref name="t"/> (0..1) of the way from <paramref name="a"/> to <paramref name="b"/>: the
    /// position along the straight line, both angles along the shorter way round.
    /// </summary>
    public static PuppetPose Lerp(PuppetPose a, PuppetPose b, float t) =>
        new(SteadyLerp.Lerp(a.Position, b.Position, t), LerpAngle(a.Rotation, b.Rotation, t), LerpAngle(a.Aim, b.Aim, t));

    /// <summary>The angle (degrees) a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> the shorter way; within −180..180.</summary>
    public static float LerpAngle(float a, float b, float t) => Wrap(a + Wrap(b - a) * t);

    /// <summary><paramref name="degrees"/> taken into −180..180.</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
