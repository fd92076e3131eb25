using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ferrox.Tests.Platform.Net;

/// <summary>Small PNG files made on the spot: real pictures of a size and colour, and headers that lie.</summary>
internal static class TestPictures
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>A valid RGBA PNG of <paramref name="width"/> × <paramref name="height"/> in one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++) raw.Write([r, g, b, a]);
        }

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        return File(Header(width, height), packed.ToArray());
    }

    /// <summary>A PNG whose header announces <paramref name="width"/> × <paramref name="height"/> but whose data is a few bytes.</summary>
    public static byte[] HeaderOnly(int width, int height) => File(Header(width, height), [0x78, 0x9C, 0x03, 0x00]);

    /// <summary>A PNG signature followed by noise.</summary>
    public static byte[] Corrupt() => [.. Signature, .. Encoding.ASCII.GetBytes("not a picture at all, only words")];

    private static byte[] Header(int width, int height)
    {
        byte[] ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        return ihdr;
    }

    private static byte[] File(byte[] ihdr, byte[] idat)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(typeAndData));
        s.Write(n);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }

        return c ^ 0xFFFFFFFF;
    }
}
