using System.Text;
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>The few field forms <see cref="NetDataWriter"/> lacks, written so <see cref="WireReader"/> reads them back.</summary>
public static class WireWriter
{
    /// <summary>UTF-8 that throws on invalid bytes instead of replacing them, so a reader can call them malformed.</summary>
    internal static readonly Encoding Utf8Strict = new UTF8Encoding(false, true);

    /// <summary>A text as a ushort byte length and its UTF-8 bytes, cut on a code point so it fits <paramref name="maxBytes"/>.</summary>
    public static void Text(NetDataWriter w, string? text, int maxBytes = NetProtocol.MaxTextBytes)
    {
        text ??= "";
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int n = bytes.Length;
        if (n > maxBytes)
        {
            n = maxBytes;
            while (n > 0 && (bytes[n] & 0xC0) == 0x80) n--;
        }

        w.Put((ushort)n);
        w.Put(bytes, 0, n);
    }

    /// <summary>A count as a ushort.</summary>
    public static void Count(NetDataWriter w, int n) => w.Put((ushort)n);
}
