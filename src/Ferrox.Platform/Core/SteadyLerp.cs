using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// Linear blends that give the same bits in every build of the game, for everything a match's outcome depends on.
/// The base library's <c>Vector2.Lerp</c>, <c>Vector3.Lerp</c>, <c>Quaternion.Lerp</c> and <c>float.Lerp</c> are
/// written with a multiply-add "estimate": the JIT turns it into one fused multiply-add (a single rounding) on a
/// processor with FMA, while a Native AOT build, compiled for processors without FMA, and a JIT on such a processor
/// round the product and the sum apart. A tank's rotation then differed in its last bit after the first tick it
/// turned, and the seeded match, its state hash and its recording parted from there. These blends are plain
/// multiplies and adds, each rounded on its own (the compilers never fuse them unasked): the values the base library
/// gives without FMA.
/// </summary>
public static class SteadyLerp
{
    /// <summary><paramref name="a"/> × (1 − t) + <paramref name="b"/> × t; t is not clamped.</summary>
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>Component by component, as <see cref="Lerp(float, float, float)"/>; t is not clamped.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        float s = 1f - t;
        return new Vector2(a.X * s + b.X * t, a.Y * s + b.Y * t);
    }

    /// <summary>Component by component, as <see cref="Lerp(float, float, float)"/>; t is not clamped.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float s = 1f - t;
        return new Vector3(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t);
    }

    /// <summary>
    /// The normalized blend of two rotations along the shorter way (<paramref name="b"/> is taken negated when the two
    /// point into opposite halves), as <c>Quaternion.Lerp</c> does.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        float s = 1f - t;
        float u = Quaternion.Dot(a, b) >= 0f ? t : -t;
        return Quaternion.Normalize(new Quaternion(a.X * s + b.X * u, a.Y * s + b.Y * u, a.Z * s + b.Z * u, a.W * s + b.W * u));
    }
}
