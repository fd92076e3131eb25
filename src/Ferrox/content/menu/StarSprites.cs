using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The rate prompt's stars, 128 × 128 pixels each: an empty one (a dark hollow with a pale rim) for the row, and a gold
/// one drawn over it when the star is chosen. Both share one outline, so the filled star covers the empty one exactly.
/// </summary>
internal static class StarSprites
{
    private const int Size = MenuSprites.IconPixels;
    private const float Outer = 58f;
    private const float Inner = 25f;
    private const float Rounding = 4f;
    private const float Line = 5f;

    private static readonly Color Outline = Color.FromHex(0x18181C);
    private static readonly Lazy<Sprite> EmptySprite = new(() => Make("star empty", Color.FromHex(0x3A3F48), Color.FromHex(0x8A909A)));
    private static readonly Lazy<Sprite> FullSprite = new(() => Make("star full", Color.FromHex(0xF2C230), Color.FromHex(0xFFF0B0)));

    /// <summary>A star not chosen.</summary>
    public static Sprite Empty => EmptySprite.Value;

    /// <summary>A chosen star.</summary>
    public static Sprite Full => FullSprite.Value;

    private static Sprite Make(string name, Color fill, Color glint)
    {
        var p = MenuPaint.Canvas(Size, Size);
        // Five points, the first straight up; the corners rounded by growing a slightly smaller star.
        float[] star = MenuPaint.Star(0f, -4f, Outer - Rounding, Inner - Rounding * 0.5f, 5, MathF.PI * 0.5f);
        Sdf shape = (x, y) => Polygon(x, y, star) - Rounding;
        MenuPaint.Draw(p, shape, fill, Outline, Line);
        // A glint along the upper-left edge of the star's inside.
        MenuPaint.Fill(p, (x, y) => MathF.Max(Segment(x, y, -14f, 18f, -4f, 36f, 3.5f), shape(x, y) + 9f), glint with { a = 0.85f });
        return MenuPaint.Finish(p, name);
    }
}
