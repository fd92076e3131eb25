using Ferrox.Desktop;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Desktop;

public sealed class GameIconTests
{
    [Theory]
    [InlineData(256)]
    [InlineData(32)]
    public void The_icon_is_a_badge_with_the_tank_on_it(int size)
    {
        PixelImage icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Round corners: the very corner is clear, the middle of every edge is opaque rim.
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).a);
        Assert.Equal(1f, icon.GetPixel(size / 2, 1).a, 2);
        // The middle is the tank, in the olive skin's greens, not the badge's grey.
        int green = 0;
        for (int y = size / 3; y < 2 * size / 3; y++)
        {
            for (int x = size / 3; x < 2 * size / 3; x++)
            {
                Color c = icon.GetPixel(x, y);
                if (c.g > c.r + 0.08f && c.g > c.b + 0.08f) green++;
            }
        }

        Assert.True(green > size * size / 9 / 4, "only " + green + " green pixels in the middle");
    }

    [Fact]
    public void The_exported_png_reads_back_as_the_painted_pixels()
    {
        PixelImage icon = GameIcon.Paint();
        byte[] file = PngWriter.Encode(icon);
        PngImage read = PngImage.Read(file);
        Assert.Equal((GameIcon.PackageSize, GameIcon.PackageSize), (read.Width, read.Height));
        Assert.Equal(icon.Pixels, read.Rgba);
        // The closing chunk's checksum is the one every PNG ends with (a wrong table would change it).
        Assert.Equal([0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82], file[^8..]);
        // And a decoder that is not ours reads the same picture.
        var decoded = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(icon.Pixels, decoded.Data);
    }

    [Theory]
    [InlineData(new[] { "--export-icon", "icon.png" }, true, "")]
    [InlineData(new[] { "--export-icon", "icon.jpg" }, false, "--export-icon: \"icon.jpg\" must end in .png")]
    [InlineData(new[] { "--export-icon" }, false, "--export-icon needs a value: --export-icon FILE")]
    public void The_export_icon_option_is_read(string[] args, bool ok, string error)
    {
        Assert.Equal(ok, DesktopOptions.TryParse(args, out DesktopOptions o, out string said));
        Assert.Equal(error, said);
        Assert.Equal(ok ? "icon.png" : null, o.ExportIconPath);
    }
}
