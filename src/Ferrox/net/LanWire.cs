using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>The LAN query and answer as the LAN list sends and reads them.</summary>
internal static class LanWire
{
    /// <summary>What a server said of itself.</summary>
    public readonly record struct Answer(string Name, int People, int MaxPeople, int Port, string GameVersion);

    private const uint QueryMagic = 0x514C5846; // "FXLQ"
    private const uint AnswerMagic = 0x414C5846; // "FXLA"

    public static byte[] Query()
    {
        var w = new NetDataWriter();
        w.Put(QueryMagic);
        w.Put(1);
        return w.CopyData();
    }

    public static bool TryReadAnswer(NetDataReader r, out Answer answer)
    {
        answer = default;
        if (!r.TryGetUInt(out uint magic) || magic != AnswerMagic) return false;
        if (!r.TryGetString(out string name) || !r.TryGetInt(out int people) || !r.TryGetInt(out int max)
            || !r.TryGetUShort(out ushort port) || !r.TryGetString(out string version)) return false;
        answer = new Answer(name, people, max, port, version);
        return true;
    }
}
