using System.Numerics;
using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// The arena's pickup sprites, generated once on first use and shared. Each kind has its own silhouette as well as its
/// own colour, so they read at a glance without telling colours apart: ammunition feed is a cluster of three upright
/// shells, cannon feed a hexagon with an upward chevron, a coin a round disc with a rim, a health pickup a plus sign.
/// Images are drawn with y growing downwards (row 0 is the top).
/// </summary>
public static class PickupSprites
{
    /// <summary>Pixels per world unit of the pickup sprites: a 48-pixel pickup is 0.8 units across (a tank is about 1).</summary>
    public const float PixelsPerUnit = 60f;

    private static readonly Color Outline = Color.FromHex(0x1E1A16);
    private static readonly Lazy<Sprite> BulletFeedSprite = new(MakeBulletFeed);
    private static readonly Lazy<Sprite> CanonFeedSprite = new(MakeCanonFeed);
    private static readonly Lazy<Sprite> CoinSprite = new(MakeCoin);
    private static readonly Lazy<Sprite> HealthSprite = new(MakeHealth);
    private static readonly Lazy<Sprite> BulletSprite = new(MakeBullet);

    /// <summary>Ammunition feed ("BulletFeed"): three brass shells.</summary>
    public static Sprite BulletFeed => BulletFeedSprite.Value;

    /// <summary>Cannon feed ("CanonFeed"): a teal hexagon with a white upward chevron.</summary>
    public static Sprite CanonFeed => CanonFeedSprite.Value;

    /// <summary>A coin ("Coin"): a gold disc with a darker rim and a highlight.</summary>
    public static Sprite Coin => CoinSprite.Value;

    /// <summary>A health pickup ("Health"): a red plus sign with a white inner plus.</summary>
    public static Sprite Health => HealthSprite.Value;

    /// <summary>A plain round bullet, for bullet templates before a tank gives them its type's sprite.</summary>
    public static Sprite Bullet => BulletSprite.Value;

    private static Sprite MakeBulletFeed()
    {
        var img = new PixelImage(48, 48);
        Color brass = Color.FromHex(0xE8B23A);
        Color tip = Color.FromHex(0xB8642A);
        Color band = Color.FromHex(0x8A6A2A);
        for (int s = 0; s < 3; s++)
        {
            float cx = 12f + s * 12f;
            float top = s == 1 ? 9f : 14f;
            // Casing, then the rounded tip above it, then a dark band at the base.
            Func<Vector2, float> casing = p => ShapePainter.RoundBox(p, new Vector2(cx, (top + 8f + 42f) / 2f), new Vector2(4.5f, (42f - top - 8f) / 2f), 1f);
            Func<Vector2, float> head = p => ShapePainter.Segment(p, new Vector2(cx, top + 4f), new Vector2(cx, top + 9f), 4.5f);
            ShapePainter.Draw(img, p => ShapePainter.Union(casing(p), head(p)), brass, Outline, 2f);
            ShapePainter.Fill(img, p => ShapePainter.Subtract(head(p) + 2f, -(p.Y - (top + 8f))), tip);
            ShapePainter.Fill(img, p => ShapePainter.RoundBox(p, new Vector2(cx, 37f), new Vector2(2.5f, 1.2f), 0.5f), band);
        }

        return new Sprite("feed-bullets", img, PixelsPerUnit);
    }

    private static Sprite MakeCanonFeed()
    {
        var img = new PixelImage(48, 48);
        var c = new Vector2(24f, 24f);
        ShapePainter.Draw(img, p => ShapePainter.Polygon(p, c, 21f, 6, MathF.PI / 6f), Color.FromHex(0x2BB3A8), Outline, 2.5f);
        ShapePainter.Draw(img, p => ShapePainter.Polygon(p, c, 14f, 6, MathF.PI / 6f), Color.FromHex(0x5FD6CB), Color.FromHex(0x1F7F78), 1.5f);
        // An upward chevron (y grows downwards in the image).
        Func<Vector2, float> chevron = p => ShapePainter.Union(
            ShapePainter.Segment(p, new Vector2(15f, 29f), new Vector2(24f, 19f), 3f),
            ShapePainter.Segment(p, new Vector2(24f, 19f), new Vector2(33f, 29f), 3f));
        ShapePainter.Draw(img, chevron, Color.white, Outline, 1.5f);
        return new Sprite("feed-cannon", img, PixelsPerUnit);
    }

    private static Sprite MakeCoin()
    {
        var img = new PixelImage(40, 40);
        var c = new Vector2(20f, 20f);
        ShapePainter.Draw(img, p => ShapePainter.Circle(p, c, 17.5f), Color.FromHex(0xD89A16), Outline, 2f);
        ShapePainter.Fill(img, p => ShapePainter.Circle(p, c, 11.5f), Color.FromHex(0xF7D046));
        ShapePainter.Fill(img, p => ShapePainter.RoundBox(p, c, new Vector2(2.5f, 6.5f), 1.2f), Color.FromHex(0xC0840F));
        ShapePainter.Fill(img, p => ShapePainter.Circle(p, new Vector2(14.5f, 13.5f), 2.6f), Color.FromHex(0xFFF4C2));
        return new Sprite("coin", img, PixelsPerUnit);
    }

    private static Sprite MakeHealth()
    {
        var img = new PixelImage(48, 48);
        var c = new Vector2(24f, 24f);
        Func<Vector2, float> plus = p => ShapePainter.Union(
            ShapePainter.RoundBox(p, c, new Vector2(20f, 8f), 3f),
            ShapePainter.RoundBox(p, c, new Vector2(8f, 20f), 3f));
        ShapePainter.Draw(img, plus, Color.FromHex(0xE0413A), Outline, 2.5f);
        Func<Vector2, float> inner = p => ShapePainter.Union(
            ShapePainter.RoundBox(p, c, new Vector2(11f, 3f), 1.5f),
            ShapePainter.RoundBox(p, c, new Vector2(3f, 11f), 1.5f));
        ShapePainter.Fill(img, inner, Color.white);
        return new Sprite("health", img, PixelsPerUnit);
    }

    private static Sprite MakeBullet()
    {
        var img = new PixelImage(20, 20);
        ShapePainter.Draw(img, p => ShapePainter.Circle(p, new Vector2(10f, 10f), 8.5f), Color.FromHex(0xF2C84B), Outline, 2f);
        ShapePainter.Fill(img, p => ShapePainter.Circle(p, new Vector2(8f, 8f), 2.5f), Color.FromHex(0xFFF1B8));
        return new Sprite("bullet", img, PixelsPerUnit);
    }
}
