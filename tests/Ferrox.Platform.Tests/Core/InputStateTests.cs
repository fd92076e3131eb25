/*
 * Feeds presses and releases to the host's input between steps and reads them back through the
 * static Input queries. Events only queue up until a Step, which turns them into the key state
 * that GetKeyDown and GetKey report for that tick. The tests cover quick repeated presses,
 * holding, and the limit and clearing of the queue.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

/// <summary>The host's input bookkeeping: every press of a key reaches a tick of its own, however quick.</summary>
public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Each_press_between_two_ticks_goes_down_on_a_tick_of_its_own_and_then_the_key_is_up(int presses)
    {
        for (int i = 0; i < presses; i++)
        {
            _host.Input.Press(Key.F);
            _host.Input.Release(Key.F);
        }

        for (int t = 0; t < presses; t++)
        {
            // With two presses, both ticks report the key as down although its last release came
            // before the first of them; the step after the loop reports it up.
            _host.Step();
            Assert.True(Input.GetKeyDown(Key.F), "tick " + t);
            Assert.True(Input.GetKey(Key.F), "tick " + t);
        }

        _host.Step();
        Assert.False(Input.GetKeyDown(Key.F));
        Assert.False(Input.GetKey(Key.F));
    }

    [Fact]
    public void A_key_pressed_again_while_held_is_not_a_second_press_and_a_held_second_press_stays_held()
    {
        _host.Input.Press(Key.G);
        // No release came in between, so this adds nothing: the next tick reports a press and the
        // one after only a held key.
        _host.Input.Press(Key.G);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.G));
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.G));
        Assert.True(Input.GetKey(Key.G));

        // Let go and pressed again before the next tick, and still down: one press, held on.
        _host.Input.Release(Key.G);
        _host.Input.Press(Key.G);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.G));
        _host.Step(3);
        Assert.False(Input.GetKeyDown(Key.G));
        Assert.True(Input.GetKey(Key.G));
    }

    [Fact]
    public void Presses_kept_for_later_ticks_are_forgotten_with_the_rest_and_capped()
    {
        for (int i = 0; i < 3; i++)
        {
            _host.Input.Press(Key.H);
            _host.Input.Release(Key.H);
        }

        // Three presses are waiting here; the count and the following tick both have to show that
        // none is left.
        _host.Input.ForgetPresses();
        Assert.Equal(0, _host.Input.PendingPresses(Key.H));
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.H));

        // Goes ten past the limit, so the count must stop at the limit rather than grow with the
        // input.
        for (int i = 0; i < InputState.MaxPendingPresses + 10; i++)
        {
            _host.Input.Press(Key.H);
            _host.Input.Release(Key.H);
        }

        Assert.Equal(InputState.MaxPendingPresses, _host.Input.PendingPresses(Key.H));
    }
}
