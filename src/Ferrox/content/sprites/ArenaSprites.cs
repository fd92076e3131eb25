using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The arena's floor tiles and the gameplay screen's widget images, generated once on first use. A floor tile is
/// 8 × 8 world units (64 pixels) and repeats across the floor: a plate with a seam grid and rivets at its corners.
/// Floor 1 is the dark one (names above tanks turn white on it); floors 0 and 2 are light.
/// </summary>
public static class ArenaSprites
{
    /// <summary>World units one floor tile covers.</summary>
    public const float TileUnits = 8f;

    private const int TilePixels = 64;

    private static readonly (uint Plate, uint Seam, uint Rivet)[] FloorColors =
    [
        (0xE6DCC0, 0xD8CAA8, 0xCBBC98),
        (0x2C3440, 0x343E4B, 0x3E4958),
        (0xD3E2CC, 0xC4D6BC, 0xB6CAAC),
    ];

    private static readonly Lazy<Sprite[]> Floors = new(() => FloorColors.Select((c, i) => MakeFloor(i, c.Plate, c.Seam, c.Rivet)).ToArray());
    private static readonly Lazy<Sprite> FireSprite = new(MakeFire);
    private static readonly Lazy<Sprite[]> Banners = new(() => [MakeBanner(0xB83227, "elimination"), MakeBanner(0x2D7DD2, "arrival")]);

    /// <summary>Number of floor choices.</summary>
    public static int FloorCount => FloorColors.Length;

    /// <summary>The tile of floor <paramref name="index"/> (0..2).</summary>
    public static Sprite Floor(int index) => Floors.Value[index];

    /// <summary>The round fire button with a crosshair.</summary>
    public static Sprite FireButton => FireSprite.Value;

    /// <summary>Alert banner backgrounds by alert type: 0 elimination (red), 1 arrival (blue).</summary>
    public static Sprite[] AlertBanners => Banners.Value;

    private static Sprite MakeFloor(int index, uint plate, uint seam, uint rivet)
    {
        float ppu = TilePixels / TileUnits;
        var p = new SpritePainter(TilePixels, ppu);
        float h = p.HalfUnits;
        p.Fill((x, y) => RoundBox(x, y, 0f, 0f, h, h, 0f), 0f, 0f, h, h, Color.FromHex(seam));
        // Four plates per tile, the seams between them a little darker than the plates.
        for (int i = 0; i < 4; i++)
        {
            float cx = (i % 2 == 0 ? -1f : 1f) * h * 0.5f, cy = (i < 2 ? -1f : 1f) * h * 0.5f;
            p.Fill((x, y) => RoundBox(x, y, cx, cy, h * 0.5f - 0.06f, h * 0.5f - 0.06f, 0.08f), cx, cy, h * 0.5f, h * 0.5f, Color.FromHex(plate));
            float rx = cx - h * 0.34f, ry = cy + h * 0.34f;
            p.Fill((x, y) => Circle(x, y, rx, ry, 0.07f), rx, ry, 0.1f, 0.1f, Color.FromHex(rivet));
        }

        return p.ToSprite("floor " + index);
    }

    private static Sprite MakeFire()
    {
        var p = new SpritePainter(128, 128f / 2f);
        Color outline = Color.FromHex(0x18181C);
        p.Draw((x, y) => Circle(x, y, 0f, 0f, 0.96f), 0f, 0f, 1f, 1f, Color.FromHex(0xD63A2F, 0.92f), outline, 0.06f);
        p.Draw((x, y) => MathF.Abs(Circle(x, y, 0f, 0f, 0.5f)) - 0.06f, 0f, 0f, 0.6f, 0.6f, Color.white, outline, 0f);
        p.Fill((x, y) => MathF.Min(RoundBox(x, y, 0f, 0f, 0.05f, 0.72f, 0.03f), RoundBox(x, y, 0f, 0f, 0.72f, 0.05f, 0.03f)), 0f, 0f, 0.75f, 0.75f, Color.white);
        p.Fill((x, y) => Circle(x, y, 0f, 0f, 0.12f), 0f, 0f, 0.15f, 0.15f, Color.FromHex(0xD63A2F));
        return p.ToSprite("fire button");
    }

    private static Sprite MakeBanner(uint color, string name)
    {
        // 7 × 0.9 units at 40 pixels per unit: the banner's own proportions, so it is not stretched.
        var p = new SpritePainter(280, 36, 40f);
        p.Draw((x, y) => RoundBox(x, y, 0f, 0f, 3.45f, 0.4f, 0.18f), 0f, 0f, 3.5f, 0.45f, Color.FromHex(color, 0.9f), Color.FromHex(0x18181C), 0.05f);
        return p.ToSprite("banner " + name);
    }
}
