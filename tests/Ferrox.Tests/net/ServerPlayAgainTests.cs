using Ferrox.Net;
using Ferrox.Replay;
using Ferrox.Tests.Platform.Prefs;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>
/// A person whose tank died asks to play again: a new tank in the running match a second after the death, a new
/// welcome naming it, and the match's tape (the ask granted at its tick) played again ends in the server's hash. An ask
/// with a tank alive changes nothing.
/// </summary>
public sealed class ServerPlayAgainTests
{
    private static byte[] Ask()
    {
        var w = new NetDataWriter();
        PersonPlayAgain.Write(w);
        return w.CopyData();
    }

    // The tank's last health, taken by its own damage step.
    private static void LastHit(AIPlayer tank)
    {
        tank.health = tank.DamagePerHit;
        System.Collections.IEnumerator hit = tank.makeDamage(false);
        while (hit.MoveNext()) { }
    }

    // The tape played again as the replay does, with the person's tank given its last hit after tick `hitTick`.
    private static ulong PlayWithHit(ServerTape tape, long hitTick)
    {
        ulong hash = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                var engine = new global::Ferrox.Platform.Core.Engine(tape.TickLength, tape.Seed, tape.FirstTick) { Preferences = new global::Ferrox.Platform.InMemoryPreferenceStore() };
                engine.MakeCurrent();
                using var driver = new ServerDriver(tape);
                driver.Begin();
                for (long i = 0; i < tape.Ticks; i++)
                {
                    engine.Tick();
                    if (engine.TickCount == hitTick) LastHit(driver.Server.People.Single().Tank!);
                }

                hash = StateHash.Of(engine.Scene);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 16 * 1024 * 1024);
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        return hash;
    }

    [Fact]
    public void A_dead_person_who_asks_plays_again_in_a_new_tank_and_the_tape_keeps_it()
    {
        using var folder = new TempFolder();
        using var world = new ServerWorld(matchSeconds: 12);
        using var recorder = new ServerRecorder(world.Server, folder.Path);
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => world.Server.People.SingleOrDefault()?.Tank is not null && ana.OwnTank is not null, 3, ana));
        ServerPerson anaP = world.Server.People.Single();
        AIPlayer first = anaP.Tank!;
        ushort firstId = ana.Welcome!.TankId;

        // Asked alive: the same tank, no new welcome.
        ana.SendRaw(Ask(), NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        world.Step(2 * 60, ana);
        Assert.Same(first, anaP.Tank);
        Assert.False(anaP.WantsToPlayAgain);
        Assert.Equal(firstId, ana.Welcome.TankId);

        world.Step(60 + 10, ana); // past the spawn shield
        long deathTick = global::Ferrox.Platform.Core.Engine.Current.TickCount;
        LastHit(first);
        Assert.True(world.StepUntil(() => ana.Events.Any(e => e.Kind == ServerEventKind.OwnDeath), 1, ana), "the death was not told");
        Assert.Null(anaP.Tank);

        // Asked at once: granted only once the second after the death has passed.
        ana.SendRaw(Ask(), NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        world.Step(30, ana);
        Assert.Null(anaP.Tank);
        Assert.True(anaP.WantsToPlayAgain);
        Assert.True(world.StepUntil(() => anaP.Tank is not null, 1, ana), "no new tank came");
        Assert.True(anaP.Tank!.isPerson);
        Assert.Equal(1, world.Server.Tanks().Count(t => t.isPerson));
        Assert.Equal(NetProtocol.TanksInArena, world.Server.Tanks().Count());
        Assert.True(world.StepUntil(() => ana.Welcome.TankId != firstId && ana.OwnTank is not null, 1, ana), "the new tank was not named to the person");
        Assert.Equal(anaP.TankId, ana.Welcome.TankId);

        // The match ends; its tape, the ask on it, plays again to the server's hash.
        Assert.True(world.StepUntil(() => world.Driver.CompletedMatches >= 1, 20, ana), "the match did not end");
        Assert.True(recorder.WaitForWrites());
        ServerTape tape = recorder.LastTape!;
        Assert.Single(tape.Entries, e => e.Kind == ServerTapeEntryKind.PlayAgain);
        // The hit came from outside the match (this test), so the replay takes the same hit at the same tick.
        Assert.Equal(tape.EndHash, PlayWithHit(tape, deathTick));
        Assert.NotEqual(tape.EndHash, ServerReplay.Play(tape));
        ServerTape back = ServerTape.TryParse(tape.ToBytes())!;
        Assert.Equal(tape.Entries, back.Entries);
    }
}
