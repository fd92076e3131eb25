using System.Numerics;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// Other tanks and bullets drawn from the server's snapshots a little in the past: the blend between the two poses
/// either side, holding and carrying on at the ends of the history, the shorter way round for angles, late packets, and
/// the clock that stays about 100 ms behind without jumping when packets come unevenly.
/// </summary>
public sealed class ClientInterpolationTests
{
    private static SnapshotBuffer TwoPoses()
    {
        var b = new SnapshotBuffer();
        b.Add(1, 100, new PuppetPose(new Vector2(0f, 0f), 350f, 0f));
        b.Add(1, 102, new PuppetPose(new Vector2(2f, 4f), 10f, 0f));
        return b;
    }

    public static TheoryData<double, float, float, float> Samples => new()
    {
        // tick, x, y, rotation
        { 101, 1f, 2f, 0f },        // halfway, and 350° to 10° goes through 0°, not 180°
        { 100.5, 0.5f, 1f, -5f },
        { 90, 0f, 0f, -10f },       // before the history: the oldest pose held
        { 104, 4f, 8f, 30f },       // past it: carried on along the last motion
        { 200, 8f, 16f, 70f },      // far past it: carried on for six ticks, then held
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_sample_blends_holds_or_carries_on_the_poses(double tick, float x, float y, float rotation)
    {
        Assert.True(TwoPoses().TrySample(1, tick, out PuppetPose p));
        Assert.Equal(x, p.Position.X, 3);
        Assert.Equal(y, p.Position.Y, 3);
        Assert.Equal(0f, PuppetPose.Wrap(p.Rotation - rotation), 2);
    }

    [Fact]
    public void A_late_pose_takes_its_place_in_tick_order_and_an_unknown_id_has_none()
    {
        var b = new SnapshotBuffer();
        b.Add(7, 10, new PuppetPose(new Vector2(0f, 0f), 0f, 0f));
        b.Add(7, 14, new PuppetPose(new Vector2(4f, 0f), 0f, 0f));
        b.Add(7, 12, new PuppetPose(new Vector2(10f, 0f), 0f, 0f)); // arrived after 14
        Assert.True(b.TrySample(7, 13, out PuppetPose p));
        Assert.Equal(7f, p.Position.X, 3);
        Assert.True(b.TryNewest(7, out long newest, out _));
        Assert.Equal(14, newest);
        Assert.False(b.TrySample(8, 13, out _));
        Assert.True(b.Remove(7));
        Assert.False(b.TrySample(7, 13, out _));
    }

    [Fact]
    public void The_history_keeps_the_newest_poses()
    {
        var b = new SnapshotBuffer();
        for (int t = 0; t < SnapshotBuffer.HistoryLength + 10; t++) b.Add(1, t * 2, new PuppetPose(new Vector2(t, 0f), 0f, 0f));
        b.Add(1, 0, new PuppetPose(new Vector2(-100f, 0f), 0f, 0f)); // older than all kept: dropped
        Assert.True(b.TrySample(1, 0, out PuppetPose p));
        Assert.Equal(10f, p.Position.X, 3);
    }

    [Fact]
    public void The_clock_stays_about_the_delay_behind_and_never_jumps_under_uneven_packets()
    {
        var clock = new InterpolationClock();
        var rng = new Random(5);
        long serverTick = 1000;
        double lastDrawn = double.NaN;
        // Snapshots every second tick, each arriving 0 to 5 ticks late.
        var inFlight = new List<(long Tick, int Due)>();
        for (int t = 0; t < 3600; t++)
        {
            serverTick++;
            if (serverTick % 2 == 0) inFlight.Add((serverTick, t + rng.Next(0, 6)));
            foreach ((long tick, int due) in inFlight.Where(f => f.Due == t).ToList())
            {
                clock.Heard(tick);
                inFlight.Remove((tick, due));
            }

            clock.Advance();
            if (!clock.Running) continue;
            if (!double.IsNaN(lastDrawn) && t > 60)
            {
                double step = clock.Tick - lastDrawn;
                Assert.InRange(step, 1 - InterpolationClock.MaxNudge - 1e-9, 1 + InterpolationClock.MaxNudge + 1e-9);
                double behind = serverTick - clock.Tick;
                Assert.InRange(behind, InterpolationClock.DefaultDelayTicks - 1, InterpolationClock.DefaultDelayTicks + 8);
            }

            lastDrawn = clock.Tick;
        }
    }

    [Fact]
    public void After_a_long_stall_the_clock_jumps_to_the_new_snapshots()
    {
        var clock = new InterpolationClock();
        clock.Heard(100);
        for (int t = 0; t < 10; t++) clock.Advance();
        // The server was away for two seconds, then its snapshots come again from a much later tick.
        clock.Heard(230);
        Assert.Equal(230 - InterpolationClock.DefaultDelayTicks, clock.Tick, 3);
    }
}
