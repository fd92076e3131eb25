using Ferrox.Desktop;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Desktop;

/// <summary>The window's key presses of one frame, counted from the event queue, reach the ticks one each.</summary>
public sealed class KeyFeedTests
{
    [Theory]
    // presses this frame, down at its end, held before it, presses kept for the ticks, held after
    [InlineData(0, false, false, 0, false)]
    [InlineData(0, true, false, 1, true)]     // a plain press seen by the key's state
    [InlineData(0, true, true, 0, true)]      // held on: no new press
    [InlineData(1, false, false, 1, false)]   // pressed and let go within the frame
    [InlineData(1, true, true, 1, true)]      // let go and pressed again within the frame
    [InlineData(3, false, false, 3, false)]   // three quick taps in one frame
    [InlineData(2, true, true, 2, true)]
    public void Every_press_of_a_frame_is_kept_for_a_tick_of_its_own(int presses, bool down, bool heldBefore, int kept, bool heldAfter)
    {
        using var host = new HeadlessHost();
        InputState state = host.Input;
        if (heldBefore)
        {
            state.Press(Key.F3);
            host.Step();
        }

        InputMapper.Feed(state, Key.F3, presses, down);
        Assert.Equal(kept, state.PendingPresses(Key.F3));
        for (int t = 0; t < kept; t++)
        {
            host.Step();
            Assert.True(Input.GetKeyDown(Key.F3));
        }

        host.Step();
        Assert.False(Input.GetKeyDown(Key.F3));
        Assert.Equal(heldAfter, Input.GetKey(Key.F3));
    }
}
