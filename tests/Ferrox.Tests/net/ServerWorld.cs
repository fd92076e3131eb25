using System.Net;
using Ferrox.Net;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Net;

/// <summary>
/// A dedicated server in this process on a free loopback port, on a seeded headless engine of its own, stepped with
/// its clients tick by tick in game time. Disposing it closes the server and fails the test on any exception a
/// component step logged.
/// </summary>
internal sealed class ServerWorld : IDisposable
{
    private readonly FreshGame _game;

    public ServerWorld(int maxPeople = NetProtocol.DefaultMaxPeople, double matchSeconds = ServerDriver.DefaultMatchSeconds, int seed = 23,
        int nameIds = ushort.MaxValue)
    {
        _game = new FreshGame(seed: seed, online: true);
        Driver = new ServerDriver(new ServerOptions
        {
            Port = 0,
            Address = IPAddress.Loopback,
            MaxPeople = maxPeople,
            Name = "Test server",
            Log = Lines.Add,
            NameIds = nameIds,
        }, matchSeconds);
        Driver.Begin();
        // Until the director has placed its first tanks, the match has not begun.
        Assert.True(Host.RunUntil(() => Server.MatchNumber > 0, 10), "the first match did not begin:\n" + string.Join("\n", Host.Log!.ErrorLines.Take(5)) + string.Join("\n", Lines));
    }

    public HeadlessHost Host => _game.Host;

    public ServerDriver Driver { get; }

    public ServerArena Server => Driver.Server;

    public List<string> Lines { get; } = [];

    public int Port => Server.Port;

    /// <summary>One server tick, then one tick of each client.</summary>
    public void Step(params WireClient[] clients) => Step(1, clients);

    public void Step(int ticks, params WireClient[] clients)
    {
        for (int i = 0; i < ticks; i++)
        {
            Host.Step();
            Driver.AfterTick();
            foreach (WireClient c in clients) c.Step();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time; true when it held.</summary>
    public bool StepUntil(Func<bool> done, double seconds, params WireClient[] clients)
    {
        for (int i = 0; i < seconds * NetProtocol.TickRate; i++)
        {
            if (done()) return true;
            Step(clients);
        }

        return done();
    }

    public void Dispose()
    {
        Driver.Dispose();
        _game.Dispose();
    }
}
