using System.Globalization;
using System.Text;
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// A server's answer to a <see cref="ServerQuery"/>: its name, people on it and its limit, the port it listens on,
/// the game version and protocol it runs, and the query's stamp echoed.
/// </summary>
public sealed record ServerInfo(string Name, int People, int MaxPeople, int Port, string GameVersion, int ProtocolVersion,
    long Stamp)
{
    public void Write(NetDataWriter w)
    {
        w.Put((byte)WireMessage.Info);
        w.Put(NetProtocol.Magic);
        WireWriter.Text(w, Name, 64);
        w.Put((ushort)Math.Clamp(People, 0, ushort.MaxValue));
        w.Put((ushort)Math.Clamp(MaxPeople, 0, ushort.MaxValue));
        w.Put((ushort)Math.Clamp(Port, 0, ushort.MaxValue));
        WireWriter.Text(w, GameVersion, 32);
        w.Put(ProtocolVersion);
        w.Put(Stamp);
    }

    /// <summary>
    /// The answer, its name and game version without control or format characters (any machine on the network may
    /// answer, and the list shows both as they come), or null when the bytes are not one.
    /// </summary>
    public static ServerInfo? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.Byte() != (byte)WireMessage.Info || r.UInt() != NetProtocol.Magic) return null;
        string name = r.Text(64);
        int people = r.UShort(), max = r.UShort(), port = r.UShort();
        string game = r.Text(32);
        int protocol = r.Int();
        long stamp = r.Long();
        if (!r.Done || port == 0) return null;
        return new ServerInfo(Shown(name), people, max, port, Shown(game), protocol, stamp);
    }

    // Drops control characters (new lines among them) and format characters (direction overrides) from a text read.
    private static string Shown(string text)
    {
        var kept = new StringBuilder(text.Length);
        foreach (Rune r in text.EnumerateRunes())
        {
            UnicodeCategory c = Rune.GetUnicodeCategory(r);
            if (c is not (UnicodeCategory.Control or UnicodeCategory.Format)) kept.Append(r.ToString());
        }

        return kept.ToString();
    }
}
