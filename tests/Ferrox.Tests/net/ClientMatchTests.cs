using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Net;

/// <summary>
/// A client joining a server on loopback and playing: its view of every tank stays near the server's with and
/// without simulated latency and loss, a shove the server gives its tank is blended in without a jump, a refusal's
/// message is shown as the server wrote it, a server that closes or vanishes sends the player back to the main page
/// within 5 s with "The server closed the match", leaving frees the place at once, and the own tank's death shows the
/// game-over page and pays twice the score into the player's wallet.
/// </summary>
public sealed class ClientMatchTests
{
    // Drive a slow figure, aim now and then, fire in bursts.
    private static ClientControls Script(ClientWorld w)
    {
        int t = w.InputTick;
        float a = t * 0.02f;
        var drive = t % 200 < 150 ? new Vector2(MathF.Cos(a), MathF.Sin(a * 1.3f)) : Vector2.Zero;
        Vector2 aim = t % 300 < 120 ? new Vector2(MathF.Sin(a), 1f) : Vector2.Zero;
        return new ClientControls(drive, aim, t % 90 < 20);
    }

    public static TheoryData<int, int, double> Links => new()
    {
        // simulated latency each way (ms), loss each way of the unreliable messages (%), real seconds
        { 0, 0, 6 },
        { 50, 5, 12 },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_client_s_view_of_every_tank_stays_near_the_server_s_and_a_shove_is_blended_in(int latencyMs, int lossPercent, double seconds)
    {
        using var server = new ClientTestServer(bots: 3);
        using var client = new ClientMatch(server.Port, latencyMs: latencyMs, lossPercent: lossPercent, controls: Script);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never saw its own tank");
        ClientWorld world = client.World!;
        ClientTestServer.Person person = server.People.Single();

        var serverAt = new Dictionary<int, Vector2>();
        var drawnAt = new Dictionary<int, Vector2>();
        float worstOther = 0f, worstStep = 0f;
        Vector2? lastDrawn = null;
        int ticks = 0, pushedAt = -1, clockTicks = 0;
        ClientMatch.Run(server, [client], seconds, afterTick: () =>
        {
            ticks++;
            serverAt[person.Applied] = new Vector2(person.Tank.Position.X, person.Tank.Position.Y);
            if (ticks == 180)
            {
                ClientTestServer.Push(person, new Vector2(0f, 1f));
                pushedAt = world.InputTick;
            }

            Vector2 drawn = world.OwnPosition!.Value;
            drawnAt[world.InputTick - 1] = drawn;
            if (lastDrawn is Vector2 before) worstStep = MathF.Max(worstStep, Vector2.Distance(before, drawn));
            lastDrawn = drawn;
            // The first snapshots come before there are two to blend: the others are drawn from a moment after.
            if (!world.Clock.Running || ++clockTicks < 30) return;
            foreach (ClientTestServer.Bot bot in server.Bots)
            {
                // The bot as the server had it at the tick the client draws the others at.
                Vector2 truth = BotAt(server.Bots.IndexOf(bot), world.Clock.Tick);
                Vector3 p = world.Tanks[bot.Id].transform.position;
                worstOther = MathF.Max(worstOther, Vector2.Distance(truth, new Vector2(p.X, p.Y)));
            }
        });

        List<float> own = drawnAt.Where(d => serverAt.ContainsKey(d.Key) && Math.Abs(d.Key - pushedAt) > 30)
            .Select(d => Vector2.Distance(d.Value, serverAt[d.Key])).OrderBy(x => x).ToList();
        Assert.True(own.Count > seconds * 40, "too few ticks compared: " + own.Count);
        float p95 = own[(int)(own.Count * 0.95)];
        string figures = $"own tank: p95 {p95:F3}, worst {own[^1]:F3}; other tanks worst {worstOther:F3}; largest step {worstStep:F3}; rtt {world.Connection.RoundTripMs} ms";
        Assert.True(p95 < 0.3f && own[^1] < 1.2f, figures);
        Assert.True(worstOther < 0.6f, figures);
        // A tank drives 0.2 a tick; the shove of 1 unit adds at most a quarter of it in any one tick.
        Assert.True(worstStep < 0.2f + 0.3f, figures);
    }

    // Where the test server's bot number i stands at (fractional) server tick t: circles of radius 6.
    private static Vector2 BotAt(int i, double t)
    {
        var centre = new Vector2(-20f + i * 12f, 5f);
        double a = i * 1.3f + t * (0.2 / 6.0);
        return centre + 6f * new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 0)]
    public void An_own_shot_shows_at_once_and_the_server_s_bullet_takes_its_place_without_a_jump(int latencyMs, int lossPercent)
    {
        using var server = new ClientTestServer(bots: 0);
        bool fire = false;
        using var client = new ClientMatch(server.Port, latencyMs: latencyMs, lossPercent: lossPercent,
            controls: _ => new ClientControls(Vector2.Zero, new Vector2(1f, 1f), fire));
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null));
        ClientMatch.Run(server, [client], 1);
        ClientWorld world = client.World!;
        Assert.Empty(world.Shots);

        fire = true;
        client.Step();
        fire = false;
        // The tick the trigger was pulled, the shot is there: the client's own, not yet the server's.
        KeyValuePair<int, SpriteRenderer> local = Assert.Single(world.Shots);
        Assert.True(local.Key < 0);
        Vector3 last = local.Value.transform.position;
        float speed = Ferrox.Content.TankTypes.Upgrades()[client.Request.TankType].bulletSpeed;
        bool replaced = false;
        ClientMatch.Run(server, [client], 40 / 60.0, afterTick: () =>
        {
            if (world.Shots.Count == 0) return; // flown out
            KeyValuePair<int, SpriteRenderer> shown = Assert.Single(world.Shots);
            replaced |= shown.Key > 0;
            Vector3 now = shown.Value.transform.position;
            Assert.True(Vector3.Distance(now, last) < speed + 0.3f, "the bullet jumped " + Vector3.Distance(now, last) + " units in a tick");
            last = now;
        });
        Assert.True(replaced, "the server's bullet never took the local one's place");
    }

    [Theory]
    [InlineData("9.9.9", 0)]
    [InlineData(null, -1)] // a server of the protocol before this one
    public void A_refused_join_shows_the_server_s_message_then_the_main_page(string? serverGame, int protocolBehind)
    {
        string game = serverGame ?? Ferrox.Content.GameVersion.Number;
        int protocol = NetProtocol.Version + protocolBehind;
        using var server = new ClientTestServer { GameVersion = game, Protocol = protocol };
        using var client = new ClientMatch(server.Port);
        string expected = ServerRefusal.VersionMismatch(game, protocol, Ferrox.Content.GameVersion.Number, NetProtocol.Version).Message;
        Assert.True(ClientMatch.Run(server, [client], 3, () => client.Pages?.Notice.Length > 0), "no notice came");
        // Broken into lines where it meets the notice's width, word for word as the server wrote it.
        Assert.Equal(expected, client.Pages!.Notice.Replace('\n', ' '));
        Assert.Equal(ClientState.Refused, ClientValues.Of(client.Engine)!.LastState);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World is null && UIHandler.Instance?.currentPage == UIHandler.MainPage),
            "not back on the main page");
        Assert.Empty(server.People);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_closes_or_vanishes_sends_the_player_to_the_main_page_within_five_seconds(bool polite)
    {
        var server = new ClientTestServer();
        using var client = new ClientMatch(server.Port, controls: Script);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null));
        ClientMatch.Run(server, [client], 1);
        if (polite) server.Close();
        else server.Vanish();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? notice = null;
        bool back = ClientMatch.Run((ClientTestServer?)null, [client], 6, () =>
        {
            if (client.Pages?.Notice is { Length: > 0 } n) notice = n;
            return client.World is null && UIHandler.Instance?.currentPage == UIHandler.MainPage;
        });
        Assert.True(back, "still not on the main page after " + clock.Elapsed.TotalSeconds + " s");
        Assert.True(clock.Elapsed.TotalSeconds < 5, "back on the main page only after " + clock.Elapsed.TotalSeconds + " s");
        Assert.Equal(ClientConnection.ClosedMessage, notice);
        server.Dispose();
    }

    [Fact]
    public void A_join_asked_for_on_the_main_page_opens_the_networked_match_under_the_name_and_tank_handed_in()
    {
        using var server = new ClientTestServer();
        using var game = new FreshGame();
        Game.RegisterScenes();
        SceneManager.LoadScene(Ferrox.Scenes.ArenaScene.BuildIndex);
        game.Host.Step(3);
        Assert.Equal(UIHandler.MainPage, UIHandler.Instance!.currentPage);

        ClientValues.Join(new ClientJoinRequest("127.0.0.1", server.Port, "Hand\u0007ed in", 4, 3));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 5 && server.People.Count == 0)
        {
            server.Step();
            game.Host.Step();
            Thread.Sleep(5);
        }

        ClientTestServer.Person person = Assert.Single(server.People);
        Assert.Equal(("Handed in", 4, 3), (person.Name, person.Type, person.Skin));
    }

    [Fact]
    public void Leaving_the_match_frees_the_place_on_the_server_at_once()
    {
        using var server = new ClientTestServer();
        using var client = new ClientMatch(server.Port, controls: Script);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null));
        UIHandler.Instance!.LeaveMatch();
        Assert.True(ClientMatch.Run(server, [client], 1, () => server.Disconnects == 1), "the server did not hear the leave");
        Assert.Null(client.World);
        Assert.Equal(UIHandler.MainPage, UIHandler.Instance!.currentPage);
    }

    [Fact]
    public void A_tank_a_new_match_gives_while_the_game_over_page_shows_is_the_player_s_and_its_death_is_paid_too()
    {
        using var server = new ClientTestServer();
        using var client = new ClientMatch(server.Port, controls: Script);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null));
        int before = StoreManager.GetCoins();
        ClientTestServer.Person person = server.People.Single();
        person.Alive = false;
        server.Send(person, new ServerEvent(ServerEventKind.OwnDeath) { Score = 10, Kills = 1 });
        Assert.True(ClientMatch.Run(server, [client], 3, () => client.Pages!.Result == (10, 1, 20) && UIHandler.Instance?.currentPage == UIHandler.GameOverPage),
            "the first death was not shown");

        // A new match begins while the page shows: the server welcomes the person again with a tank of the new match.
        person.TankId = 500;
        person.Alive = true;
        server.Welcome(person);
        Assert.True(ClientMatch.Run(server, [client], 3, () => client.World!.OwnTankId == 500 && client.World.OwnTank is not null), "the new tank was not taken");

        // That tank is destroyed too, before the player pressed Retry: its death is the player's, paid as any other.
        person.Alive = false;
        server.Send(person, new ServerEvent(ServerEventKind.OwnDeath) { Score = 7, Kills = 0 });
        Assert.True(ClientMatch.Run(server, [client], 3, () => client.Pages!.Result == (7, 0, 14)), "the second death was not told");
        Assert.Equal(before + 20 + 14, StoreManager.GetCoins());
        Assert.True(ClientMatch.Run(server, [client], 3, () => UIHandler.Instance?.currentPage == UIHandler.GameOverPage), "no game-over page");
    }

    [Fact]
    public void The_own_tank_s_death_shows_the_game_over_page_and_pays_twice_the_score_into_the_wallet()
    {
        using var server = new ClientTestServer();
        using var client = new ClientMatch(server.Port, controls: Script);
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null));
        int before = StoreManager.GetCoins();
        // Under the pause overlay: the match goes on there, and its end takes the overlay away.
        UIHandler.Instance!.GetComponent<MenuKeys>()!.Pause();
        ClientTestServer.Person person = server.People.Single();
        person.Alive = false;
        // The server's coin figure is not what is paid: twice the score is.
        server.Send(person, new ServerEvent(ServerEventKind.OwnDeath) { Score = 35, Kills = 2, Coins = 99999 });
        Assert.True(ClientMatch.Run(server, [client], 3, () => UIHandler.Instance?.currentPage == UIHandler.GameOverPage), "no game-over page");
        Label[] fields = UIHandler.Instance!.FieldsOf(UIHandler.GameOverPage);
        Assert.Equal(["Score : 35", "Kills : 2", "Coins : 70"], fields.Take(3).Select(f => f.text));
        Assert.Equal(before + 70, StoreManager.GetCoins());
        Assert.Equal((35, 2, 70), client.Pages!.Result);
        Assert.False(UIHandler.Instance.GetComponent<MenuKeys>()!.IsPaused);
        Assert.False(client.Engine.Paused);
    }
}
