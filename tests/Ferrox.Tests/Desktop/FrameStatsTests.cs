using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

/// <summary>The frame statistics line of <c>--stats</c>, and where a remembered window opens.</summary>
public sealed class FrameStatsTests
{
    [Fact]
    public void The_line_counts_frames_late_ones_and_the_most_ticks_of_a_frame()
    {
        var stats = new FrameStats(1.0 / 60);
        for (int i = 0; i < 98; i++) stats.Add(1.0 / 60, 0.002, 1);
        stats.Add(0.025, 0.002, 2); // exactly 1.5 intervals: not late
        stats.Add(0.026, 0.002, 3); // a stutter
        stats.Add(0, 0, 9); // no frame at all: ignored

        Assert.Equal("frames=100 fps_median=60.0 frame_ms_p50=16.67 frame_ms_p99=25.00 late_frames=1 ticks_per_frame_max=3", stats.Summary());
    }

    [Fact]
    public void A_run_without_frames_prints_zeros()
    {
        Assert.Equal("frames=0 fps_median=0.0 frame_ms_p50=0.00 frame_ms_p99=0.00 late_frames=0 ticks_per_frame_max=0", new FrameStats(0).Summary());
    }

    public static TheoryData<int, int, int, int> Places => new()
    {
        // stored place → where it opens (second screen right of the first at 1920)
        { 100, 80, 100, 80 },
        { 2000, 100, 2000, 100 },
        { -5000, 100, 320, 180 },
        { 100, 5000, 320, 180 },
        { 3200, 100, 320, 180 }, // only 20 pixels on the second screen
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_window_off_every_screen_opens_centred(int x, int y, int expectX, int expectY)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1940, 0, 1280, 1024)];
        Assert.Equal((expectX, expectY), WindowPlacement.Place((x, y), 1280, 720, monitors));
    }
}
