/*
 * Runs a server in this process and a joining client in a second one, then kills the client and
 * measures how long the server keeps its person. The world advances only inside the pacing loop,
 * so each wait on the other process goes through it.
 */
using System.Diagnostics;
using Ferrox.Net;
using Ferrox.Tests.Platform.Prefs;

namespace Ferrox.Tests.Net;

/// <summary>A person's game in another process, killed with SIGKILL mid-match: the server frees its tank within 5 s.</summary>
public sealed class ServerKilledClientTests
{
    [Fact]
    public async Task A_killed_client_process_frees_its_tank_within_five_seconds()
    {
        using var world = new ServerWorld();
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        // The other process runs in real time: so does the server here, a tick every 1/60 s.
        void RealTime(double seconds, Func<bool>? until = null)
        {
            double end = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < end && until?.Invoke() != true)
            {
                world.Step();
                ticks++;
                // Positive when the steps outrun the clock: 60 ticks after 0.9 s give 0.1 s of
                // sleep. When behind, it steps on without sleeping until it has caught up.
                double ahead = ticks / 60.0 - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        ticks = (long)(clock.Elapsed.TotalSeconds * 60);
        Task<ProbeProcess> starting = ProbeProcess.Start(world.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--join", "Crashy");
        // Stepping stops once the start completes or 30 s pass; the await then yields the probe or
        // throws its failure.
        RealTime(30, () => starting.IsCompleted);
        using ProbeProcess probe = await starting;
        RealTime(1);
        ServerPerson person = Assert.Single(world.Server.People);
        Assert.Equal("Crashy", person.Name);
        Assert.NotNull(person.Tank);
        Assert.True(person.Driver.LastAppliedTick > 0, "the other process's input never reached its tank");

        probe.KillNow();
        double killedAt = world.Host.Now;
        // Waits past the timeout, so a late release fails on the measured time below.
        RealTime(8, () => world.Server.PeopleCount == 0);
        Assert.Equal(0, world.Server.PeopleCount);
        Assert.InRange(world.Host.Now - killedAt, 0, NetProtocol.DisconnectTimeoutMs / 1000.0 + 0.2);
        Assert.DoesNotContain(world.Server.Tanks(), t => t.isPerson);
        Assert.Contains(world.Lines, l => l.StartsWith("leave Crashy (timed out", StringComparison.Ordinal));
    }
}
