/*
 * Decodes a PNG file held in memory into RGBA bytes, so that tests can compare pictures and count
 * colours. Read walks the chunks, takes the size and layout from IHDR and gathers the IDAT data,
 * then inflates it and passes it to Unfilter. Unfilter undoes the row filters, with Paeth as one
 * of the predictors, and widens RGB to RGBA. Malformed or unsupported input ends in an exception,
 * not a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// A minimal PNG reader for checking screenshots: 8-bit RGB or RGBA, not interlaced (what raylib writes). Pixels come
/// out as RGBA, row by row from the top-left.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public uint Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        // Red lands in the top byte and alpha in the lowest, so opaque red is 0xFF0000FF and a
        // caller can ignore alpha by or-ing with 0xFF.
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // The 12 is the length, type and checksum fields, four bytes each, around the data.
            // The checksum is stepped over without being checked.
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("truncated chunk " + type);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Colour type 2 is RGB and 6 is RGBA. Palette and grey images are refused, since
                // the code below assumes three or four bytes a pixel.
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6)) throw new InvalidDataException("unsupported PNG layout");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // An encoder may split one zlib stream over several IDAT chunks, so they are
                // joined here before anything is inflated.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        // Both sizes are still zero if no IHDR was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2 by 2 RGB image has a stride of 6 and needs
        // 14 bytes. ReadExactly throws if the stream holds fewer.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[stride * height];
        // Rows go top to bottom and bytes left to right, because each prediction uses bytes
        // already restored in rows.
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1;
            int dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left (a), above (b) and
                // above left (c), with zero standing in beyond the image's edge.
                int a = i >= channels ? rows[dst + i - channels] : 0;
                int b = y > 0 ? rows[dst - stride + i] : 0;
                int c = i >= channels && y > 0 ? rows[dst - stride + i - channels] : 0;
                int x = raw[src + i];
                // The cast keeps the low eight bits, as PNG filters work modulo 256: 200 + 100
                // gives 44.
                rows[dst + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 5 the estimate is 25, the
    /// distances are 15, 5 and 20, and b wins. Ties must go to a, then b, then c, as in the
    /// encoder, or the pixels come out wrong.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
