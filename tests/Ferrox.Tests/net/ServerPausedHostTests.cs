using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// A host's engine standing still (its pause page) keeps the people's connections, and their messages keep their
/// allowance: the allowance's second runs on the connections' own clock, not on game time, which stands still too.
/// </summary>
public sealed class ServerPausedHostTests
{
    [Fact]
    public void A_persons_messages_are_not_held_back_while_the_host_s_engine_stands_still()
    {
        using var hosted = new HostedTestMatch(seed: 41);
        FreshGame game = hosted.Game;
        ServerArena server = hosted.Server;
        using var ana = new WireClient(server.Port, name: "Ana");
        Assert.True(game.Host.RunUntil(() => { ana.Step(); return ana.OwnTank is not null; }, 10), "the person got no tank");

        // Four seconds standing still: some 240 input packets, twice what one second of the allowance takes.
        game.Host.Engine.Paused = true;
        long inputs = server.Counters.Inputs;
        for (int i = 0; i < 4 * 60; i++)
        {
            ana.Step();
            game.Host.Step();
        }

        Assert.True(ana.Connected, "the person was dropped while the host stood still");
        Assert.Equal(0, server.Counters.RateLimited);
        Assert.True(server.Counters.Inputs - inputs > 200, "the person's inputs were not read while the host stood still: " + (server.Counters.Inputs - inputs));
    }
}
