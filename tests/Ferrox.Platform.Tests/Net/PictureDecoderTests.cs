/*
 * Feeds PNG bytes built by TestPictures to PictureDecoder.TryDecode and checks the return value,
 * the image and the error text together. Accepted sizes go up to MaxSide, and a refused one is a
 * single pixel beyond it. Nothing is downloaded.
 */
using Ferrox.Platform.Imaging;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Platform.Net;

/// <summary>Downloaded pictures into pixels: real ones decode whole; damaged, empty and oversized ones are refused without throwing.</summary>
public sealed class PictureDecoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(64, 32)]
    [InlineData(PictureDecoder.MaxSide, 2)]
    public void A_picture_decodes_to_its_size_and_colours(int width, int height)
    {
        Assert.True(PictureDecoder.TryDecode(TestPictures.Png(width, height, 200, 40, 10, 128), out PixelImage? image, out string error), error);

        Assert.Equal(width, image!.Width);
        Assert.Equal(height, image.Height);
        // The last pixel is right only if the rows before it were unpacked in step, and four
        // different channel values would show up a swap.
        Assert.Equal(Color.FromBytes(200, 40, 10, 128), image.GetPixel(width - 1, height - 1));
    }

    /// <summary>
    /// The third value is text the error must contain. An empty one matches anything, so those rows
    /// only require some error.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Refused => new()
    {
        { "no bytes", null, "no picture" },
        { "empty", [], "no picture" },
        { "noise after a PNG signature", TestPictures.Corrupt(), "" },
        { "a header of 10000 x 10000", TestPictures.HeaderOnly(10000, 10000), "10000 x 10000" },
        { "one side over the limit", TestPictures.HeaderOnly(PictureDecoder.MaxSide + 1, 4), "2049 x 4" },
        { "a header whose data is missing", TestPictures.HeaderOnly(16, 16), "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_no_usable_picture_are_refused(string label, byte[]? bytes, string reason)
    {
        Assert.False(PictureDecoder.TryDecode(bytes, out PixelImage? image, out string error), label);
        Assert.Null(image);
        Assert.NotEqual("", error);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
