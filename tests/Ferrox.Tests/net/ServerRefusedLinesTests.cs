/*
 * Floods a loopback server with connections it refuses and counts the lines it logs, then drives
 * ServerLineThrottle on its own with times passed in as numbers. The first test goes through
 * ServerWorld and WireClient, so it sees the limit in the server's own log; the second needs no
 * server and no waiting.
 */
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>A flood of refused connection requests leaves a few lines in the server's log, not one each.</summary>
public sealed class ServerRefusedLinesTests
{
    [Fact]
    public void A_flood_of_refused_requests_prints_the_first_five_then_one_count_and_a_later_one_in_full()
    {
        using var world = new ServerWorld();
        var flood = Enumerable.Range(0, 30).Select(i => new WireClient(world.Port, name: "Old" + i, protocol: 0)).ToArray();
        try
        {
            Assert.True(world.StepUntil(() => flood.All(c => c.Refusal is not null), 3, flood), "not every old client was refused");
            world.Step(70, flood); // the second they came in is over
            Assert.Equal(30, world.Server.Counters.Refused);
            // The 30 refusals split into 5 lines in full and one line counting the other 25, while
            // the counter still holds 30.
            Assert.Equal(5, world.Lines.Count(l => l.StartsWith("refused 127.0.0.1:", StringComparison.Ordinal)));
            Assert.Equal(["25 more refused"], world.Lines.Where(l => l.EndsWith(" more refused", StringComparison.Ordinal)));

            using var late = new WireClient(world.Port, name: "Late", protocol: 0);
            Assert.True(world.StepUntil(() => late.Refusal is not null, 3, late));
            // These steps give a second count line time to appear; the late refusal was printed in
            // full, so nothing is held and none may come.
            world.Step(70, late);
            Assert.Equal(6, world.Lines.Count(l => l.StartsWith("refused 127.0.0.1:", StringComparison.Ordinal)));
            Assert.Single(world.Lines, l => l.EndsWith(" more refused", StringComparison.Ordinal));
        }
        finally
        {
            foreach (WireClient c in flood) c.Dispose();
        }
    }

    [Theory]
    [InlineData(new[] { 0.0, 0.1, 0.2, 0.3 }, 2, "+ + - -", 2)]
    [InlineData(new[] { 0.0, 0.5, 1.0, 1.1, 1.2 }, 2, "+ + + + -", 1)]
    [InlineData(new[] { 0.0, 0.9, 0.95, 2.5 }, 1, "+ - - +", 2)]
    public void Lines_past_the_allowance_of_a_window_are_counted_once_it_is_over(double[] at, int perWindow, string printed, int held)
    {
        // With two lines per 1.0 window, the times 0.0 and 0.5 pass, 1.0 opens a new window and
        // passes with 1.1, and 1.2 is held, giving a count of 1.
        var throttle = new ServerLineThrottle(perWindow, 1.0);
        string shown = string.Join(" ", at.Select(t => throttle.Allow(t) ? "+" : "-"));
        Assert.Equal(printed, shown);
        // Adding both takes finds the held count whichever of them hands it over; the next line
        // shows that taking it also clears it.
        Assert.Equal(held, throttle.TakeHeld(at[^1] + 1.0) + throttle.TakeAll());
        Assert.Equal(0, throttle.TakeHeld(at[^1] + 5.0));
    }
}
