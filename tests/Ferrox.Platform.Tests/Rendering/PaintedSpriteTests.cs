/*
 * Checks when a Sprite paints, keeps and drops its pixels, using Gradient as the painter and a
 * counter to see each painting. A sprite with a painter paints on the first read of Image and
 * again after a release; one built from a finished image has no painter to call again, so it keeps
 * what it was given.
 */
using System.Numerics;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Platform.Rendering;

public sealed class PaintedSpriteTests
{
    // A picture that depends on nothing but its size, so two paintings give the same bytes.
    private static PixelImage Gradient(int width, int height)
    {
        var image = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) image.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f, 1f));
        }

        return image;
    }

    [Fact]
    public void A_painted_sprite_holds_no_pixels_until_asked_and_paints_them_again_after_release()
    {
        int paints = 0;
        var sprite = new Sprite("panel", 40, 30, () => { paints++; return Gradient(40, 30); }, 10f, new Vector2(0f, 1f));

        Assert.False(sprite.HoldsPixels);
        Assert.Equal((40, 30), (sprite.Width, sprite.Height));
        // 40 × 30 pixels at 10 pixels to the world unit.
        Assert.Equal(new Vector2(4f, 3f), sprite.WorldSize);
        Assert.Equal(0, paints);

        byte[] first = sprite.Image.Pixels;
        Assert.Same(sprite.Image, sprite.Image);
        Assert.Equal(1, paints);

        sprite.ReleasePixels();
        Assert.False(sprite.HoldsPixels);
        sprite.Paint(); // a late warm-up does not paint what the host already took
        Assert.False(sprite.HoldsPixels);

        // Reading Image, unlike Paint, does bring the pixels back after a release.
        Assert.Equal(first, sprite.Image.Pixels);
        Assert.Equal(2, paints);
        Assert.Equal(2, sprite.PaintCount);
    }

    [Fact]
    public void A_sprite_made_from_pixels_keeps_them_when_released()
    {
        PixelImage image = Gradient(8, 8);
        var sprite = new Sprite("tile", image);

        sprite.ReleasePixels();

        Assert.True(sprite.HoldsPixels);
        Assert.Same(image, sprite.Image);
        Assert.Equal(0, sprite.PaintCount);
    }

    [Fact]
    public void Readers_on_several_threads_share_one_painting()
    {
        int paints = 0;
        var sprite = new Sprite("slide", 64, 64, () =>
        {
            // Counted atomically, because painters running at the same time could lose a count
            // with a plain ++.
            Interlocked.Increment(ref paints);
            // Keeps the painting unfinished long enough for other readers to arrive during it.
            Thread.Sleep(20);
            return Gradient(64, 64);
        });

        PixelImage[] seen = new PixelImage[8];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = sprite.Image);

        Assert.Equal(1, paints);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void A_painter_that_gives_another_size_is_refused()
    {
        var sprite = new Sprite("wrong", 10, 10, () => Gradient(12, 10));

        var e = Assert.Throws<InvalidOperationException>(() => sprite.Image);
        Assert.Contains("12x10", e.Message);
        // The refused picture must not be kept either.
        Assert.False(sprite.HoldsPixels);
    }
}
