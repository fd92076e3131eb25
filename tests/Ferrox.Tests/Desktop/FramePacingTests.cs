using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(16.7, 60, true)]        // vsync at 60 Hz
    [InlineData(6.9, 144, true)]        // vsync at 144 Hz
    [InlineData(33.0, 60, true)]        // a slow machine: slower than the monitor, nothing to cap
    [InlineData(5.3, 60, false)]        // Xvfb: ~190 frames a second
    [InlineData(1.1, 0, false)]         // refresh rate unknown: 60 assumed
    [InlineData(6.9, 0, false)]         // ... so a 144 Hz window that does not say is capped at 60
    [InlineData(14.0, 60, true)]        // jitter under one refresh still counts as paced
    [InlineData(11.0, 60, false)]
    public void Vsync_counts_as_honoured_when_the_typical_frame_is_not_clearly_shorter_than_a_refresh(double ms, int hz, bool honoured)
    {
        double[] frames = Enumerable.Range(0, 30).Select(i => ms / 1000 * (i % 3 == 0 ? 0.9 : 1.05)).ToArray();
        Assert.Equal(honoured, FramePacing.VsyncHonoured(frames, hz));
    }

    [Fact]
    public void Long_frames_among_fast_ones_do_not_hide_a_missing_vsync_and_no_samples_trust_it()
    {
        double[] frames = [.. Enumerable.Repeat(0.004, 20), .. Enumerable.Repeat(0.5, 9)];
        Assert.False(FramePacing.VsyncHonoured(frames, 60));
        Assert.True(FramePacing.VsyncHonoured([], 60));
        Assert.True(FramePacing.VsyncHonoured([double.NaN, -1, 0], 60));
    }

    [Theory]
    [InlineData(0.005, 75, 75)]          // capped at the monitor's rate
    [InlineData(0.005, 0, 60)]           // or 60 when it is unknown
    [InlineData(1.0 / 60, 60, null)]     // paced by vsync: left alone
    public void The_cap_is_given_once_after_the_warm_up_and_the_sampled_frames(double frame, int hz, int? cap)
    {
        var pacing = new FramePacing();
        var caps = new List<int>();
        int decidedAt = -1;
        for (int i = 1; i <= 100; i++)
        {
            if (pacing.AddFrame(frame, hz) is int c) caps.Add(c);
            if (pacing.Decided && decidedAt < 0) decidedAt = i;
        }

        Assert.Equal(FramePacing.WarmUpFrames + FramePacing.SampleFrames, decidedAt);
        Assert.Equal(cap is int expected ? [expected] : [], caps);
        Assert.Equal(cap, pacing.Cap);
    }

    [Fact]
    public void After_a_switch_to_fullscreen_an_uncapped_window_is_measured_again()
    {
        var pacing = new FramePacing();
        for (int i = 0; i < 40; i++) Assert.Null(pacing.AddFrame(1.0 / 60, 60));
        Assert.True(pacing.Decided);
        pacing.Restart();
        int? cap = null;
        for (int i = 0; i < 40; i++) cap ??= pacing.AddFrame(0.002, 60);
        Assert.Equal(60, cap);
    }
}
