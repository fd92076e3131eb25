using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Ferrox.Frontend;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// Clients against the game's own dedicated server on loopback, in game time: with 100 ms of round trip and 5 % of
/// the unreliable messages lost each way, 99 in 100 of every client's views of the tanks it sees stay within a unit of
/// the server's (the others of where the server had them at the moment drawn, the own tank of where the server had it
/// after the same input, away from walls and shoves, which the input cannot tell), through a join in mid-match and a
/// leave; a server that closes sends every client to the main page with
/// "The server closed the match" within 5 s; a version mismatch is refused with the server's message shown as it is;
/// and a client process killed with kill -9 has its tank freed within 5 s.
/// The views are played in game time, server and clients stepped in lockstep as fast as the machine goes, the link's
/// delays counted in ticks; the closing and the kill are timed in real time, as the transport's timeouts are.
/// Each server and client has a free loopback port of its own, so other tests may run beside these.
/// </summary>
public sealed class ClientServerTests
{
    /// <summary>World units a client's view of another tank may be from the server's (a tank is about one unit long).</summary>
    public const float StatedDistance = 1f;



    private const int LatencyMs = 50;
    private const int LossPercent = 5;

    [Fact]
    public void Two_clients_play_twenty_seconds_and_see_every_tank_where_the_server_has_it() => Play(clients: 2, seconds: 20);

    [Fact]
    [Trait(TestCategory.Key, TestCategory.Soak)]
    public void Four_clients_play_three_minutes_and_see_every_tank_where_the_server_has_it() => Play(clients: 4, seconds: 180);

    private static void Play(int clients, double seconds)
    {
        using var server = new ServerWorld(seed: 31);
        var truth = new Dictionary<int, Dictionary<ushort, Vector2>>();
        var ownTruth = new Dictionary<ushort, Dictionary<int, Vector2>>();
        var nearest = new Dictionary<ushort, Dictionary<int, float>>();
        var entities = (ServerEntities)typeof(ServerArena).GetField("_entities", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(server.Server)!;
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
            int label = (int)server.Host.Engine.TickCount - 1;
            if (label % 2 == 0) truth[label] = entities.All.Where(e => e.Kind == WireEntityKind.Tank).ToDictionary(e => e.Id, e => new Vector2(e.X, e.Y));
            foreach (ServerPerson p in server.Server.People)
            {
                if (p.Tank is not { } t) continue;
                if (!ownTruth.TryGetValue(p.TankId, out var byInput)) ownTruth[p.TankId] = byInput = [];
                byInput[p.Driver.LastAppliedTick] = new Vector2(t.transform.position.X, t.transform.position.Y);
                // How near the closest other tank came: a tank that touches this one shoves it.
                var me = new Vector2(t.transform.position.X, t.transform.position.Y);
                float near = float.PositiveInfinity;
                foreach (WireEntity e in entities.All)
                {
                    if (e.Kind == WireEntityKind.Tank && e.Id != p.TankId) near = MathF.Min(near, Vector2.Distance(me, new Vector2(e.X, e.Y)));
                }

                if (!nearest.TryGetValue(p.TankId, out var nearByInput)) nearest[p.TankId] = nearByInput = [];
                nearByInput[p.Driver.LastAppliedTick] = near;
            }
        }

        var playing = new List<ClientMatch>();
        var joined = new List<ClientMatch>();
        try
        {
            // All but the last join at once; the last joins a third of the way in, and the first leaves two thirds in.
            for (int i = 0; i < clients - 1; i++) playing.Add(Join(server.Port, i));
            var other = new List<float>();
            var own = new List<float>();
            var drawnOwn = new Dictionary<ushort, Dictionary<int, Vector2>>();
            var apart = new List<float>();
            ClientMatch? leaver = null;
            ushort leaverTank = 0;
            double leftAt = double.NaN;
            ClientMatch.Play(ServerTick, playing, seconds, until: now =>
            {
                if (joined.Count == 0 && now >= seconds / 3)
                {
                    ClientMatch late = Join(server.Port, clients - 1);
                    playing.Add(late);
                    joined.Add(late);
                }

                if (leaver is null && now >= seconds * 2 / 3)
                {
                    leaver = playing[0];
                    leaverTank = leaver.World!.OwnTankId;
                    leaver.Engine.MakeCurrent();
                    // Back on the main page it plays no local match.
                    Ferrox.Match.Autopilot.Enabled = false;
                    UIHandler.Instance!.LeaveMatch();
                    leaver.Engine.Tick();
                    leftAt = now;
                }

                if (leaver is not null && !double.IsNaN(leftAt) && now - leftAt > 1.0)
                {
                    Assert.DoesNotContain(server.Server.People, p => p.TankId == leaverTank && p.Name == "Client0");
                    foreach (ClientMatch c in playing.Where(c => c != leaver && c.World is not null))
                    {
                        Assert.False(c.World!.State.ContainsKey(leaverTank) && c.World.NameOf(c.World.State[leaverTank].NameId).Name == "Client0",
                            "a client still shows the tank of the person who left a second ago");
                    }

                    leftAt = double.NaN;
                }

                foreach (ClientMatch c in playing)
                {
                    if (c == leaver) continue;
                    Measure(c, truth, drawnOwn, other);
                }

                return false;
            });

            foreach ((ushort tank, Dictionary<int, Vector2> byInput) in drawnOwn)
            {
                if (!ownTruth.TryGetValue(tank, out var serverByInput)) continue;
                foreach ((int input, Vector2 drawn) in byInput)
                {
                    // A respawn places the tank anew: not a view to measure.
                    if (!serverByInput.TryGetValue(input, out Vector2 s) || Vector2.Distance(s, drawn) >= 4f) continue;
                    // Against a wall the server's tank does not follow its person's stick (the wall's contact turns it),
                    // and a tank that rams it shoves it for a while: neither is in the input, both are known a round trip
                    // later and blended in, so those views are counted apart.
                    if (NearWall(s) || Shoved(nearest[tank], input)) apart.Add(Vector2.Distance(s, drawn));
                    else own.Add(Vector2.Distance(s, drawn));
                }
            }

            // A mark over a tank means a person drives it: every client's tank shows it to the others, no computer tank does.
            var people = playing.Where(c => c != leaver).Select(c => c.Request.Name).ToHashSet();
            foreach (ClientMatch c in playing.Where(c => c != leaver && c.World is not null))
            {
                foreach (PuppetTank t in c.World!.Tanks.Values)
                {
                    Assert.True(t.ShowsPerson == people.Contains(t.ShownName), t.ShownName + (t.ShowsPerson ? " shows" : " lacks") + " the person mark");
                }
            }

            Assert.True(joined.Count == 1 && joined[0].World?.OwnTank is not null || joined[0].Pages?.Result is not null, "the late client never played");
            Assert.True(other.Count > seconds * 60, "too few views of other tanks measured: " + other.Count);
            Assert.True(own.Count > seconds * 30, "too few views of own tanks measured: " + own.Count);
            other.Sort();
            own.Sort();
            string figures = $"others: p99 {other[(int)(other.Count * 0.99)]:F3}, worst {other[^1]:F3} ({other.Count} views); " +
                $"own: p50 {own[own.Count / 2]:F3} p90 {own[(int)(own.Count * 0.9)]:F3} p99 {own[(int)(own.Count * 0.99)]:F3}, worst {own[^1]:F3} ({own.Count}); rtt {playing[^1].World?.Connection.RoundTripMs} ms; " +
                $"own against a wall or shoved: {apart.Count} views, worst {(apart.Count > 0 ? apart.Max() : 0f):F3}";
            Console.WriteLine("client views: " + figures);
            Assert.True(other[(int)(other.Count * 0.99)] < StatedDistance && own[(int)(own.Count * 0.99)] < StatedDistance, figures);
        }
        finally
        {
            foreach (ClientMatch c in playing)
            {
                c.Engine.MakeCurrent();
                c.Dispose();
            }

            server.Host.Engine.MakeCurrent();
        }
    }

    // Another tank came within 2 units of the own one in the 40 inputs up to this one (a shove lasts about that long).
    private static bool Shoved(Dictionary<int, float> nearByInput, int input)
    {
        for (int i = input - 40; i <= input; i++)
        {
            if (nearByInput.TryGetValue(i, out float d) && d < 2f) return true;
        }

        return false;
    }

    // Within 4 units of the arena's edge (the rectangle a tank's centre keeps to).
    private static bool NearWall(Vector2 p)
    {
        float[] b = Ferrox.Scenes.ArenaParts.Bounds();
        return p.X > b[0] - 4f || p.X < b[1] + 4f || p.Y > b[2] - 4f || p.Y < b[3] + 4f;
    }

    private static ClientMatch Join(int port, int n)
    {
        return new ClientMatch(port, "Client" + n, LatencyMs, LossPercent, seed: 500 + n, scripted: true);
    }

    // One client's view now against the server's: every other tank it draws at the tick it draws them at, and its own
    // tank against where the server had it after the same input.
    private static void Measure(ClientMatch c, Dictionary<int, Dictionary<ushort, Vector2>> truth,
        Dictionary<ushort, Dictionary<int, Vector2>> drawnOwn, List<float> other)
    {
        ClientWorld? w = c.World;
        if (w is null || !w.Clock.Running) return;
        double at = w.Clock.Tick;
        int lo = (int)Math.Floor(at / 2) * 2;
        if (truth.TryGetValue(lo, out var a) && truth.TryGetValue(lo + 2, out var b))
        {
            foreach ((ushort id, PuppetTank tank) in w.Tanks)
            {
                if (id == w.OwnTankId || !a.TryGetValue(id, out Vector2 pa) || !b.TryGetValue(id, out Vector2 pb)) continue;
                if (Vector2.Distance(pa, pb) > 2f) continue; // placed anew (a respawn), not driven
                Vector2 expected = Vector2.Lerp(pa, pb, (float)((at - lo) / 2));
                other.Add(Vector2.Distance(expected, new Vector2(tank.transform.position.X, tank.transform.position.Y)));
            }
        }

        // The server applies an input a little after the client drew it: compared once the server has.
        if (w.OwnPosition is Vector2 drawn)
        {
            if (!drawnOwn.TryGetValue(w.OwnTankId, out var mine)) drawnOwn[w.OwnTankId] = mine = [];
            mine[w.InputTick - 1] = drawn;
        }
    }

    [Fact]
    public void A_server_that_closes_sends_its_clients_to_the_main_page_within_five_seconds()
    {
        var server = new ServerWorld(seed: 32);
        var clients = new List<ClientMatch> { Join(server.Port, 0), Join(server.Port, 1) };
        try
        {
            void ServerTick() { server.Host.Step(); server.Driver.AfterTick(); }
            Assert.True(ClientMatch.Run(ServerTick, clients, 8, () => clients.All(c => c.World?.OwnTank is not null)), "the clients did not join");
            ClientMatch.Run(ServerTick, clients, 1);
            server.Host.Engine.MakeCurrent();
            server.Server.Close();
            ServerTick();
            var clock = Stopwatch.StartNew();
            var notices = new string?[clients.Count];
            bool back = ClientMatch.Run((Action?)null, clients, 6, () =>
            {
                for (int i = 0; i < clients.Count; i++)
                {
                    if (clients[i].Pages?.Notice is { Length: > 0 } n) notices[i] = n;
                }

                return clients.All(c => c.World is null);
            });
            ClientMatch.Run((Action?)null, clients, 0.1);
            Assert.True(back && clock.Elapsed.TotalSeconds < 5, "back on the main page: " + back + " after " + clock.Elapsed.TotalSeconds + " s");
            Assert.All(notices, n => Assert.Equal(ClientConnection.ClosedMessage, n));
            foreach (ClientMatch c in clients)
            {
                c.Engine.MakeCurrent();
                Assert.Equal(UIHandler.MainPage, UIHandler.Instance!.currentPage);
            }
        }
        finally
        {
            foreach (ClientMatch c in clients)
            {
                c.Engine.MakeCurrent();
                c.Dispose();
            }

            server.Host.Engine.MakeCurrent();
            server.Dispose();
        }
    }

    [Fact]
    public void A_client_of_another_version_is_refused_and_shows_the_server_s_message()
    {
        using var server = new ServerWorld(seed: 33);
        using var client = new ClientMatch(server.Port, "Old", gameVersion: "0.0.1");
        try
        {
            void ServerTick() { server.Host.Step(); server.Driver.AfterTick(); }
            string expected = ServerRefusal.VersionMismatch(Ferrox.Content.GameVersion.Number, NetProtocol.Version, "0.0.1", NetProtocol.Version).Message;
            Assert.True(ClientMatch.Run(ServerTick, [client], 4, () => client.Pages?.Notice.Length > 0), "no notice came");
            Assert.Equal(expected, client.Pages!.Notice.Replace('\n', ' ')); // broken into lines for the notice
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World is null), "not back on the main page");
            Assert.Equal(0, server.Server.PeopleCount);
        }
        finally
        {
            client.Engine.MakeCurrent();
        }
    }

    [Theory]
    [InlineData("joined", 0, "127.0.0.1")]
    // A host name is looked up at start, off the engine's thread (the hosts file answers this one; no resolver is asked).
    [InlineData("joined", 0, "localhost")]
    [InlineData("refused", 1, "127.0.0.1")]
    [InlineData("lost", 1, "127.0.0.1")]
    public void A_headless_join_ends_its_line_with_how_the_join_went(string net, int exitCode, string host)
    {
        using var server = new ClientTestServer { GameVersion = net == "refused" ? "9.9.9" : Ferrox.Content.GameVersion.Number };
        int port = server.Port;
        if (net == "lost") server.Vanish(); // nobody answers on that port
        using Process p = StartClient(host + ":" + port, out string data, "--quit-after", "4");
        try
        {
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            ClientMatch.Run(net == "lost" ? null : server.Step, [], 60, () => p.HasExited);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), "the client did not end");
            string last = stdout.Result.TrimEnd('\n').Split('\n')[^1];
            Assert.Matches(" net=" + net + " rtt_ms=\\d+$", last);
            Assert.Equal(exitCode, p.ExitCode);
            if (net == "refused") Assert.Contains("This server runs Ferrox 9.9.9", stderr.Result);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static Process StartClient(int port, out string data, params string[] more) => StartClient("127.0.0.1:" + port, out data, more);

    private static Process StartClient(string address, out string data, params string[] more)
    {
        data = Path.Combine(Path.GetTempPath(), "ferrox-client-" + Guid.NewGuid().ToString("N"));
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        string dll = typeof(ClientServerTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "FerroxDesktopPath").Value!;
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { dll, "--join", address, "--headless", "--data-dir", data }.Concat(more)) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void A_client_process_killed_outright_has_its_tank_freed_within_five_seconds()
    {
        using var server = new ServerWorld(seed: 34);
        using Process p = StartClient(server.Port, out string data, "--quit-after", "120");
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            void ServerTick() { server.Host.Step(); server.Driver.AfterTick(); }
            Assert.True(ClientMatch.Run(ServerTick, [], 60, () => server.Server.PeopleCount == 1), "the client process never joined");
            ClientMatch.Run(ServerTick, [], 1);
            p.Kill(); // SIGKILL: nothing of the client says goodbye
            var clock = Stopwatch.StartNew();
            Assert.True(ClientMatch.Run(ServerTick, [], 8, () => server.Server.PeopleCount == 0), "the tank was not freed");
            Assert.True(clock.Elapsed.TotalSeconds < 5, "freed only after " + clock.Elapsed.TotalSeconds + " s");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
