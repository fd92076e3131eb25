using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>The data of a rejected connect request: a code and the text the client shows as it is.</summary>
public sealed record ServerRefusal(RefusalCode Code, string Message)
{
    public void Write(NetDataWriter w)
    {
        w.Put(NetProtocol.Magic);
        w.Put((byte)Code);
        WireWriter.Text(w, Message);
    }

    public byte[] ToBytes()
    {
        var w = new NetDataWriter();
        Write(w);
        return w.CopyData();
    }

    /// <summary>The refusal, or null when the bytes are not one (a client then shows its own text).</summary>
    public static ServerRefusal? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.UInt() != NetProtocol.Magic) return null;
        byte code = r.Byte();
        string message = r.Text();
        if (!r.Done || !Enum.IsDefined((RefusalCode)code)) return null;
        return new ServerRefusal((RefusalCode)code, message);
    }

    /// <summary>"This server runs Ferrox 0.9.0 (protocol 1); you have Ferrox 0.8.0 (protocol 0)".</summary>
    public static ServerRefusal VersionMismatch(string serverGame, int serverProtocol, string clientGame, int clientProtocol) =>
        new(RefusalCode.VersionMismatch,
            $"This server runs Ferrox {serverGame} (protocol {serverProtocol}); you have Ferrox {PersonName.Clean(clientGame)} (protocol {clientProtocol})");

    /// <summary>"The server is full (16 of 16 people)".</summary>
    public static ServerRefusal Full(int people, int max) =>
        new(RefusalCode.Full, $"The server is full ({people} of {max} people)");
}
