using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Content;

/// <summary>
/// Painting for the menu art, in pixels: a menu sprite is painted at one unit per pixel and laid out on its own pixel
/// grid, centred, x to the right and y up, so on a 128-pixel icon (64, 64) is the top-right corner; the finished sprite
/// carries <see cref="MenuSprites.PixelsPerUnit"/>. Each shape is evaluated only inside the box (cx ± rx, cy ± ry) it
/// gives, or over the whole image. Also the shapes the menu art shares.
/// </summary>
internal static class MenuPaint
{
    /// <summary>A painter whose units are the image's pixels.</summary>
    public static SpritePainter Canvas(int width, int height) => new(width, height, 1f);

    /// <summary>The finished sprite, at <see cref="MenuSprites.PixelsPerUnit"/>.</summary>
    public static Sprite Finish(SpritePainter p, string name) => new(name, p.ToSprite(name).Image, MenuSprites.PixelsPerUnit);

    /// <summary>Fills the shape and rings it inside its edge with <paramref name="outline"/>, <paramref name="outlinePixels"/> wide.</summary>
    public static void Draw(SpritePainter p, SpritePainter.Sdf pixels, float cx, float cy, float rx, float ry, Color fill, Color outline,
        float outlinePixels) =>
        p.Draw(pixels, cx, cy, rx, ry, fill, outline, outlinePixels);

    /// <summary>Fills the shape without an outline.</summary>
    public static void Fill(SpritePainter p, SpritePainter.Sdf pixels, float cx, float cy, float rx, float ry, Color fill) =>
        p.Draw(pixels, cx, cy, rx, ry, fill, fill, 0f);

    /// <summary>As <see cref="Draw(SpritePainter, SpritePainter.Sdf, float, float, float, float, Color, Color, float)"/> over the whole image.</summary>
    public static void Draw(SpritePainter p, SpritePainter.Sdf pixels, Color fill, Color outline, float outlinePixels) =>
        p.Draw(pixels, 0f, 0f, p.Width * 0.5f, p.Height * 0.5f, fill, outline, outlinePixels);

    /// <summary>As <see cref="Fill(SpritePainter, SpritePainter.Sdf, float, float, float, float, Color)"/> over the whole image.</summary>
    public static void Fill(SpritePainter p, SpritePainter.Sdf pixels, Color fill) => Draw(p, pixels, fill, fill, 0f);

    /// <summary>A soft-edged blur of the shape over the whole image, <paramref name="softPixels"/> wide: for shadows.</summary>
    public static void Soft(SpritePainter p, SpritePainter.Sdf pixels, float softPixels, Color color) => p.Soft(pixels, softPixels, color);

    /// <summary>
    /// A box with its corners cut off at 45°, given by its edges (x0 &lt; x1, y0 &lt; y1) and the length
    /// <paramref name="chamfer"/> of each cut along an edge: the armour-plate corner of the title and the icons.
    /// </summary>
    public static float Chamfered(float x, float y, float x0, float y0, float x1, float y1, float chamfer)
    {
        float hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
        float ax = MathF.Abs(x - (x0 + x1) * 0.5f), ay = MathF.Abs(y - (y0 + y1) * 0.5f);
        float box = SpritePainter.RoundBox(ax, ay, 0f, 0f, hx, hy, 0f);
        float cut = (ax + ay - (hx + hy - chamfer)) * 0.70710677f;
        return MathF.Max(box, cut);
    }

    /// <summary>
    /// An arc of radius r and half-thickness w with rounded ends, around (cx, cy), covering
    /// <paramref name="halfAngle"/> radians either side of the direction (dx, dy) (a unit vector).
    /// </summary>
    public static float Arc(float x, float y, float cx, float cy, float dx, float dy, float r, float halfAngle, float w)
    {
        // Into the arc's own frame: u across its axis (folded to one side), v along it.
        float qx = x - cx, qy = y - cy;
        float v = qx * dx + qy * dy;
        float u = MathF.Abs(-qx * dy + qy * dx);
        float s = MathF.Sin(halfAngle), c = MathF.Cos(halfAngle);
        return (c * u > s * v ? MathF.Sqrt((u - s * r) * (u - s * r) + (v - c * r) * (v - c * r)) : MathF.Abs(MathF.Sqrt(u * u + v * v) - r)) - w;
    }

    /// <summary>The corners of a star of <paramref name="points"/> points between radii <paramref name="outer"/> and <paramref name="inner"/>.</summary>
    public static float[] Star(float cx, float cy, float outer, float inner, int points, float rotation)
    {
        var v = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[2 * i] = cx + MathF.Cos(a) * r;
            v[2 * i + 1] = cy + MathF.Sin(a) * r;
        }

        return v;
    }
}
