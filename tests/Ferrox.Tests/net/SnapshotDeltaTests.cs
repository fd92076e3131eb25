/*
 * Builds snapshots with ServerSnapshot.Between, most of them sent through their wire bytes, and
 * checks that ApplyTo turns the acknowledged state into the current one. The entity makers and
 * State prepare both sides so that they can be compared by value. The last test covers the
 * rounding of angles that such a comparison depends on.
 */
using Ferrox.Net;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>A delta against an acknowledged snapshot, sent and laid over that snapshot, gives the current state exactly.</summary>
public sealed class SnapshotDeltaTests
{
    /// <summary>
    /// Quantized rounds the values as the wire does, so a tank that was sent and read back equals
    /// the one made here. Aim follows rot, so a new rotation changes both.
    /// </summary>
    private static WireEntity Tank(ushort id, float x, float rot = 10f, float health = 100f) => new WireEntity
    {
        Id = id, Kind = WireEntityKind.Tank, X = x, Y = 1f, Rotation = rot, Aim = rot + 5f, Health = health, MaxHealth = 100f,
        TankType = 1, Skin = 2, Level = 1, NameId = id,
    }.Quantized();

    private static WireEntity Bullet(ushort id, float x) => new()
    {
        Id = id, Kind = WireEntityKind.Bullet, X = x, Y = 0f, VelX = 300f, VelY = 0f, Owner = 1,
    };

    /// <summary>
    /// Mask tells which fields a delta carried and is no part of the entity's state, so it is
    /// cleared before comparing.
    /// </summary>
    private static Dictionary<ushort, WireEntity> State(params WireEntity[] es) => es.ToDictionary(e => e.Id, e => e with { Mask = 0 });

    private static ServerSnapshot SendAndRead(ServerSnapshot s)
    {
        var w = new NetDataWriter();
        s.Write(w);
        return ServerSnapshot.TryRead(new NetDataReader(w.CopyData()))!;
    }

    [Fact]
    public void A_delta_carries_only_what_changed_and_rebuilds_the_current_state()
    {
        // Against this base tank 1 is unchanged and left out, tank 2 moves and turns, bullet 3
        // only moves, tank 4 is gone and tank 5 is new, so it goes with its full mask.
        Dictionary<ushort, WireEntity> acked = State(Tank(1, 0f), Tank(2, 50f), Bullet(3, 5f), Tank(4, 90f));
        WireEntity[] now = [Tank(1, 0f), Tank(2, 55f, rot: 12f), Bullet(3, 10f), Tank(5, -20f, health: 40f)];

        ServerSnapshot delta = SendAndRead(ServerSnapshot.Between(20, 18, 19, now, acked));

        Assert.Equal(18, delta.BaseTick);
        Assert.Equal([2, 3, 5], delta.Entities.Select(e => (int)e.Id));
        Assert.Equal(WireEntity.PositionBit | WireEntity.MotionBit, delta.Entities[0].Mask);
        Assert.Equal(WireEntity.PositionBit, delta.Entities[1].Mask);
        Assert.Equal(WireEntity.FullMask(WireEntityKind.Tank), delta.Entities[2].Mask);
        Assert.Equal([(ushort)4], delta.Removed);
        Assert.Equal(State(now), delta.ApplyTo(acked));
    }

    [Fact]
    public void With_no_acknowledged_snapshot_every_entity_goes_whole()
    {
        WireEntity[] now = [Tank(1, 0f), Bullet(3, 10f)];
        ServerSnapshot full = SendAndRead(ServerSnapshot.Between(20, 18, 19, now, null));
        // With no state to build on, the base tick becomes -1 although 18 was passed in.
        Assert.Equal(-1, full.BaseTick);
        Assert.Empty(full.Removed);
        Assert.Equal(State(now), full.ApplyTo(null));
    }

    [Fact]
    public void A_delta_without_its_base_or_a_new_entity_sent_in_part_cannot_be_built()
    {
        Dictionary<ushort, WireEntity> acked = State(Tank(1, 0f));
        ServerSnapshot delta = ServerSnapshot.Between(20, 18, 19, [Tank(1, 3f)], acked);
        Assert.Null(delta.ApplyTo(null));
        // The delta holds only what changed on tank 1, and this base has no tank 1 to fill in the
        // rest.
        Assert.Null(delta.ApplyTo(State(Tank(2, 0f))));
    }

    [Fact]
    public void An_id_reused_by_another_kind_is_sent_whole()
    {
        Dictionary<ushort, WireEntity> acked = State(Tank(1, 0f));
        WireEntity[] now = [Bullet(1, 7f)];
        ServerSnapshot delta = SendAndRead(ServerSnapshot.Between(20, 18, 19, now, acked));
        // A bullet cannot be described as changes to the tank that had id 1, so all its fields go.
        Assert.Equal(WireEntity.FullMask(WireEntityKind.Bullet), delta.Entities[0].Mask);
        Assert.Equal(State(now), delta.ApplyTo(acked));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(359.999f)]
    [InlineData(-90f)]
    [InlineData(720.5f)]
    public void Angles_come_back_within_a_step_and_in_0_to_360(float degrees)
    {
        WireEntity t = Tank(1, 0f, rot: degrees);
        // C#'s % keeps the sign, hence the added turn: -90 becomes 270, and 720.5 becomes 0.5.
        float expected = ((degrees % 360f) + 360f) % 360f;
        float diff = MathF.Abs(t.Rotation - expected);
        // The shorter way round is measured because 359.999 may round to 0, which is 0.001 away
        // and not 359.999. One step is 360 / 65536, about 0.0055 degrees.
        Assert.True(MathF.Min(diff, 360f - diff) <= 360f / 65536f, $"{degrees} -> {t.Rotation}");
        Assert.InRange(t.Rotation, 0f, 360f);
        // Rounding a second time must change nothing, or an unchanged tank would look changed.
        Assert.Equal(t, t.Quantized());
    }
}
