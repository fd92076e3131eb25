using System.Numerics;

namespace Ferrox.Content;

/// <summary>
/// Where the cannons of each cannon level sit on a tank, in the tank's own units (x right, y forward, scale 1): the
/// base of each barrel and its angle in degrees (positive turns it to the left). Level 0 has one barrel, level 5 six:
/// the first levels add parallel barrels, the later ones fan out to the sides, so a stronger tank looks it. The
/// cannon sprites and the cannon mounts both read this table, so every barrel drawn has a cannon where it is.
/// </summary>
public static class CanonLayout
{
    /// <summary>Centre of the turret, where the barrels start.</summary>
    public static readonly Vector2 TurretCentre = new(0f, -0.05f);

    private static readonly (float X, float Y, float Angle)[][] Levels =
    [
        [(0f, 0f, 0f)],
        [(-0.1f, 0f, 0f), (0.1f, 0f, 0f)],
        [(0f, 0.02f, 0f), (-0.16f, 0f, 14f), (0.16f, 0f, -14f)],
        [(-0.08f, 0.02f, 0f), (0.08f, 0.02f, 0f), (-0.2f, -0.02f, 24f), (0.2f, -0.02f, -24f)],
        [(0f, 0.03f, 0f), (-0.14f, 0.01f, 10f), (0.14f, 0.01f, -10f), (-0.24f, -0.06f, 34f), (0.24f, -0.06f, -34f)],
        [(-0.07f, 0.03f, 0f), (0.07f, 0.03f, 0f), (-0.19f, 0.01f, 14f), (0.19f, 0.01f, -14f), (-0.27f, -0.08f, 40f), (0.27f, -0.08f, -40f)],
    ];

    /// <summary>Number of cannon levels (0..5).</summary>
    public static int LevelCount => Levels.Length;

    /// <summary>Number of cannons at <paramref name="level"/>: level + 1.</summary>
    public static int CountAt(int level) => Levels[level].Length;

    /// <summary>Base of barrel <paramref name="index"/> at <paramref name="level"/>, in tank units.</summary>
    public static Vector2 Position(int level, int index)
    {
        (float x, float y, _) = Levels[level][index];
        return TurretCentre + new Vector2(x, y);
    }

    /// <summary>Angle of barrel <paramref name="index"/> at <paramref name="level"/> in degrees, positive to the left.</summary>
    public static float Angle(int level, int index) => Levels[level][index].Angle;
}
