using System.Diagnostics;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests.Net;

/// <summary>
/// A client's game in process: a fresh headless game whose game scene is built for a join of a server on loopback,
/// with the server stepped in the same loop: ticked in real time (<see cref="Run(Action?, IReadOnlyList{ClientMatch}, double, Func{bool}?, Action?)"/>:
/// the client's transport times out in milliseconds) or in game time as fast as the machine goes
/// (<see cref="Play"/>: the simulated link counts ticks).
/// </summary>
internal sealed class ClientMatch : IDisposable
{
    private readonly FreshGame _game;

    public ClientMatch(int port, string name = "Tester", int latencyMs = 0, int lossPercent = 0, Func<ClientWorld, ClientControls>? controls = null,
        string? gameVersion = null, int seed = 12345, bool scripted = false)
    {
        _game = new FreshGame(seed: seed);
        Engine = _game.Host.Engine;
        // The scripted player drives, and joins again after each death.
        Ferrox.Match.Autopilot.Enabled = scripted;
        Ferrox.Match.Autopilot.RestartAfterDeath = scripted;
        Request = new ClientJoinRequest("127.0.0.1", port, name, 2, 1)
        {
            SimulatedLatencyMs = latencyMs,
            SimulatedLossPercent = lossPercent,
            GameVersion = gameVersion ?? Ferrox.Content.GameVersion.Number,
        };
        ClientValues.Current.PendingJoin = Request;
        Game.RegisterScenes();
        SceneManager.LoadScene(ArenaScene.BuildIndex);
        if (controls is not null) World!.Controls = controls;
    }

    public Engine Engine { get; }

    public ClientJoinRequest Request { get; }

    public HeadlessHost Host => _game.Host;

    /// <summary>The client's world in the scene now, or null once the scene went back to its menus.</summary>
    public ClientWorld? World => Engine.Scene.Roots.FirstOrDefault(r => r.name == "ClientWorld" && !r.IsDestroyed)?.GetComponent<ClientWorld>();

    public ClientMatchPages? Pages => UIHandler.Instance?.GetComponent<ClientMatchPages>();

    public void Step()
    {
        Engine.MakeCurrent();
        Engine.Tick();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps <paramref name="server"/> and every client at 60 ticks a second of real time until <paramref name="until"/>
    /// holds (checked after each tick) or <paramref name="seconds"/> of real time passed; true when it held.
    /// </summary>
    public static bool Run(ClientTestServer? server, IReadOnlyList<ClientMatch> clients, double seconds, Func<bool>? until = null, Action? afterTick = null) =>
        Run(server is null ? null : server.Step, clients, seconds, until, afterTick);

    /// <summary>As above, with the server's tick given as <paramref name="serverTick"/> (a real server's engine).</summary>
    public static bool Run(Action? serverTick, IReadOnlyList<ClientMatch> clients, double seconds, Func<bool>? until = null, Action? afterTick = null)
    {
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            serverTick?.Invoke();
            foreach (ClientMatch c in clients) c.Step();
            afterTick?.Invoke();
            if (until is not null && until()) return true;
            ticks++;
            double ahead = ticks / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }

        return until is null;
    }

    /// <summary>
    /// Steps <paramref name="serverTick"/> and every client in lockstep, as fast as the machine goes, for
    /// <paramref name="seconds"/> of game time or until <paramref name="until"/> holds (checked after each tick, with the
    /// game time played so far); true when it held. The sockets are real, so what a tick sends is read at a later tick's
    /// poll; the transport's own timers count real time and only grow more patient.
    /// </summary>
    public static bool Play(Action serverTick, IReadOnlyList<ClientMatch> clients, double seconds, Func<double, bool> until)
    {
        long ticks = (long)Math.Round(seconds * NetProtocol.TickRate);
        for (long t = 1; t <= ticks; t++)
        {
            serverTick();
            foreach (ClientMatch c in clients) c.Step();
            if (until(t / (double)NetProtocol.TickRate)) return true;
        }

        return false;
    }
}
