using Ferrox.Platform.Rendering;
using Ferrox.Scenes;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The minimap's markers, the arena's border band and the ring under the player's tank, generated once on first use.
/// Every marker differs from the others in shape as well as colour, so the map reads in grey as well: the player a
/// white diamond, an opponent a red disc, the top-listed tank a gold ring around its marker.
/// </summary>
public static class HudSprites
{
    /// <summary>World units one tile of the border band covers along the wall (the band is one unit thick).</summary>
    public const float BandTileUnits = 1f;

    private static readonly Color Outline = Color.FromHex(0x101114);

    private static readonly Lazy<Sprite> PlayerMarkSprite = new(MakePlayerMark);
    private static readonly Lazy<Sprite> OpponentMarkSprite = new(MakeOpponentMark);
    private static readonly Lazy<Sprite> LeaderMarkSprite = new(MakeLeaderMark);
    private static readonly Lazy<Sprite> BandSprite = new(MakeBand);
    private static readonly Lazy<Sprite> RingSprite = new(MakeRing);

    /// <summary>The player's marker: a white diamond with a dark outline.</summary>
    public static Sprite PlayerMark => PlayerMarkSprite.Value;

    /// <summary>An opponent's marker: a red disc with a dark outline.</summary>
    public static Sprite OpponentMark => OpponentMarkSprite.Value;

    /// <summary>The top-listed tank's mark: a gold ring drawn around its marker.</summary>
    public static Sprite LeaderMark => LeaderMarkSprite.Value;

    /// <summary>
    /// One tile of the border band: black and yellow diagonal stripes. The dark stripes stand out on the light floors,
    /// the yellow ones on the dark floor.
    /// </summary>
    public static Sprite BorderBand => BandSprite.Value;

    /// <summary>The bright ring around the player's tank (2 units across), white with dark edges on both sides.</summary>
    public static Sprite PlayerRing => RingSprite.Value;

    private static Sprite MakePlayerMark()
    {
        var p = new SpritePainter(48, 24f);
        p.Draw((x, y) => (MathF.Abs(x) + MathF.Abs(y) - 0.9f) * 0.7071f, 0f, 0f, 1f, 1f, Color.white, Outline, 0.16f);
        return p.ToSprite("minimap player");
    }

    private static Sprite MakeOpponentMark()
    {
        var p = new SpritePainter(32, 16f);
        p.Draw((x, y) => Circle(x, y, 0f, 0f, 0.9f), 0f, 0f, 1f, 1f, Color.FromHex(0xF0503F), Outline, 0.2f);
        return p.ToSprite("minimap opponent");
    }

    private static Sprite MakeLeaderMark()
    {
        var p = new SpritePainter(64, 32f);
        p.Draw((x, y) => MathF.Abs(Circle(x, y, 0f, 0f, 0.78f)) - 0.16f, 0f, 0f, 1f, 1f, Color.FromHex(0xFFD34D), Outline, 0.05f);
        return p.ToSprite("minimap leader");
    }

    private static Sprite MakeBand()
    {
        const int size = 32;
        var pixels = new PixelImage(size, size);
        Color yellow = Color.FromHex(0xF2C230), black = Color.FromHex(0x15161A);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Stripes at 45 degrees, two pairs per tile, so neighbouring tiles join along either axis.
                bool dark = ((x + y) / (size / 4)) % 2 == 0;
                pixels.SetPixel(x, y, dark ? black : yellow);
            }
        }

        return new Sprite("border band", pixels, size / BandTileUnits);
    }

    private static Sprite MakeRing()
    {
        var p = new SpritePainter(128, 64f);
        p.Draw((x, y) => MathF.Abs(Circle(x, y, 0f, 0f, 0.88f)) - 0.1f, 0f, 0f, 1f, 1f, Color.white, Outline, 0.035f);
        return p.ToSprite("player ring");
    }
}
