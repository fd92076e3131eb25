/*
 * Plays joins, refusals, timeouts, pauses and shutdown against a ServerWorld, with WireClients
 * speaking the protocol to it over loopback. Each test starts a world and its clients, then
 * advances them together with Step or StepUntil, whose limit is in seconds. It then compares what
 * the client received (welcome, snapshots, events, refusal) with the server's own people, tanks
 * and log lines. Clients are declared after the world, so they are disposed before it.
 */
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>People joining and leaving a dedicated server, at the protocol level, on loopback.</summary>
public sealed class ServerHandshakeTests
{
    [Fact]
    public void A_person_is_welcomed_with_a_tank_of_their_choice_that_their_input_drives()
    {
        using var world = new ServerWorld();
        // The name holds a control character and is too long. Dropping the character and keeping
        // 16 code points gives "Ana the Bold and", which the person entry, the log line and the
        // name event must all show.
        using var ana = new WireClient(world.Port, name: "Ana\u0007 the Bold and Beautiful", tankType: 3, skin: 2);
        // The tank's name id comes once the client has acknowledged the name it stands for (a moment without one before).
        Assert.True(world.StepUntil(() => ana.OwnTank is { NameId: not 0 }, 3, ana), "no snapshot with the client's own named tank");

        ServerWelcome w = ana.Welcome!;
        Assert.NotEqual(0, w.TankId);
        Assert.Equal(NetProtocol.TickRate, w.TickRate);
        Assert.Equal("Test server", w.ServerName);
        ServerPerson person = Assert.Single(world.Server.People);
        Assert.Equal("Ana the Bold and", person.Name);
        WireEntity tank = ana.OwnTank!.Value;
        Assert.True(tank.Person);
        Assert.Equal(3, tank.TankType);
        Assert.Equal(2, tank.Skin);
        Assert.Contains(world.Lines, l => l.StartsWith("join Ana the Bold and from 127.0.0.1:", StringComparison.Ordinal));
        // The snapshot carries only a name id; this event ties that id to the text, so the two
        // must agree.
        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.Name && e.Id == tank.NameId && e.Text == "Ana the Bold and" && e.Person);

        // Driving right for a second moves the tank right by about a second's travel, whatever else is in the way.
        float startX = tank.X;
        // The world steps before the client, so input sent in one pass can reach the server in the
        // next at the earliest.
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            ana.Step(new PersonInputFrame(0, 1f, 0f, 0f, 0f, false));
        }

        // A few more ticks let the last input arrive and its result come back in a snapshot.
        world.Step(4, ana);
        // The second condition accepts a tank that has reached x = 49, since one that started far
        // to the right may not have 3 units left to travel.
        Assert.True(ana.OwnTank!.Value.X > startX + 3f || ana.OwnTank!.Value.X >= 49f, $"the tank went from {startX} to {ana.OwnTank!.Value.X}");
        Assert.InRange(ana.LastInputTick, ana.Tick - 8, ana.Tick);
        Assert.True(ana.Deltas > 0, "no snapshot was a delta against an acknowledged one");
    }

    [Fact]
    public void The_arena_keeps_twenty_tanks_with_people_in_computer_tanks_places()
    {
        using var world = new ServerWorld();
        // The arena must be full of computer tanks first, so that Ana and Bo have to take places
        // instead of filling empty ones.
        Assert.True(world.StepUntil(() => world.Server.Tanks().Count() == NetProtocol.TanksInArena, 5), "the arena never filled");
        using var ana = new WireClient(world.Port, name: "Ana");
        using var bo = new WireClient(world.Port, name: "Bo");
        Assert.True(world.StepUntil(() => world.Server.People.All(p => p.Tank is not null) && world.Server.PeopleCount == 2, 3, ana, bo));
        // A few extra ticks let the arena settle after the joins before the total is counted.
        world.Step(5, ana, bo);
        Assert.Equal(NetProtocol.TanksInArena, world.Server.Tanks().Count());
        Assert.Equal(2, world.Server.Tanks().Count(t => t.isPerson));

        // The top list names the people as people and no computer tank as one.
        Assert.True(world.StepUntil(() => ana.Events.Any(e => e.Kind == ServerEventKind.TopList && e.Rows.Count == NetProtocol.TanksInArena), 2, ana, bo));
        ServerEvent top = ana.Events.Last(e => e.Kind == ServerEventKind.TopList);
        // Both sides are in name order, so this holds only if the rows marked as people are
        // exactly these two.
        Assert.Equal(["Ana", "Bo"], top.Rows.Where(r => r.Person).Select(r => r.Name).Order());

        bo.Leave();
        Assert.True(world.StepUntil(() => world.Server.PeopleCount == 1, 2, ana));
        Assert.Contains(world.Lines, l => l.StartsWith("leave Bo (left", StringComparison.Ordinal));
        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.Leave && e.Text == "Bo");
        // The freed place goes back to a computer tank (the director's replacement comes 3 s after).
        Assert.True(world.StepUntil(() => world.Server.Tanks().Count() == NetProtocol.TanksInArena, 6, ana));
        Assert.Equal(1, world.Server.Tanks().Count(t => t.isPerson));
    }

    /// <summary>
    /// The client claims a protocol one below the server's and another game version. The same
    /// sentence must reach the client's refusal and end the server's log line, so a change of
    /// wording has to be made here too.
    /// </summary>
    [Fact]
    public void A_version_mismatch_is_refused_with_the_message_on_both_sides()
    {
        using var world = new ServerWorld();
        using var old = new WireClient(world.Port, protocol: NetProtocol.Version - 1, gameVersion: "0.8.0");
        Assert.True(world.StepUntil(() => old.Lost is not null, 3, old));
        string expected = $"This server runs Ferrox {Ferrox.Content.GameVersion.Number} (protocol {NetProtocol.Version}); you have Ferrox 0.8.0 (protocol {NetProtocol.Version - 1})";
        Assert.Equal(RefusalCode.VersionMismatch, old.Refusal?.Code);
        Assert.Equal(expected, old.Refusal?.Message);
        Assert.Contains(world.Lines, l => l.EndsWith(": " + expected, StringComparison.Ordinal));
        Assert.Equal(0, world.Server.PeopleCount);
    }

    [Fact]
    public void A_full_server_says_so()
    {
        using var world = new ServerWorld(maxPeople: 2);
        using var a = new WireClient(world.Port, name: "A");
        using var b = new WireClient(world.Port, name: "B");
        // Both places must be taken before C connects, or C could be let in ahead of A or B.
        Assert.True(world.StepUntil(() => a.Welcome is not null && b.Welcome is not null, 3, a, b));
        using var c = new WireClient(world.Port, name: "C");
        Assert.True(world.StepUntil(() => c.Lost is not null, 3, a, b, c));
        Assert.Equal(RefusalCode.Full, c.Refusal?.Code);
        Assert.Equal("The server is full (2 of 2 people)", c.Refusal?.Message);
        Assert.Equal(2, world.Server.PeopleCount);
    }

    [Fact]
    public void A_client_that_stops_answering_is_freed_within_five_seconds()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => world.Server.People.Any(p => p.Tank is not null), 3, ana));
        // The reference is taken while Ana is connected, because her entry in People is gone by
        // the time the tank is checked.
        AIPlayer tank = world.Server.People.Single().Tank!;
        // The client is still passed to StepUntil but no longer answers, so the server has to
        // notice by timeout, not by a leave message.
        ana.Answering = false;
        double stopped = world.Host.Now;
        Assert.True(world.StepUntil(() => world.Server.PeopleCount == 0, 6, ana), "still connected 6 s after the client went quiet");
        // Measured in game time. The wait above allows 6 s, longer than the timeout, so this
        // tighter bound decides, with 0.1 s to spare for tick granularity.
        Assert.InRange(world.Host.Now - stopped, 0, NetProtocol.DisconnectTimeoutMs / 1000.0 + 0.1);
        Assert.False(tank.isPerson);
        Assert.DoesNotContain(world.Server.Tanks(), t => t.isPerson);
        Assert.Contains(world.Lines, l => l.StartsWith("leave Ana (timed out", StringComparison.Ordinal));
    }

    [Fact]
    public void People_stay_connected_while_the_engine_is_paused()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => ana.OwnTank is not null, 3, ana));
        world.Host.Engine.Paused = true;
        // 8 * 60 ticks are 8 seconds, all spent with the engine paused, so the connection lasts
        // only if the network is served apart from game time.
        world.Step(8 * 60, ana); // longer than the transport's timeout
        world.Host.Engine.Paused = false;
        // Ticks after the pause give a late disconnect the chance to show before the connection is
        // checked.
        world.Step(10, ana);
        Assert.True(ana.Connected);
        Assert.Equal(1, world.Server.PeopleCount);
        Assert.NotNull(world.Server.People.Single().Tank);
    }

    [Fact]
    public void A_server_that_closes_tells_its_clients()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => ana.Welcome is not null, 3, ana));
        world.Driver.Close();
        // Only the client is stepped, because the server has already closed; the closing event and
        // the disconnect must have been sent by Close itself. Thirty steps bound the wait.
        for (int i = 0; i < 30 && ana.Lost is null; i++) ana.Step();
        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.Closing && e.Text == "The server closed the match");
        Assert.NotNull(ana.Lost);
        Assert.False(world.Server.IsRunning);
    }
}
