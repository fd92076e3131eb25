using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// The data of a client's connect request: the magic, the protocol version, the game version text, the name the player
/// chose, and the tank type and skin from the shop. The server checks the versions before anything else and cleans
/// the name (<see cref="PersonName"/>); the type and skin are clamped to the server's tables when the tank is made.
/// </summary>
public sealed record PersonHello(int ProtocolVersion, string GameVersion, string Name, int TankType, int Skin)
{
    public void Write(NetDataWriter w)
    {
        w.Put(NetProtocol.Magic);
        w.Put(ProtocolVersion);
        WireWriter.Text(w, GameVersion, 32);
        WireWriter.Text(w, Name, 64);
        w.Put((byte)Math.Clamp(TankType, 0, 255));
        w.Put((byte)Math.Clamp(Skin, 0, 255));
    }

    /// <summary>
    /// Reads a hello. A request with the wrong magic or nothing past the version is malformed (null). One with the right
    /// magic and another protocol version is returned with only its versions read (the rest may be laid out otherwise),
    /// so the refusal can name both versions.
    /// </summary>
    public static PersonHello? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.UInt() != NetProtocol.Magic || !r.Ok) return null;
        int protocol = r.Int();
        string game = r.Text(32);
        if (!r.Ok) return null;
        if (protocol != NetProtocol.Version) return new PersonHello(protocol, game, "", 0, 0);
        string name = r.Text(64);
        int type = r.Byte();
        int skin = r.Byte();
        return r.Done ? new PersonHello(protocol, game, name, type, skin) : null;
    }
}
