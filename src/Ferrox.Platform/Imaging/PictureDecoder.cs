using Ferrox.Platform.Rendering;
using StbImageSharp;

namespace Ferrox.Platform.Imaging;

/// <summary>
/// Turns downloaded picture bytes (PNG, JPEG, BMP, GIF, TGA) into a <see cref="PixelImage"/> with a managed decoder, so
/// a headless run and the window see the same pixels. The picture's size is read from its header first: one larger
/// than <see cref="MaxSide"/> on either side is refused before any pixel is decoded, so a small file that announces a
/// huge picture costs nothing.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest width and height accepted, in pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>
    /// Decodes <paramref name="bytes"/> into an RGBA image; false, with the reason in <paramref name="error"/>, for bytes
    /// that are no picture, a damaged one, or one larger than <see cref="MaxSide"/>. Never throws.
    /// </summary>
    public static bool TryDecode(byte[]? bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PixelImage? image, out string error)
    {
        image = null;
        if (bytes is null || bytes.Length == 0)
        {
            error = "no picture bytes";
            return false;
        }

        try
        {
            ImageInfo? info;
            using (var header = new MemoryStream(bytes, writable: false))
            {
                info = ImageInfo.FromStream(header);
            }

            if (info is not { } size)
            {
                error = "not a picture the game reads";
                return false;
            }

            if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
            {
                error = "picture of " + size.Width + " x " + size.Height + " pixels (at most " + MaxSide + " x " + MaxSide + ")";
                return false;
            }

            ImageResult result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result.Width != size.Width || result.Height != size.Height || result.Data.Length != size.Width * size.Height * 4)
            {
                error = "picture decoded to a size its header does not give";
                return false;
            }

            var decoded = new PixelImage(result.Width, result.Height);
            Buffer.BlockCopy(result.Data, 0, decoded.Pixels, 0, result.Data.Length);
            image = decoded;
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged file by throwing (of several kinds); to the game it is just no picture.
            error = "damaged picture: " + e.Message;
            return false;
        }
    }
}
