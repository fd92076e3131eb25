using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Tanks;

namespace Ferrox.Tests.Net;

/// <summary>
/// A tank's spawn shield reaches a joined client: the bubble shows on the client's view of a tank while the server's
/// shield is up, blinks in its last part and is gone once it is down; and the flags of the wire's tank look read back
/// as written, a malformed one refused.
/// </summary>
public sealed class ClientShieldTests
{
    [Fact]
    public void A_tank_s_spawn_shield_shows_as_its_bubble_on_a_joined_client_until_it_goes_down()
    {
        using var server = new ServerWorld(seed: 41);
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
        }

        var client = new ClientMatch(server.Port, "Shield");
        try
        {
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
            AIPlayer tank = server.Server.People.Single().Tank!;
            SpawnShield shield = tank.GetComponent<SpawnShield>()!;
            // A new tank for the person, shielded as a placed tank is; the client's view of it shows the bubble.
            shield.Raise();
            ushort id = server.Server.NetIdOf(tank.gameObject);
            PuppetTank? Puppet() => client.World!.Tanks.TryGetValue(id, out PuppetTank? p) ? p : null;
            Assert.True(ClientMatch.Run(ServerTick, [client], 2, () => Puppet() is { ShowsShield: true }), "no bubble on the client's view of a shielded tank");

            bool hidden = false, shownAgain = false;
            Assert.True(ClientMatch.Run(ServerTick, [client], 4, () => !shield.IsUp && hidden && shownAgain, () =>
            {
                if (!shield.IsUp) return;
                bool shows = Puppet() is { ShowsShield: true };
                if (!shows) hidden = true;
                else if (hidden) shownAgain = true;
            }), "the bubble did not blink while the shield was going");
            Assert.True(ClientMatch.Run(ServerTick, [client], 1, () => Puppet() is { ShowsShield: false }), "the bubble stayed once the shield was down");
            ClientMatch.Run(ServerTick, [client], 0.5);
            Assert.False(Puppet()!.ShowsShield, "the bubble came back with the shield down");
        }
        finally
        {
            client.Engine.MakeCurrent();
            client.Dispose();
            server.Host.Engine.MakeCurrent();
        }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_tank_s_person_and_shield_flags_read_back_as_written(bool person, bool shielded, bool going)
    {
        var e = new WireEntity
        {
            Id = 7, Kind = WireEntityKind.Tank, Mask = WireEntity.FullMask(WireEntityKind.Tank), Health = 50f, MaxHealth = 100f,
            Person = person, Shielded = shielded, ShieldGoing = going, NameId = 3,
        };
        var w = new LiteNetLib.Utils.NetDataWriter();
        e.Write(w);
        var r = new WireReader(new LiteNetLib.Utils.NetDataReader(w.CopyData()));
        WireEntity back = WireEntity.Read(ref r);
        Assert.True(r.Done);
        Assert.Equal((person, shielded, going), (back.Person, back.Shielded, back.ShieldGoing));
    }

    [Theory]
    [InlineData(4)]   // going without being up
    [InlineData(8)]   // a flag this game does not know
    public void A_tank_look_with_flags_out_of_place_is_malformed(byte flags)
    {
        var e = new WireEntity { Id = 7, Kind = WireEntityKind.Tank, Mask = WireEntity.LookBit, NameId = 3 };
        var w = new LiteNetLib.Utils.NetDataWriter();
        e.Write(w);
        byte[] bytes = w.CopyData();
        bytes[6] = flags; // after the id (2 bytes), kind and mask (1), type, skin and level (1 each)
        var r = new WireReader(new LiteNetLib.Utils.NetDataReader(bytes));
        WireEntity.Read(ref r);
        Assert.False(r.Ok);
    }
}
