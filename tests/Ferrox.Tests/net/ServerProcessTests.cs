using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ferrox.Net;
using Ferrox.Tests.Platform.Prefs;

namespace Ferrox.Tests.Net;

/// <summary>
/// The real executable as a dedicated server on loopback: a person joins it, SIGTERM closes it, the person is told
/// "The server closed the match", the process exits with 0 and leaves the match's tape behind, which plays again
/// headless to the state hash the match ended in.
/// </summary>
public sealed class ServerProcessTests
{
    [Fact]
    public async Task A_dedicated_server_closed_with_sigterm_tells_its_people_and_exits_0()
    {
        using var folder = new TempFolder();
        int port = FreeUdpPort();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string dll = typeof(ServerProcessTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "FerroxDesktopPath").Value!;
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])[dll, "--server", "--bind", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--name", "Process test", "--data-dir", folder.Path])
            psi.ArgumentList.Add(a);
        using Process server = Process.Start(psi)!;
        var lines = new ConcurrentQueue<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        server.BeginOutputReadLine();
        Task<string> stderr = server.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(Wait(() => lines.Any(l => l.StartsWith("match 1 started", StringComparison.Ordinal)), 60), "the server never started a match:\n" + string.Join("\n", lines));
            Assert.Contains("listening on 127.0.0.1:" + port + " as \"Process test\" for up to 16 people", lines);

            using var ana = new WireClient(port, name: "Ana");
            Assert.True(Wait(() => { ana.Step(); return ana.OwnTank is not null; }, 10), "no snapshot with the person's tank");
            Assert.True(Wait(() => lines.Any(l => l.StartsWith("join Ana from 127.0.0.1:", StringComparison.Ordinal)), 5));
            // Names come once acknowledged: the person's own tank is named, and so is every tank their view names.
            Assert.True(Wait(() => { ana.Step(); return ana.OwnTank is { NameId: not 0 } own && ana.Names.GetValueOrDefault(own.NameId) == "Ana"; }, 10),
                "the person's own tank was never named");
            Assert.All(ana.View.Values.Where(e => e.Kind == WireEntityKind.Tank && e.NameId != 0), e => Assert.True(ana.Names.ContainsKey(e.NameId)));

            // A second server on the same port says why it cannot run and exits with 1.
            var second = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in psi.ArgumentList) second.ArgumentList.Add(a);
            second.ArgumentList[^1] = Path.Combine(folder.Path, "second");
            using (Process taken = Process.Start(second)!)
            {
                Task<string> said = taken.StandardError.ReadToEndAsync();
                _ = taken.StandardOutput.ReadToEndAsync();
                Assert.True(taken.WaitForExit(TimeSpan.FromSeconds(60)));
                Assert.Equal(1, taken.ExitCode);
                Assert.Contains("Ferrox: cannot listen on UDP port " + port + ":", await said);
            }

            using (Process kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(Wait(() => { ana.Step(); return ana.Lost is not null; }, 5), "the person was not let go within 5 s");
            Assert.Contains(ana.Events, e => e.Kind == ServerEventKind.Closing && e.Text == "The server closed the match");
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(15)), "the server did not exit");
            server.WaitForExit();
            Assert.True(server.ExitCode == 0, "exit " + server.ExitCode + ": " + await stderr);
            Assert.Equal("server stopped after 1 matches", lines.Last());
            string tape = Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "replays"), "server-*.fxtape"));

            // The match, played in real time with a person on it, plays again headless to the hash it ended in.
            var replay = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in (string[])[dll, "--replay", tape, "--headless", "--data-dir", Path.Combine(folder.Path, "replay")]) replay.ArgumentList.Add(a);
            using Process again = Process.Start(replay)!;
            Task<string> replayed = again.StandardOutput.ReadToEndAsync();
            _ = again.StandardError.ReadToEndAsync();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Matches("^replay ticks=[1-9][0-9]* hash=0x[0-9a-f]{16} recorded=0x[0-9a-f]{16} match=yes$", (await replayed).TrimEnd());
            Assert.Equal(0, again.ExitCode);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    // Polls every 16 ms of real time (the server runs in real time) until the condition holds or the time is up.
    private static bool Wait(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(16);
        }

        return condition();
    }
}
