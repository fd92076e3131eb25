using Ferrox.Desktop;
using Ferrox.Frontend;
using Ferrox.Platform;

namespace Ferrox.Tests.Desktop;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(GameSettings.DisplayFrameCap, 144, 144)]   // the monitor's rate
    [InlineData(GameSettings.DisplayFrameCap, 0, 60)]      // unknown: 60
    [InlineData(GameSettings.DisplayFrameCap, 5000, 60)]   // nonsense: 60
    [InlineData(30, 144, 30)]
    [InlineData(120, 60, 120)]                             // above the monitor's rate, as asked
    [InlineData(144, 0, 144)]
    [InlineData(GameSettings.UnlimitedFrames, 60, 0)]      // no cap
    [InlineData(75, 60, 60)]                               // not a value the settings take: the monitor's rate
    public void The_cap_comes_from_the_setting_and_the_monitor(int setting, int hz, int cap)
    {
        Assert.Equal(cap, FramePacing.CapFor(setting, hz));
    }

    // The fault mended: the cap was decided once from the first frames, so a start under load left the run uncapped.
    [Fact]
    public void The_cap_is_set_at_start_without_measuring_and_again_only_when_asked_and_different()
    {
        var pacing = new FramePacing();
        Assert.True(pacing.Due);
        Assert.Equal(60, pacing.Next(GameSettings.DisplayFrameCap, 0));
        Assert.Null(pacing.Next(GameSettings.UnlimitedFrames, 0));   // nothing asked since
        pacing.Invalidate();
        Assert.Null(pacing.Next(GameSettings.DisplayFrameCap, 60));  // asked, but the same cap
        pacing.Invalidate();
        Assert.Equal(0, pacing.Next(GameSettings.UnlimitedFrames, 60));
        pacing.Invalidate();
        Assert.Equal(144, pacing.Next(GameSettings.DisplayFrameCap, 144)); // moved to another monitor
        Assert.Equal(144, pacing.Cap);
        Assert.False(pacing.Due);
    }

    [Fact]
    public void A_change_of_the_setting_asks_for_the_cap_again()
    {
        var store = new InMemoryPreferenceStore();
        GameSettings settings = GameSettings.Load(store);
        var pacing = new FramePacing();
        settings.Changed += pacing.Invalidate;
        Assert.Equal(60, pacing.Next(settings.FrameCap, 60));
        settings.FrameCap = 30;
        Assert.Equal(30, pacing.Next(settings.FrameCap, 60));
        settings.FrameCap = GameSettings.UnlimitedFrames;
        Assert.Equal(0, pacing.Next(settings.FrameCap, 60));
    }

    [Theory]
    [InlineData(30, 60, 1.0 / 30)]
    [InlineData(0, 144, 1.0 / 144)]   // uncapped: judged by the monitor
    [InlineData(0, 0, 1.0 / 60)]
    public void Frames_are_judged_late_against_the_cap_s_interval(int cap, int hz, double interval)
    {
        Assert.Equal(interval, FramePacing.IntervalFor(cap, hz), 9);
        var stats = new FrameStats(FramePacing.IntervalFor(cap, hz));
        stats.Add(interval * 1.4, 0, 1);
        stats.Add(interval * 1.6, 0, 1);
        Assert.Contains("late_frames=1 ", stats.Summary());
    }
}
