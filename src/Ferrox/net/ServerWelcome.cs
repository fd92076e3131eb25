using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// Sent reliable right after the accept, and again as each new match begins (with the new match's tank): who the client is (its person id, its tank's net id), where the
/// server's clock stands (its tick, its tick rate, the match's seconds so far) and the arena (its half extents in
/// world units; the arena is centred on the origin), and its floor: the index of the floor the server's match chose
/// (0 light, 1 dark, …), which the client lays and names its tanks to suit.
/// </summary>
public sealed record ServerWelcome(int PersonId, ushort TankId, int ServerTick, int TickRate, float ArenaHalfWidth,
    float ArenaHalfHeight, float MatchSeconds, string ServerName, byte Floor = 0)
{
    public void Write(NetDataWriter w)
    {
        w.Put((byte)WireMessage.Welcome);
        w.Put(PersonId);
        w.Put(TankId);
        w.Put(ServerTick);
        w.Put((ushort)TickRate);
        w.Put(ArenaHalfWidth);
        w.Put(ArenaHalfHeight);
        w.Put(MatchSeconds);
        WireWriter.Text(w, ServerName, 64);
        w.Put(Floor);
    }

    public static ServerWelcome? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.Byte() != (byte)WireMessage.Welcome) return null;
        int person = r.Int();
        ushort tank = r.UShort();
        int tick = r.Int();
        int rate = r.UShort();
        float hw = r.Float(), hh = r.Float(), seconds = r.Float();
        string name = r.Text(64);
        byte floor = r.Byte();
        if (!r.Done || rate == 0 || hw <= 0f || hh <= 0f || seconds < 0f) return null;
        return new ServerWelcome(person, tank, tick, rate, hw, hh, seconds, name, floor);
    }
}
