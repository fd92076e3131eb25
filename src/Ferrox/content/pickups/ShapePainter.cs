using System.Numerics;
using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Paints flat shapes with a dark outline into a pixel buffer from signed distance functions (negative inside, in
/// pixels). Edges are smoothed over one pixel so small sprites stay crisp but not jagged when scaled.
/// </summary>
internal static class ShapePainter
{
    /// <summary>Fills the shape with <paramref name="fill"/> and rings it with <paramref name="outline"/> of the given width.</summary>
    public static void Draw(PixelImage img, Func<Vector2, float> sdf, Color fill, Color outline, float outlineWidth)
    {
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                float outer = Coverage(d);
                if (outer <= 0f) continue;
                float inner = outlineWidth > 0f ? Coverage(d + outlineWidth) : outer;
                img.BlendPixel(x, y, outline.WithAlpha(outline.a * outer));
                if (inner > 0f) img.BlendPixel(x, y, fill.WithAlpha(fill.a * inner));
            }
        }
    }

    /// <summary>Fills the shape with no outline.</summary>
    public static void Fill(PixelImage img, Func<Vector2, float> sdf, Color fill) => Draw(img, sdf, fill, fill, 0f);

    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>An axis-aligned box of half-size <paramref name="h"/> with corners rounded by <paramref name="r"/>.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        Vector2 q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A vertical capsule from <paramref name="a"/> to <paramref name="b"/> of radius <paramref name="r"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners on a circle of radius <paramref name="r"/>.</summary>
    public static float Polygon(Vector2 p, Vector2 c, float r, int sides, float rotation)
    {
        Vector2 q = p - c;
        float sector = MathF.Tau / sides;
        float a = MathF.Atan2(q.Y, q.X) - rotation;
        a = a - sector * MathF.Floor(a / sector + 0.5f);
        float apothem = r * MathF.Cos(sector / 2f);
        return q.Length() * MathF.Cos(a) - apothem;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
