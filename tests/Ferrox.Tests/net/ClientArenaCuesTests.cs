/*
 * Checks that a networked client turns server messages into the sights of a local match: minimap
 * marks, explosions, the level-up cue, hit flashes and the game-over page. Most tests pair a
 * scripted ClientTestServer with a ClientMatch, wait for the join, change the server's state or
 * send an event, and run both until the client shows the effect. The last test uses the real
 * ServerWorld, where two engines share the process and the right one must be made current before
 * its objects are touched. ClientMatch.Run returns whether its condition was met within the given
 * seconds, so waits are asserted, while plain runs let time pass.
 */
using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Tanks;

namespace Ferrox.Tests.Net;

/// <summary>
/// The client's arena has the cues of a local match, from what the server tells it: the minimap (the own tank, the
/// others in view and those only the top list places, the leader's ring), an explosion where a tank it saw is
/// destroyed, and the level-up line and burst when its own tank's level rises.
/// </summary>
public sealed class ClientArenaCuesTests
{
    /// <summary>
    /// Controls with no movement and no fire, so that the client's own input neither drives its
    /// tank nor adds shots to the scene.
    /// </summary>
    private static ClientControls Still(ClientWorld w) => new(Vector2.Zero, Vector2.Zero, false);

    /// <summary>
    /// The mark's place within its parent without depth, in the same coordinates that
    /// Minimap.MapPoint returns.
    /// </summary>
    private static Vector2 Local(GameObject mark) => new(mark.transform.localPosition.X, mark.transform.localPosition.Y);

    [Fact]
    public void The_minimap_marks_the_own_tank_the_tanks_in_view_those_only_the_top_list_places_and_the_leader()
    {
        using var server = new ClientTestServer(bots: 3);
        using var client = new ClientMatch(server.Port, controls: Still);
        // Joining takes several ticks, and World stays null or without an own tank until then, so
        // the rest of the test may use them only after this wait.
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
        ClientWorld world = client.World!;
        ClientTestServer.Person person = server.People.Single();
        Minimap map = UIHandler.Instance!.gameObject.GetComponentsInChildren<Minimap>(true).Single();
        // A tank far out of the view, known from the top list alone, leads it.
        var far = new Vector2(40f, 40f);
        // The far tank is in no snapshot, so its row must carry its position. It holds the first
        // row and the higher score, 300 against 0, which makes it the leader.
        server.Send(person, new ServerEvent(ServerEventKind.TopList)
        {
            Rows = [new ServerTopRow("Far", 300, false, 77, far.X, far.Y), new ServerTopRow("Tester", 0, true, person.TankId)],
        });
        // Three bots in view plus the far tank make four; the own tank has its own mark and is not
        // counted here.
        Assert.True(ClientMatch.Run(server, [client], 3, () => map.ShownOpponents == server.Bots.Count + 1), "others shown: " + map.ShownOpponents);
        ClientMatch.Run(server, [client], 0.2);

        Assert.True(map.gameObject.activeInHierarchy, "no minimap on the gameplay page");
        float[] bounds = world.Prediction.Bounds!;
        Vector2 size = map.area.size;
        // Expected places come from the map's own projection, so the test checks which world
        // position each mark received, not the projection formula.
        Vector2 Expected(Vector2 at) => Minimap.MapPoint(new Vector3(at, 0f), bounds, size);
        Assert.True(map.playerMark.activeSelf);
        Assert.True(Vector2.Distance(Expected(world.OwnPosition!.Value), Local(map.playerMark)) < 0.01f);
        Assert.True(map.leaderMark.activeSelf);
        Assert.True(Vector2.Distance(Expected(far), Local(map.leaderMark)) < 0.01f, "the leader's ring is not on the far tank");
        // Inactive children are left out, so a hidden dot that happens to lie in the right place
        // cannot satisfy the checks.
        List<Vector2> dots = map.dots.Children.Where(d => d.activeSelf).Select(Local).ToList();
        Assert.Contains(dots, d => Vector2.Distance(d, Expected(far)) < 0.01f);
        foreach (ClientTestServer.Bot bot in server.Bots)
        {
            // Placed in the page's step, which may come before the world's drawing of this tick: a tick's travel apart at most.
            Vector3 drawn = world.Tanks[bot.Id].transform.position;
            Assert.Contains(dots, d => Vector2.Distance(d, Expected(new Vector2(drawn.X, drawn.Y))) < 1.5f);
        }
    }

    [Fact]
    public void A_tank_destroyed_in_view_explodes_where_it_was_drawn_though_its_puppet_went_first()
    {
        using var server = new ClientTestServer(bots: 2);
        using var client = new ClientMatch(server.Port, controls: Still);
        // Three tanks are the own one and the two bots.
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.Tanks.Count == 3), "the client never saw the tanks");
        ClientWorld world = client.World!;
        ClientArenaCues cues = world.gameObject.GetComponent<ClientArenaCues>()!;
        ClientTestServer.Bot victim = server.Bots[0];
        // The snapshots drop it before the reliable kill event comes.
        server.Bots.Remove(victim);
        Vector2 lastDrawn = Vector2.Zero;
        // Remembers where the puppet was last drawn. Once the puppet is gone the lookup fails and
        // the last value stays, which is the place the explosion is compared with.
        void Watch()
        {
            if (world.Tanks.TryGetValue(victim.Id, out PuppetTank? t)) lastDrawn = new Vector2(t.transform.position.X, t.transform.position.Y);
        }

        // Called once before the run, so a position is known even if the puppet disappears in the
        // first tick.
        Watch();
        Assert.True(ClientMatch.Run(server, [client], 2, () => !world.Tanks.ContainsKey(victim.Id), Watch), "the puppet stayed");
        // Text names the killer, while Other and Id belong to the destroyed tank. The client has
        // to place the blast from the id alone, as the puppet no longer exists.
        server.Send(server.People.Single(), new ServerEvent(ServerEventKind.Kill) { Text = "Tester", Other = "Bot", Id = victim.Id });
        Assert.True(ClientMatch.Run(server, [client], 2, () => cues.Explosions == 1), "no explosion");
        GameObject blast = world.PuppetParent!.Children.Single(c => c.name.StartsWith("Explosion", StringComparison.Ordinal));
        Assert.True(Vector2.Distance(new Vector2(blast.transform.position.X, blast.transform.position.Y), lastDrawn) < 0.3f,
            "exploded at " + blast.transform.position + ", the tank was last drawn at " + lastDrawn);
        // A kill of a tank never seen shows nothing.
        server.Send(server.People.Single(), new ServerEvent(ServerEventKind.Kill) { Text = "Tester", Other = "Nobody", Id = 999 });
        // There is no event to wait for when nothing should happen, so a fixed half second gives a
        // wrong explosion time to appear.
        ClientMatch.Run(server, [client], 0.5);
        Assert.Equal(1, cues.Explosions);
        // A server that tells one kill of a tank in view many times shows one explosion, not one an event.
        ClientTestServer.Bot seen = server.Bots[0];
        Assert.True(world.Tanks.ContainsKey(seen.Id), "the other bot is not in view");
        // The bot stays in server.Bots, so its snapshots go on and its puppet does not vanish
        // between events. The 40 messages may therefore raise the count from 1 to 2 and no
        // further.
        for (int i = 0; i < 40; i++) server.Send(server.People.Single(), new ServerEvent(ServerEventKind.Kill) { Text = "Tester", Other = "Bot", Id = seen.Id });
        ClientMatch.Run(server, [client], 0.5);
        Assert.Equal(2, cues.Explosions);
    }

    [Fact]
    public void The_own_tank_s_level_rising_shows_the_level_up_line_and_burst_but_its_first_sight_does_not()
    {
        using var server = new ClientTestServer(bots: 1);
        using var client = new ClientMatch(server.Port, controls: Still);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
        ClientTestServer.Person person = server.People.Single();
        ClientWorld world = client.World!;
        LevelUpCue cue = UIHandler.Instance!.gameObject.GetComponentsInChildren<LevelUpCue>(true).Single();
        // Half a second of snapshots follows the join, so a cue wrongly started by the first known
        // level would be seen here.
        ClientMatch.Run(server, [client], 0.5);
        Assert.False(cue.Showing, "the first sight of the tank was taken for a level-up");

        // The cue depends on a rise from a level the client already knows, which is why the level
        // changes after the quiet period above.
        person.Level = 2;
        Assert.True(ClientMatch.Run(server, [client], 2, () => cue.Showing), "no level-up line");
        Assert.Equal(LevelUpCue.TextFor(2), cue.label.text);
        // The burst is looked up below the own tank's object, which also proves that it is
        // attached to that tank.
        GameObject? burst = world.Tanks[world.OwnTankId].gameObject.FindChild(ClientArenaCues.BurstName);
        Assert.NotNull(burst);
    }

    [Fact]
    public void The_own_tank_s_death_explodes_in_the_arena_and_the_game_over_page_follows_a_second_later()
    {
        using var server = new ClientTestServer(bots: 1);
        using var client = new ClientMatch(server.Port, controls: Still);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
        ClientWorld world = client.World!;
        ClientArenaCues cues = world.gameObject.GetComponent<ClientArenaCues>()!;
        ClientTestServer.Person person = server.People.Single();
        person.Alive = false;
        server.Send(person, new ServerEvent(ServerEventKind.Kill) { Text = "Bot10", Other = person.Name, Id = person.TankId });
        // The kill event causes the explosion and the own-death event brings the result for the
        // page; both are sent, in this order.
        server.Send(person, new ServerEvent(ServerEventKind.OwnDeath) { Score = 10, Kills = 1 });
        Assert.True(ClientMatch.Run(server, [client], 2, () => client.Pages!.Result is not null), "the death was not told");
        Assert.Equal(1, cues.Explosions);
        // The result is already known here, yet the gameplay page must stay, since switching at
        // once would hide the arena and its explosion.
        Assert.Equal(UIHandler.GameplayPage, UIHandler.Instance!.currentPage);
        Assert.True(world.PuppetParent!.activeInHierarchy, "the arena is hidden while its explosion plays");
        // The delay is measured on the client's game clock from the tick in which the result was
        // found, with 0.1 s of tolerance either way.
        double at = client.Engine.Now;
        Assert.True(ClientMatch.Run(server, [client], 3, () => UIHandler.Instance?.currentPage == UIHandler.GameOverPage), "no game-over page");
        Assert.InRange(client.Engine.Now - at, ClientMatchPages.GameOverDelaySeconds - 0.1, ClientMatchPages.GameOverDelaySeconds + 0.1);
    }

    [Fact]
    public void A_hit_flashes_the_own_tank_white_with_its_gauge_and_tints_another_red_but_a_first_sight_does_not()
    {
        using var server = new ClientTestServer(bots: 1);
        using var client = new ClientMatch(server.Port, controls: Still);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null && client.World.Tanks.Count == 2), "the client never joined");
        // Leaves time for a false hit from the tanks' first snapshots to show before the zero
        // counts are checked.
        ClientMatch.Run(server, [client], 0.3);
        ClientWorld world = client.World!;
        PuppetTank own = world.Tanks[world.OwnTankId];
        PuppetTank bot = world.Tanks[server.Bots[0].Id];
        HealthGauge gauge = client.Pages!.Parts.Health;
        Assert.Equal((0, 0), (own.Hits, bot.Hits));
        Assert.Equal(0f, gauge.FlashNow());

        // Each tank's health is lowered once, to 96 and 75. Hits counts the drops and not their
        // size, so both counts must become 1.
        server.People.Single().Health = 96f;
        server.Bots[0].Health = 75f;
        // The conditions must hold in the same tick, because the gauge's flash is above zero just
        // for a short while.
        Assert.True(ClientMatch.Run(server, [client], 2, () => own.Hits == 1 && bot.Hits == 1 && gauge.FlashNow() > 0f),
            $"hits shown: own {own.Hits}, other {bot.Hits}, gauge flash {gauge.FlashNow()}");
        Assert.True(own.gameObject.GetComponent<HitFlash>()!.AlphaNow() > 0f, "the own tank did not flash");
        // The lowered health stays the same for another second; the counts must stay at 1, as a
        // hit is a change and not a low value.
        ClientMatch.Run(server, [client], 1);
        Assert.Equal((1, 1), (own.Hits, bot.Hits));
    }

    [Fact]
    public void Against_the_game_s_own_server_a_computer_tank_destroyed_in_view_explodes()
    {
        using var server = new ServerWorld(seed: 44);
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
        }

        // Not a using declaration, because the client must be disposed while its own engine is
        // current; the finally block sees to that.
        var client = new ClientMatch(server.Port, "Watcher", controls: Still);
        try
        {
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
            ClientWorld world = client.World!;
            ClientArenaCues cues = world.gameObject.GetComponent<ClientArenaCues>()!;
            AIPlayer mine = server.Server.People.Single().Tank!;
            // Tanks driven by people are AIPlayer objects too, so the type alone would not exclude
            // the watcher's own tank.
            AIPlayer prey = server.Server.Tanks().OfType<AIPlayer>().First(t => !t.isPerson);
            server.Host.Engine.MakeCurrent();
            // Eight units beside the watcher's tank brings the prey into the client's view.
            prey.transform.position = mine.transform.position + new Vector3(8f, 0f, 0f);
            ushort preyId = 0;
            Assert.True(ClientMatch.Run(ServerTick, [client], 3, () =>
            {
                // When nothing matches, FirstOrDefault gives a default pair whose key is 0, so 0
                // stands for "not found yet". The own tank is excluded in case it bears the same
                // name.
                preyId = world.Tanks.FirstOrDefault(t => t.Value.ShownName == prey._name && t.Key != world.OwnTankId).Key;
                return preyId != 0;
            }), "the computer tank never came into view");

            // Other computer tanks may also be destroyed in this live match, so the test compares
            // with a count taken now instead of expecting an exact number.
            int before = cues.Explosions;
            server.Host.Engine.MakeCurrent();
            // Health equal to one hit's damage makes the next hit fatal.
            prey.health = prey.DamagePerHit;
            System.Collections.IEnumerator hit = prey.makeDamage(false);
            // Steps the damage routine to its end by hand, so the tank dies at once without
            // waiting for the routine's pauses.
            while (hit.MoveNext()) { }
            // Read before any further tick, since the puppet is gone once the kill reaches the
            // client.
            Vector3 drawn = world.Tanks[preyId].transform.position;
            bool Exploded() => world.PuppetParent!.Children.Any(c =>
                c.name.StartsWith("Explosion", StringComparison.Ordinal) && Vector3.Distance(c.transform.position, drawn) < 2f);
            Assert.True(ClientMatch.Run(ServerTick, [client], 3, Exploded), "no explosion where the tank died");
            Assert.True(cues.Explosions > before);
        }
        finally
        {
            client.Engine.MakeCurrent();
            client.Dispose();
            // The server's using declaration disposes it after this block, so its engine has to be
            // current again by then.
            server.Host.Engine.MakeCurrent();
        }
    }
}
