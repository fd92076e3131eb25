using System.Numerics;

namespace Ferrox.Match;

/// <summary>The arena rectangle the match manager measures at its start step, and the scene's borders stand by.</summary>
public static class ArenaRectangle
{
    /// <summary>
    /// The rectangle a tank's centre may take, from the floor's scale <paramref name="floorScale"/> (B) and the player
    /// tank's scale <paramref name="tankScale"/> (P): largest x B.x / 2 − P.x / 2, smallest x P.x + 0.5 − B.x / 2, y
    /// likewise. The low sides keep a tank a little further in. The floor lies at the world origin.
    /// </summary>
    /// <returns>Largest x, smallest x, largest y, smallest y (world units); a new array at every call.</returns>
    public static float[] Of(Vector3 floorScale, Vector3 tankScale) =>
    [
        floorScale.X * 0.5f - tankScale.X * 0.5f,
        tankScale.X + 0.5f - floorScale.X * 0.5f,
        floorScale.Y * 0.5f - tankScale.Y * 0.5f,
        tankScale.Y + 0.5f - floorScale.Y * 0.5f,
    ];
}
