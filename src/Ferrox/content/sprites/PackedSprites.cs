using Ferrox.Platform.Rendering;

namespace Ferrox.Content;

/// <summary>
/// Keeps painted sprites' pixels packed (run-length) while nothing draws them: a tank type's whole table (a hull in two track
/// frames and a top per skin, every cannon level, the bullet: about 1 MB of pixels, mostly transparent) is painted at
/// once, while only a few of its sprites are ever drawn in a session. The packed copy gives the very same pixels back
/// when one is asked for, and drops them again at once: the sprite that asked keeps them
/// until the window has them on the GPU.
/// </summary>
internal static class PackedSprites
{
    /// <summary>A sprite of the same name, size and measures whose pixels are <paramref name="painted"/>'s, kept packed.</summary>
    public static Sprite Pack(Sprite painted)
    {
        PixelImage image = painted.Image;
        byte[] packed = Pack(image.Pixels);
        int w = image.Width, h = image.Height;
        return new Sprite(painted.name, w, h, () => Unpack(packed, w, h), painted.pixelsPerUnit, painted.pivot);
    }

    /// <summary>The pixels of a packed sprite, unpacked anew on each call; the packed sprite itself holds none afterwards.</summary>
    public static PixelImage Take(Sprite packed)
    {
        PixelImage image = packed.Image;
        packed.ReleasePixels();
        return image;
    }

    // Runs of one pixel and stretches of differing ones, each after a length: (n << 1) for n copies of the 4 bytes that
    // follow, (n << 1) | 1 for n pixels as they are. Lengths are 7 bits a byte, low bits first. Managed code on purpose:
    // a native deflater allocates its state with malloc on each pool thread that packs, and glibc keeps those arenas.
    private static byte[] Pack(byte[] pixels)
    {
        var output = new MemoryStream(pixels.Length / 4);
        int count = pixels.Length / 4;
        int i = 0;
        while (i < count)
        {
            int run = 1;
            while (i + run < count && SamePixel(pixels, i, i + run)) run++;
            if (run >= 2)
            {
                WriteLength(output, run << 1);
                output.Write(pixels, i * 4, 4);
                i += run;
                continue;
            }

            // Differing pixels up to the next pair of equal ones.
            int from = i;
            while (i < count && !(i + 1 < count && SamePixel(pixels, i, i + 1))) i++;
            WriteLength(output, ((i - from) << 1) | 1);
            output.Write(pixels, from * 4, (i - from) * 4);
        }

        return output.ToArray();
    }

    private static PixelImage Unpack(byte[] packed, int width, int height)
    {
        var image = new PixelImage(width, height);
        byte[] px = image.Pixels;
        int at = 0, o = 0;
        while (at < packed.Length)
        {
            int length = ReadLength(packed, ref at);
            int n = length >> 1;
            if ((length & 1) == 1)
            {
                Buffer.BlockCopy(packed, at, px, o, n * 4);
                at += n * 4;
                o += n * 4;
                continue;
            }

            for (int k = 0; k < n; k++, o += 4) Buffer.BlockCopy(packed, at, px, o, 4);
            at += 4;
        }

        return image;
    }

    private static bool SamePixel(byte[] p, int a, int b) =>
        p[a * 4] == p[b * 4] && p[a * 4 + 1] == p[b * 4 + 1] && p[a * 4 + 2] == p[b * 4 + 2] && p[a * 4 + 3] == p[b * 4 + 3];

    private static void WriteLength(MemoryStream output, int value)
    {
        while (value >= 0x80)
        {
            output.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        output.WriteByte((byte)value);
    }

    private static int ReadLength(byte[] packed, ref int at)
    {
        int value = 0, shift = 0;
        byte b;
        do
        {
            b = packed[at++];
            value |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return value;
    }
}
