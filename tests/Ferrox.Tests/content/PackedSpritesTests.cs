using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Content;

/// <summary>
/// The tank tables are kept packed until a sprite is drawn: what comes back must be the painted pixels exactly, byte for
/// byte, whatever their runs look like, and the packed copy must not keep what it gave.
/// </summary>
public sealed class PackedSpritesTests
{
    public static TheoryData<string> Pictures => new() { "clear", "solid", "checker", "gradient", "runs", "one pixel", "run to the end", "translucent edges" };

    private static PixelImage Picture(string kind)
    {
        var img = new PixelImage(kind == "one pixel" ? 1 : 96, kind == "one pixel" ? 1 : 96);
        byte[] p = img.Pixels;
        int n = p.Length / 4;
        for (int i = 0; i < n; i++)
        {
            int x = i % img.Width, y = i / img.Width;
            (byte r, byte g, byte b, byte a) = kind switch
            {
                "clear" => ((byte)0, (byte)0, (byte)0, (byte)0),
                "solid" or "one pixel" => ((byte)200, (byte)40, (byte)10, (byte)255),
                "checker" => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255),
                "gradient" => ((byte)i, (byte)(i >> 8), (byte)(i * 7), (byte)255),
                // Runs longer than one length byte holds, between single odd pixels.
                "runs" => i % 300 == 0 ? ((byte)9, (byte)9, (byte)9, (byte)9) : ((byte)(i / 300), (byte)0, (byte)0, (byte)128),
                // Differing pixels first, then one colour up to the last pixel.
                "run to the end" => i < n / 2 ? ((byte)(i * 3), (byte)1, (byte)2, (byte)255) : ((byte)5, (byte)6, (byte)7, (byte)8),
                // A disc: clear outside, solid inside, a band of alpha steps between, as a painted sprite has.
                _ => Disc(x, y),
            };
            p[i * 4] = r;
            p[i * 4 + 1] = g;
            p[i * 4 + 2] = b;
            p[i * 4 + 3] = a;
        }

        return img;
    }

    private static (byte, byte, byte, byte) Disc(int x, int y)
    {
        float d = MathF.Sqrt((x - 47.5f) * (x - 47.5f) + (y - 47.5f) * (y - 47.5f)) - 30f;
        byte a = (byte)(Math.Clamp(0.5f - d / 4f, 0f, 1f) * 255f);
        return a == 0 ? ((byte)0, (byte)0, (byte)0, (byte)0) : ((byte)90, (byte)120, (byte)60, a);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_packed_sprite_gives_back_the_painted_pixels_exactly(string kind)
    {
        PixelImage painted = Picture(kind);
        byte[] expected = (byte[])painted.Pixels.Clone();
        var sprite = new Sprite("tank " + kind, painted, 64f, new Vector2(0.5f, 0.25f));

        Sprite packed = PackedSprites.Pack(sprite);
        Assert.Equal((sprite.name, sprite.Width, sprite.Height, sprite.pixelsPerUnit, sprite.pivot), (packed.name, packed.Width, packed.Height, packed.pixelsPerUnit, packed.pivot));
        Assert.False(packed.HoldsPixels);

        for (int take = 0; take < 2; take++)
        {
            PixelImage back = PackedSprites.Take(packed);
            Assert.Equal(expected, back.Pixels);
            Assert.False(packed.HoldsPixels);
        }
    }

    [Fact]
    public void A_tank_sprite_asked_again_after_its_release_gives_the_same_pixels()
    {
        Sprite hull = TankSprites.Skins[3].bodies[2].bodySkins[1];
        PixelImage first = hull.Image;
        byte[] pixels = (byte[])first.Pixels.Clone();
        hull.ReleasePixels();

        // Asked again (the window lost its textures), the same pixels come back from the packed table.
        Assert.Equal(pixels, hull.Image.Pixels);
        Assert.Contains(pixels.Where((_, i) => i % 4 == 3), a => a == 0);
        Assert.Contains(pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }
}
