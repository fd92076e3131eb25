using System.Net;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>What happens to people in the match: a death, a kill, a new match, and the answer to a LAN query.</summary>
public sealed class ServerMatchTests
{
    [Fact]
    public void A_persons_death_tells_them_their_score_kills_and_coins_and_frees_their_tank()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        using var bo = new WireClient(world.Port, name: "Bo");
        Assert.True(world.StepUntil(() => world.Server.People.All(p => p.Tank is not null) && world.Server.PeopleCount == 2, 3, ana, bo));
        ServerPerson anaP = world.Server.People.Single(p => p.Name == "Ana");
        ServerPerson boP = world.Server.People.Single(p => p.Name == "Bo");
        AIPlayer anaTank = anaP.Tank!, boTank = boP.Tank!;
        world.Step(3 * 60 + 10, ana, bo); // past the spawn shields

        // Bo takes a computer tank's last health, then Ana's: each death goes through the tanks' own damage code.
        AIPlayer prey = world.Server.Tanks().OfType<AIPlayer>().First(t => !t.isPerson);
        Kill(prey, boTank);
        anaTank.Score = 120;
        Kill(anaTank, boTank);
        world.Step(2, ana, bo);

        ServerEvent death = Assert.Single(ana.Events, e => e.Kind == ServerEventKind.OwnDeath);
        Assert.Equal((120, 0, 240), (death.Score, death.Kills, death.Coins));
        Assert.DoesNotContain(bo.Events, e => e.Kind == ServerEventKind.OwnDeath);
        Assert.Contains(bo.Events, e => e.Kind == ServerEventKind.Kill && e.Text == "Bo" && e.Other == "Ana");
        Assert.Equal(2, boP.Kills);
        Assert.Null(anaP.Tank);
        Assert.False(anaTank.isPerson);
        Assert.Equal(1, world.Server.Tanks().Count(t => t.isPerson));
        Assert.Contains(world.Lines, l => l == "death Ana score 120 kills 0 by Bo");
        // Ana is still connected, without a tank, and may leave and join again.
        Assert.True(ana.Connected);
    }

    [Fact]
    public void A_new_match_gives_everyone_on_the_server_a_new_tank_and_tells_them()
    {
        using var world = new ServerWorld(matchSeconds: 5);
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => ana.Welcome is not null, 3, ana));
        Assert.True(world.StepUntil(() => world.Server.MatchNumber == 2 && world.Server.People.Single().Tank is not null, 8, ana));
        world.Step(3, ana);
        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.MatchEnd);
        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.MatchStart && e.Score == 5);
        Assert.Contains(world.Lines, l => l.StartsWith("match 1 ended after 5 s", StringComparison.Ordinal));
        // The welcome comes again with the new match's tank.
        Assert.NotNull(ana.OwnTank);
        Assert.True(ana.OwnTank!.Value.Person);
    }

    [Fact]
    public void A_lan_query_is_answered_with_the_servers_name_people_and_port()
    {
        using var world = new ServerWorld(maxPeople: 6);
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => world.Server.PeopleCount == 1, 3, ana));

        var listener = new EventBasedNetListener();
        ServerInfo? info = null;
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) => info = ServerInfo.TryRead(reader);
        var asker = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        Assert.True(asker.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        try
        {
            var w = new NetDataWriter();
            new ServerQuery(NetProtocol.Version, 4242).Write(w);
            asker.SendUnconnectedMessage(w, new IPEndPoint(IPAddress.Loopback, world.Port));
            for (int i = 0; i < 60 && info is null; i++)
            {
                world.Step(ana);
                asker.ManualUpdate(16);
                asker.PollEvents();
            }

            Assert.NotNull(info);
            Assert.Equal(("Test server", 1, 6, world.Port, NetProtocol.Version, 4242L), (info.Name, info.People, info.MaxPeople, info.Port, info.ProtocolVersion, info.Stamp));
        }
        finally
        {
            asker.Stop();
        }
    }

    [Fact]
    public void Computer_tanks_turn_on_a_person_who_hits_them_and_go_for_the_nearest_person_in_sight()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        using var bo = new WireClient(world.Port, name: "Bo");
        Assert.True(world.StepUntil(() => world.Server.PeopleCount == 2 && world.Server.People.All(p => p.Tank is not null), 3, ana, bo));
        AIPlayer anaTank = world.Server.People.Single(p => p.Name == "Ana").Tank!;
        AIPlayer boTank = world.Server.People.Single(p => p.Name == "Bo").Tank!;
        boTank.transform.position = new System.Numerics.Vector3(40f, 40f, 0f);
        world.Step(3 * 60 + 10, ana, bo); // past the spawn shields
        // Two computer tanks in play (not a pooled one the director is about to put down somewhere else).
        AIPlayer[] computers = world.Server.Tanks().OfType<AIPlayer>().Where(t => !t.isPerson && t.isActive && t.gameObject.activeInHierarchy && t.health > 0f).Take(2).ToArray();
        AIPlayer hunter = computers[0], passer = computers[1];

        // A person's shot that hits scores for the person, and the tank hit turns on the shooter (not on the bullet).
        hunter.speed = 0f;
        passer.speed = 0f;
        // A ram's push (a half-second move) may be carrying any of them: it would put the tank back on its way.
        foreach (AIPlayer t in new[] { hunter, passer, anaTank, boTank }) Ferrox.Platform.Tweens.Tween.Kill(t.transform);
        passer.transform.position = new System.Numerics.Vector3(-40f, -40f, 0f);
        hunter.transform.position = new System.Numerics.Vector3(0f, 0f, 0f);
        anaTank.transform.position = new System.Numerics.Vector3(0f, -6f, 0f);
        anaTank.transform.rotation = System.Numerics.Quaternion.Identity; // facing up, at the hunter
        world.Step(ana, bo);
        int score = anaTank.Score;
        float health = hunter.health;
        Assert.NotEmpty(anaTank.canonRefs);
        anaTank.canonRefs[0].generateBullet();
        Assert.True(world.StepUntil(() => hunter.health < health, 1, ana, bo),
            "the person's bullet never hit: the hunter at " + hunter.transform.position + ", the person at " + anaTank.transform.position);
        Assert.Equal(score + Bullet.HitScore, anaTank.Score);
        Assert.Same(anaTank.gameObject, hunter.target);

        // A computer tank driving into sight does not take the tank's attention from the person beside it.
        passer.transform.position = new System.Numerics.Vector3(5f, 0f, 0f);
        world.Step(3, ana, bo);
        Assert.Same(anaTank.gameObject, hunter.target);

        // A person coming into sight farther away than Ana leaves it on Ana; one coming nearer takes it.
        boTank.transform.position = new System.Numerics.Vector3(-7f, 0f, 0f);
        world.Step(3, ana, bo);
        Assert.Same(anaTank.gameObject, hunter.target);
        boTank.transform.position = new System.Numerics.Vector3(40f, -40f, 0f);
        world.Step(3, ana, bo);
        boTank.transform.position = new System.Numerics.Vector3(-3f, 0f, 0f);
        world.Step(3, ana, bo);
        Assert.Same(boTank.gameObject, hunter.target);
    }

    // Health down to one hit, the hit credited to the shooter, then the tank's own damage step.
    private static void Kill(AIPlayer victim, AIPlayer shooter)
    {
        victim.health = victim.DamagePerHit;
        victim.lastHitBy = shooter;
        System.Collections.IEnumerator hit = victim.makeDamage(false);
        while (hit.MoveNext()) { }
    }
}
