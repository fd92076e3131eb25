using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The arena's pickup sprites, generated once on first use and shared. Each kind has its own silhouette as well as its
/// own colour, so they read at a glance without telling colours apart: ammunition feed is a cluster of three upright
/// shells, cannon feed a hexagon with an upward chevron, a coin a round disc with a rim, a health pickup a plus sign.
/// They are laid out on their pixel grid, centred, x to the right and y up: on a 48-pixel image (24, 24) is the
/// top-right corner, and outline widths are in pixels too.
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
        var p = new SpritePainter(48, PixelsPerUnit);
        Color brass = Color.FromHex(0xE8B23A);
        Color tip = Color.FromHex(0xB8642A);
        Color band = Color.FromHex(0x8A6A2A);
        for (int s = 0; s < 3; s++)
        {
            float cx = -12f + s * 12f;
            // The shell's top edge, counted down from the image's top: the middle shell stands higher.
            float top = s == 1 ? 9f : 14f;
            // Casing, then the rounded tip above it, then a dark band at the base.
            Sdf casing = (x, y) => RoundBox(x, y, cx, 24f - (top + 50f) / 2f, 4.5f, (34f - top) / 2f, 1f);
            Sdf head = (x, y) => Segment(x, y, cx, 20f - top, cx, 15f - top, 4.5f);
            Draw(p, (x, y) => MathF.Min(casing(x, y), head(x, y)), brass, Outline, 2f);
            Fill(p, (x, y) => MathF.Max(head(x, y) + 2f, 16f - top - y), tip);
            Fill(p, (x, y) => RoundBox(x, y, cx, -13f, 2.5f, 1.2f, 0.5f), band);
        }

        return p.ToSprite("feed-bullets");
    }

    private static Sprite MakeCanonFeed()
    {
        var p = new SpritePainter(48, PixelsPerUnit);
        Draw(p, (x, y) => Regular(x, y, 0f, 0f, 21f, 6, MathF.PI / 6f), Color.FromHex(0x2BB3A8), Outline, 2.5f);
        Draw(p, (x, y) => Regular(x, y, 0f, 0f, 14f, 6, MathF.PI / 6f), Color.FromHex(0x5FD6CB), Color.FromHex(0x1F7F78), 1.5f);
        // An upward chevron.
        Draw(p, (x, y) => MathF.Min(Segment(x, y, -9f, -5f, 0f, 5f, 3f), Segment(x, y, 0f, 5f, 9f, -5f, 3f)), Color.white, Outline, 1.5f);
        return p.ToSprite("feed-cannon");
    }

    private static Sprite MakeCoin()
    {
        var p = new SpritePainter(40, PixelsPerUnit);
        Draw(p, (x, y) => Circle(x, y, 0f, 0f, 17.5f), Color.FromHex(0xD89A16), Outline, 2f);
        Fill(p, (x, y) => Circle(x, y, 0f, 0f, 11.5f), Color.FromHex(0xF7D046));
        Fill(p, (x, y) => RoundBox(x, y, 0f, 0f, 2.5f, 6.5f, 1.2f), Color.FromHex(0xC0840F));
        Fill(p, (x, y) => Circle(x, y, -5.5f, 6.5f, 2.6f), Color.FromHex(0xFFF4C2));
        return p.ToSprite("coin");
    }

    private static Sprite MakeHealth()
    {
        var p = new SpritePainter(48, PixelsPerUnit);
        Draw(p, (x, y) => MathF.Min(RoundBox(x, y, 0f, 0f, 20f, 8f, 3f), RoundBox(x, y, 0f, 0f, 8f, 20f, 3f)), Color.FromHex(0xE0413A), Outline, 2.5f);
        Fill(p, (x, y) => MathF.Min(RoundBox(x, y, 0f, 0f, 11f, 3f, 1.5f), RoundBox(x, y, 0f, 0f, 3f, 11f, 1.5f)), Color.white);
        return p.ToSprite("health");
    }

    private static Sprite MakeBullet()
    {
        var p = new SpritePainter(20, PixelsPerUnit);
        Draw(p, (x, y) => Circle(x, y, 0f, 0f, 8.5f), Color.FromHex(0xF2C84B), Outline, 2f);
        Fill(p, (x, y) => Circle(x, y, -2f, 2f, 2.5f), Color.FromHex(0xFFF1B8));
        return p.ToSprite("bullet");
    }

    // The painter works in world units; these take the shape and the outline width in pixels and paint over the whole
    // image.
    private static void Draw(SpritePainter p, Sdf pixels, Color fill, Color outline, float outlinePixels)
    {
        float half = p.HalfUnits;
        p.Draw((x, y) => pixels(x * PixelsPerUnit, y * PixelsPerUnit) / PixelsPerUnit, 0f, 0f, half, half, fill, outline,
            outlinePixels / PixelsPerUnit);
    }

    private static void Fill(SpritePainter p, Sdf pixels, Color fill) => Draw(p, pixels, fill, fill, 0f);
}
