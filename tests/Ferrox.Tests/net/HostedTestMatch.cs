using System.Net;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// A match hosted from the window, as the tests play it: a fresh online-styled game whose scripted player plays the
/// host's tank, with a server on loopback attached to its arena, begun and waited for until the host's tank is in the
/// match. Disposing lets the engine run again if a test stood it still, takes the server off, then ends the game.
/// </summary>
internal sealed class HostedTestMatch : IDisposable
{
    public FreshGame Game { get; }
    public MatchDriver Driver { get; }
    public ServerArena Server { get; }

    public HostedTestMatch(int seed)
    {
        Game = new FreshGame(seed: seed, online: true);
        Driver = new MatchDriver(online: true);
        Driver.Begin();
        Server = ServerArena.Attach(new ServerOptions { Port = 0, Address = IPAddress.Loopback, Name = "Host" });
        bool begun = Game.Host.RunUntil(() => Server.MatchNumber > 0 && GameManager.MainPlayer is { } p && p.gameObject.activeInHierarchy, 30);
        if (!begun) Dispose();
        Assert.True(begun, "the host's match did not begin");
    }

    /// <summary>One tick of the host's game, then each of <paramref name="people"/> takes its turn.</summary>
    public void Step(params WireClient[] people)
    {
        Game.Host.Step();
        Driver.AfterTick();
        foreach (WireClient p in people) p.Step();
    }

    public void Dispose()
    {
        Game.Host.Engine.Paused = false;
        Server.Detach();
        Driver.Dispose();
        Game.Dispose();
    }
}
