/*
 * Checks how a host engine shows a guest engine in its place. ShowGuest stores an opener and an
 * end callback, and Showing later opens the guest, returns the engine to tick, and goes back to
 * the host once the guest quits. An opener that returns null or throws must end the same way. A
 * last test covers the limits on ticks per step.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

public sealed class EngineGuestTests
{
    [Fact]
    public void A_guest_opens_between_ticks_is_shown_until_it_quits_and_then_the_host_engine_comes_back_current()
    {
        var main = new Engine(seed: 1);
        main.Tick();
        Engine? guest = null;
        Engine? currentAtEnd = null;
        int ended = 0;
        Assert.True(main.ShowGuest(() => guest = new Engine(seed: 2, firstTick: 500), () =>
        {
            ended++;
            // Read inside the callback, to prove the host is already current when the end is
            // reported.
            currentAtEnd = Engine.Current;
        }));

        // Nothing opens until the host asks, and a second request is refused meanwhile.
        Assert.Null(guest);
        // A request that is still waiting blocks another, even though no guest exists yet.
        Assert.False(main.ShowGuest(() => null, () => { }));

        Engine shown = main.Showing();
        Assert.Same(guest, shown);
        Assert.Same(main, Engine.Current);
        shown.Tick();
        shown.Tick();
        // The guest counts from its first tick, 500 + 2 = 502, while the host stays at its single
        // tick.
        Assert.Equal(502, guest!.TickCount);
        Assert.Equal(1, main.TickCount);
        Assert.Same(guest, main.Showing());

        guest.RequestQuit();
        Assert.Same(main, main.Showing());
        Assert.Equal(1, ended);
        Assert.Same(main, currentAtEnd);
        Assert.False(main.HasGuest);
        // The guest's quit request must not carry over to the host.
        Assert.False(main.QuitRequested);
        Assert.True(main.ShowGuest(() => null, () => { }));
    }

    /// <summary>
    /// The number is the count of error lines expected: a null result is silent, an exception is
    /// logged once.
    /// </summary>
    public static TheoryData<string, Func<Engine?>, int> GuestsThatCannotOpen => new()
    {
        { "no engine", () => null, 0 },
        { "an exception", () => throw new InvalidOperationException("damaged recording"), 1 },
    };

    [Theory]
    [MemberData(nameof(GuestsThatCannotOpen))]
    public void A_guest_that_cannot_open_ends_at_once_and_the_host_engine_stays_shown(string why, Func<Engine?> open, int errorLines)
    {
        _ = why;
        using var host = new HeadlessHost();
        int ended = 0;
        host.Engine.ShowGuest(open, () => ended++);
        Assert.Same(host.Engine, host.Engine.Showing());
        Assert.Equal(1, ended);
        Assert.False(host.Engine.HasGuest);
        Assert.Equal(errorLines, host.Log!.ErrorLines.Count(l => l.Contains("opening a guest engine", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 0 is raised to 1, 2 is kept, and 9 is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 4)]
    public void Ticks_per_step_stay_between_one_and_four(int asked, int kept)
    {
        var engine = new Engine { TicksPerStep = asked };
        Assert.Equal(kept, engine.TicksPerStep);
    }
}
