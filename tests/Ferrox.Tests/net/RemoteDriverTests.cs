using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// How a person's input frames, arriving several to a packet, late, twice or not at all, become one frame per server
/// tick; and the fire they carry held to the cannons' own rate on the server.
/// </summary>
public sealed class RemoteDriverTests
{
    private static PersonInputFrame F(int tick) => new(tick, tick / 1000f, 0f, 0f, 0f, false);

    /// <summary>
    /// Per server tick, the client ticks whose frames arrived (newest first, as packets carry them); then the tick applied
    /// after each server tick, and the tick of the frame in force (a hole in the stream keeps the last frame).
    /// </summary>
    public static TheoryData<string, int[][], int[], int[]> Arrivals => new()
    {
        { "one frame a tick", [[0], [1], [2], [3]], [0, 1, 2, 3], [0, 1, 2, 3] },
        { "a lost packet is covered by the next, one tick late", [[0], [], [2, 1, 0], [3, 2, 1, 0]], [0, 0, 1, 2], [0, 0, 1, 2] },
        { "after a stall the backlog is skipped to two ticks behind", [[0], [], [], [], [], [5, 4, 3, 2]], [0, 0, 0, 0, 0, 3], [0, 0, 0, 0, 0, 3] },
        { "frames sent twice change nothing", [[0], [1, 0], [1, 0], [2, 1, 0]], [0, 1, 1, 2], [0, 1, 1, 2] },
        { "a frame missing when the next is there is passed over, and dropped when it comes", [[1, 0], [3], [2]], [1, 2, 3], [1, 1, 3] },
        { "a frame older than the one applied is dropped", [[5], [3], [6]], [5, 5, 6], [5, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Each_tick_applies_the_next_frame_or_holds_the_last(string what, int[][] arrivals, int[] applied, int[] inForce)
    {
        var driver = new RemoteDriver();
        var seen = new List<int>();
        var frames = new List<float>();
        foreach (int[] packet in arrivals)
        {
            driver.Receive(packet.Select(F).ToArray());
            driver.Advance();
            seen.Add(driver.LastAppliedTick);
            frames.Add(driver.Current.DriveX);
        }

        Assert.True(applied.SequenceEqual(seen), what + ": applied " + string.Join(",", seen));
        Assert.Equal(inForce.Select(t => t / 1000f), frames);
    }

    [Fact]
    public void A_frame_past_the_stick_is_applied_clamped()
    {
        var driver = new RemoteDriver();
        driver.Receive([new PersonInputFrame(7, 3f, 4f, -10f, 0f, true)]);
        driver.Advance();
        Assert.Equal(0.6f, driver.Current.DriveX, 5);
        Assert.Equal(0.8f, driver.Current.DriveY, 5);
        Assert.Equal(-1f, driver.Current.AimX, 5);
    }

    [Theory]
    [InlineData("held", 1)]
    [InlineData("pressed and released every tick", 2)]
    public void A_persons_fire_never_beats_the_cannons_own_rate(string what, int period)
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => world.Server.People.Any(p => p.Tank is not null), 3, ana));
        AIPlayer tank = world.Server.People.Single().Tank!;
        tank._bullets = 500;
        foreach (Canon c in tank.canonRefs) c.AssignBullets();
        int before = tank._bullets;
        const int Seconds = 3;
        for (int t = 0; t < Seconds * 60; t++)
        {
            world.Host.Step();
            world.Driver.AfterTick();
            ana.Step(new PersonInputFrame(0, 0f, 0f, 0f, 1f, t % period == 0));
        }

        int shots = (before - tank._bullets) / Math.Max(1, tank.canonRefs.Length);
        Assert.InRange(shots, 1, (int)(Seconds / RemoteDriver.FireInterval) + 1);
        if (period == 1) Assert.True(shots >= Seconds / RemoteDriver.FireInterval - 3, what + ": only " + shots + " shots");
    }
}
