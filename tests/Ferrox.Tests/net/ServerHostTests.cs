using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// Hosting from the window: the ordinary online-styled match, played by its own player (here the scripted one), with a
/// server attached. A person joins it: the arena holds twenty tanks, the host's and the person's among them, both
/// shown as people.
/// </summary>
public sealed class ServerHostTests
{
    [Fact]
    public void A_hosted_match_takes_a_person_beside_the_hosts_own_tank()
    {
        using var hosted = new HostedTestMatch(seed: 31);
        FreshGame game = hosted.Game;
        ServerArena server = hosted.Server;
        using var ana = new WireClient(server.Port, name: "Ana");
        for (int i = 0; i < 5 * 60 && !(ana.OwnTank is not null && server.Tanks().Count() == NetProtocol.TanksInArena); i++) hosted.Step(ana);

        Assert.NotNull(ana.OwnTank);
        Assert.Equal(NetProtocol.TanksInArena, server.Tanks().Count());
        Player host = GameManager.MainPlayer!;
        Assert.Contains(host, server.Tanks());
        Assert.Equal(2, server.Tanks().Count(t => t.isPerson || t is Player));

        // The person sees the host's tank as a person, under the host's name.
        for (int i = 0; i < 90; i++) hosted.Step(ana);

        ServerEvent top = ana.Events.Last(e => e.Kind == ServerEventKind.TopList);
        Assert.Contains(top.Rows, r => r.Person && r.Name == host._name);
        Assert.Contains(top.Rows, r => r.Person && r.Name == "Ana");
        Assert.Equal(2, top.Rows.Count(r => r.Person));

        // The host's game-over page ends the match for the person too; the host's next match is theirs as well.
        UIHandler.Instance!.ShowPage(UIHandler.GameOverPage);
        for (int i = 0; i < 3; i++)
        {
            game.Host.Step();
            ana.Step();
        }

        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.MatchEnd);
        Assert.Null(server.People.Single().Tank);
        Assert.True(game.Host.RunUntil(() => { ana.Step(); return server.MatchNumber == 2 && server.People.Single().Tank is not null; }, 30),
            "the host's next match did not take the person");
        Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.MatchStart);
    }
}
