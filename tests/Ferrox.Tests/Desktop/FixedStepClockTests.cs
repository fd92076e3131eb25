using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

public sealed class FixedStepClockTests
{
    private const double Tick = 1.0 / 60.0;

    [Theory]
    [InlineData(new[] { 1.0 / 60 }, new[] { 1 })]                                  // 60 Hz monitor: one tick a frame
    [InlineData(new[] { 1.0 / 144, 1.0 / 144, 1.0 / 144 }, new[] { 0, 0, 1 })]     // 144 Hz: ticks on some frames only
    [InlineData(new[] { 1.0 / 30 }, new[] { 2 })]                                  // 30 fps: two ticks a frame
    [InlineData(new[] { 0.05, 1.0 / 60 }, new[] { 3, 1 })]
    [InlineData(new[] { 1.0 }, new[] { 5 })]                                       // a second's stall: five, the rest dropped
    [InlineData(new[] { 1.0, 1.0 / 60 }, new[] { 5, 1 })]                          // ... and no burst afterwards
    [InlineData(new[] { -0.5, double.NaN, 1.0 / 60 }, new[] { 0, 0, 1 })]          // a clock going backwards counts as nothing
    public void Real_time_becomes_whole_ticks_at_most_five_a_frame(double[] frames, int[] ticks)
    {
        var clock = new FixedStepClock(Tick);
        Assert.Equal(ticks, frames.Select(clock.Advance));
    }

    [Fact]
    public void Sixty_frames_of_a_60_Hz_second_with_jitter_run_sixty_ticks()
    {
        var clock = new FixedStepClock(Tick);
        int total = 0;
        for (int i = 0; i < 60; i++) total += clock.Advance(i % 2 == 0 ? Tick * 0.9 : Tick * 1.1);
        Assert.InRange(total, 59, 60);
        Assert.InRange(clock.Accumulated, 0, Tick);
    }

    [Fact]
    public void Reset_forgets_the_waiting_time_after_a_pause()
    {
        var clock = new FixedStepClock(Tick);
        clock.Advance(Tick * 0.9);
        clock.Reset();
        Assert.Equal(0, clock.Advance(Tick * 0.5));
    }
}
