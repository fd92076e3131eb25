using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// The LAN query, sent as an unconnected (or broadcast) message: the type, the magic and the asker's protocol version,
/// and a stamp the answer echoes so the asker can time the round trip (its ping) and match answer to query.
/// </summary>
public sealed record ServerQuery(int ProtocolVersion, long Stamp)
{
    public void Write(NetDataWriter w)
    {
        w.Put((byte)WireMessage.Query);
        w.Put(NetProtocol.Magic);
        w.Put(ProtocolVersion);
        w.Put(Stamp);
    }

    public static ServerQuery? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.Byte() != (byte)WireMessage.Query || r.UInt() != NetProtocol.Magic) return null;
        int version = r.Int();
        long stamp = r.Long();
        if (!r.Done) return null;
        return new ServerQuery(version, stamp);
    }
}
