using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Rendering;

namespace Ferrox.Desktop;

/// <summary>
/// The game's icon, painted from the game's own tank sprites: the first tank type in its olive skin with three-barrel
/// cannons, turned a little to the right, on a rounded dark badge with an orange rim. The window's icon and the PNG the
/// Linux package ships (<c>--export-icon</c>) are this picture. Painted at any size by sampling the sprites (bilinear),
/// so the small window icons are sharp too; it waits for the tank sprite table (built once per process).
/// </summary>
internal static class GameIcon
{
    /// <summary>The size of the packaged PNG, in pixels.</summary>
    public const int PackageSize = 256;

    private const int TankType = 0;
    private const int Skin = 0;
    private const int CannonLevel = 2;

    /// <summary>The tank's heading on the badge, radians clockwise from up.</summary>
    private const float Heading = 0.52f;

    /// <summary>The sizes the window offers the desktop, largest first.</summary>
    private static readonly int[] WindowSizes = [256, 64, 48, 32];

    private static readonly Lazy<PixelImage[]> WindowSet = new(() => Array.ConvertAll(WindowSizes, s => Paint(s)));

    private static readonly Color Rim = Color.FromHex(0xF39C33);
    private static readonly Color BadgeTop = Color.FromHex(0x3A4452);
    private static readonly Color BadgeBottom = Color.FromHex(0x1E242C);
    private static readonly Color Edge = Color.FromHex(0x101216);

    /// <summary>The icon at the window's sizes, painted once per process (a worker paints it during the start).</summary>
    public static PixelImage[] WindowPictures => WindowSet.Value;

    /// <summary>The icon as an RGBA picture <paramref name="size"/> pixels square (16 or more).</summary>
    public static PixelImage Paint(int size = PackageSize)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 16 pixels");
        TankSkin type = TankSprites.Skins[TankType];
        Sprite[] layers = [TankSprites.Shadow, type.bodies[Skin].bodySkins[0], type.topSkins[Skin], type.canonSkins[CannonLevel]];
        // The cannon picture (1.75 units) spans 80% of the badge.
        float pixelsPerUnit = size * 0.8f / (TankSprites.CanonPixels / TankSprites.PixelsPerUnit);
        var image = new PixelImage(size, size);
        float half = size / 2f;
        float corner = size * 0.2f;
        float rim = MathF.Max(1.5f, size * 0.035f);
        float edge = MathF.Max(1f, size * 0.012f);
        (float sin, float cos) = MathF.SinCos(Heading);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                // Distance inside the rounded square (negative outside), antialiased over one pixel.
                float inside = -RoundedBoxDistance(p, half - 0.5f, corner);
                if (inside <= -1f) continue;
                Color c = inside < edge ? Edge : inside < edge + rim ? Rim : Color.Lerp(BadgeTop, BadgeBottom, (y + 0.5f) / size);
                // The tank: the point in world units, turned back by the heading, then each layer's own pixels.
                var world = new Vector2(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos) / pixelsPerUnit;
                for (int i = 0; i < layers.Length; i++)
                {
                    Vector2 offset = i == 0 ? new Vector2(-0.06f, 0.09f) : Vector2.Zero;
                    c = Over(c, Sample(layers[i], world - offset));
                }

                image.SetPixel(x, y, c.WithAlpha(Math.Clamp(inside + 1f, 0f, 1f) * c.a));
            }
        }

        return image;
    }

    /// <summary>Signed distance from <paramref name="p"/> to a square of half side <paramref name="half"/> with round corners.</summary>
    private static float RoundedBoxDistance(Vector2 p, float half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The sprite's colour at a point in world units from its pivot (y down), bilinear, clear outside it.</summary>
    private static Color Sample(Sprite sprite, Vector2 world)
    {
        PixelImage img = sprite.Image;
        float px = sprite.pivot.X * img.Width + world.X * sprite.pixelsPerUnit - 0.5f;
        float py = (1f - sprite.pivot.Y) * img.Height + world.Y * sprite.pixelsPerUnit - 0.5f;
        int x0 = (int)MathF.Floor(px);
        int y0 = (int)MathF.Floor(py);
        if (x0 < -1 || y0 < -1 || x0 >= img.Width || y0 >= img.Height) return Color.clear;
        float fx = px - x0;
        float fy = py - y0;
        Vector4 sum = Premultiplied(img, x0, y0) * (1 - fx) * (1 - fy) + Premultiplied(img, x0 + 1, y0) * fx * (1 - fy)
            + Premultiplied(img, x0, y0 + 1) * (1 - fx) * fy + Premultiplied(img, x0 + 1, y0 + 1) * fx * fy;
        return sum.W <= 0f ? Color.clear : new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W);
    }

    private static Vector4 Premultiplied(PixelImage img, int x, int y)
    {
        if ((uint)x >= (uint)img.Width || (uint)y >= (uint)img.Height) return Vector4.Zero;
        Color c = img.GetPixel(x, y);
        return new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
    }

    /// <summary><paramref name="top"/> drawn over <paramref name="below"/> (straight alpha).</summary>
    private static Color Over(Color below, Color top)
    {
        if (top.a <= 0f) return below;
        float a = top.a + below.a * (1f - top.a);
        if (a <= 0f) return Color.clear;
        float k = below.a * (1f - top.a);
        return new Color((top.r * top.a + below.r * k) / a, (top.g * top.a + below.g * k) / a, (top.b * top.a + below.b * k) / a, a);
    }
}
