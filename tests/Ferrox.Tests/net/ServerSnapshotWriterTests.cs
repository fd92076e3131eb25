using Ferrox.Net;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>
/// The server's reusing snapshot writer: over a run of snapshots against changing bases, each one's bytes are those of
/// the snapshot built whole, and laid over its base they give the client's view exactly; nothing of one snapshot
/// (changed entities, removed ids) leaks into the next.
/// </summary>
public sealed class ServerSnapshotWriterTests
{
    private static WireEntity Tank(ushort id, float x) => new WireEntity
    {
        Id = id, Kind = WireEntityKind.Tank, X = x, Y = 2f, Rotation = 30f, Aim = 30f, Health = 80f, MaxHealth = 100f, NameId = id,
    }.Quantized();

    private static WireEntity Bullet(ushort id, float x) => new() { Id = id, Kind = WireEntityKind.Bullet, X = x, VelX = 300f, Owner = 1 };

    private static Dictionary<ushort, WireEntity> State(IEnumerable<WireEntity> es) => es.ToDictionary(e => e.Id, e => e with { Mask = 0 });

    [Fact]
    public void A_run_of_snapshots_from_one_writer_matches_snapshots_built_whole()
    {
        WireEntity[][] views =
        [
            [Tank(1, 0f), Tank(2, 40f), Bullet(7, 3f), Bullet(8, 4f)],
            [Tank(1, 1f), Tank(2, 40f), Bullet(8, 9f)], // a bullet gone, one moved
            [Tank(1, 1f), Tank(3, -5f)], // everything but one tank gone, a new tank
            [Tank(1, 1f), Tank(3, -5f)], // nothing changed: nothing carried, nothing removed
            [Bullet(2, 6f)], // an id back as another kind
        ];
        var writer = new ServerSnapshotWriter();
        var w = new NetDataWriter();
        Dictionary<ushort, WireEntity>? acked = null;
        int ackTick = -1;
        for (int i = 0; i < views.Length; i++)
        {
            int tick = 10 + 2 * i;
            w.Reset();
            writer.Write(w, tick, ackTick, tick - 1, views[i], acked);
            var whole = new NetDataWriter();
            ServerSnapshot.Between(tick, ackTick, tick - 1, views[i], acked).Write(whole);
            Assert.Equal(whole.CopyData(), w.CopyData());

            ServerSnapshot read = ServerSnapshot.TryRead(new NetDataReader(w.CopyData()))!;
            Assert.Equal(State(views[i]), read.ApplyTo(acked));
            Assert.Equal(read.Entities.Count, writer.LastEntityCount);
            Assert.Equal(read.Removed.Count, writer.LastRemovedCount);
            if (i == 3) Assert.Equal((0, 0), (read.Entities.Count, read.Removed.Count));
            acked = State(views[i]);
            ackTick = tick;
        }
    }
}
