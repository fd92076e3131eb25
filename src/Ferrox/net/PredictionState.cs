using System.Numerics;

namespace Ferrox.Net;

/// <summary>
/// What the client's prediction keeps of its own tank between ticks: the centre (world units), the hull's rotation and
/// the last facing the controls asked for (the last drive direction or aim, which the hull keeps turning toward).
/// </summary>
public struct PredictionState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Facing;

    /// <summary>A tank at <paramref name="position"/> with heading <paramref name="degrees"/> about z, facing that way.</summary>
    public static PredictionState At(Vector2 position, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        return new PredictionState { Position = new Vector3(position, 0f), Rotation = q, Facing = Vector3.Transform(Vector3.UnitY, q) };
    }

    /// <summary>The hull's heading in degrees about z, within −180..180.</summary>
    public readonly float Degrees => PuppetPose.Wrap(EulerMathZ(Rotation));

    private static float EulerMathZ(Quaternion q)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        return -MathF.Atan2(up.X, up.Y) * (180f / MathF.PI);
    }
}
