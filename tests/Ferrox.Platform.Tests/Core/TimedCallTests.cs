/*
 * Checks Invoke, InvokeRepeating and their cancelling by stepping a HeadlessHost and noting the
 * tick of each call. Ticker records frame numbers, while the local Caller hands each call to a
 * delegate, so a test can act from inside it. Default hosts run 60 ticks a second and count from
 * tick 0, so a delay of 0.1 seconds set before the first step comes due at tick 6.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

public sealed class TimedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Ticker MakeTicker()
    {
        var obj = new GameObject("t");
        return obj.AddComponent<Ticker>();
    }

    [Fact]
    public void Calls_due_in_one_tick_run_in_the_order_they_were_scheduled_a_repeating_one_keeping_its_first_place()
    {
        var order = new List<string>();
        var a = new GameObject("a").AddComponent<Caller>();
        var b = new GameObject("b").AddComponent<Caller>();
        var c = new GameObject("c").AddComponent<Caller>();
        a.Heard = () => order.Add("a@" + Time.frameCount);
        b.Heard = () => order.Add("b@" + Time.frameCount);
        c.Heard = () => order.Add("c@" + Time.frameCount);
        c.Invoke(c.Call, 0.2f);                   // due at tick 12, scheduled first
        a.InvokeRepeating(a.Call, 0.1f, 0.1f);    // ticks 6, 12, 18
        _host.Step(3);
        b.Invoke(b.Call, 0.15f);                  // due at tick 12 too, scheduled last
        _host.Step(20);
        // At tick 12, a runs before b although its repeat was renewed at tick 6, after b was
        // scheduled at tick 3. Taking a new place on each renewal would put a behind b. The run
        // ends after tick 22, before a is due again at 24.
        Assert.Equal(["a@6", "c@12", "a@12", "b@12", "a@18"], order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeating_call_that_cancels_itself_in_its_own_method_comes_no_more(bool byName)
    {
        var caller = new GameObject("c").AddComponent<Caller>();
        int calls = 0;
        bool pendingInside = false;
        caller.Heard = () =>
        {
            calls++;
            // Read before the cancel: a repeating call still counts as pending while its own
            // method runs.
            pendingInside = caller.IsInvoking(caller.Call);
            if (byName) caller.CancelInvoke(caller.Call);
            else caller.CancelInvoke();
        };
        caller.InvokeRepeating(caller.Call, 0.1f, 0.1f);
        _host.Step(60);
        // Without the cancel, 60 ticks would hold nine calls, from tick 6 to tick 54.
        Assert.Equal(1, calls);
        Assert.True(pendingInside);
        Assert.False(caller.IsInvoking(caller.Call));
    }

    private sealed class Caller : Component
    {
        public Action Heard { get; set; } = () => { };

        public void Call() => Heard();
    }

    [Theory]
    [InlineData(0.5f, 1f, new long[] { 30, 90, 150 })]
    [InlineData(0f, 0.5f, new long[] { 0, 30, 60, 90, 120, 150 })]
    [InlineData(1f, 2f, new long[] { 60 })]
    public void A_repeating_call_comes_after_its_first_delay_then_every_period(float first, float period, long[] expectedTicks)
    {
        Ticker t = MakeTicker();
        t.InvokeRepeating(t.Ping, first, period);
        // Covers ticks 0 to 169, so with a first delay of 1 and a period of 2 the second call, due
        // at tick 180, falls outside.
        _host.Step(170);
        Assert.Equal(expectedTicks, t.Calls);
    }

    [Theory]
    [InlineData(1.0 / 60, 0.3f, 18)]
    [InlineData(1.0 / 30, 0.3f, 9)]
    [InlineData(1.0 / 60, 0.01f, 1)]
    [InlineData(1.0 / 60, 0f, 0)]
    public void A_single_call_comes_on_the_first_tick_at_or_past_its_delay(double tick, float delay, long expectedTick)
    {
        using var host = new HeadlessHost(tick);
        // Made after the local host, so the object belongs to that host's engine and not to the
        // one in _host.
        Ticker t = MakeTicker();
        t.Invoke(t.Ping, delay);
        host.Step(40);
        // A delay of 0.01 seconds is 0.6 of a tick and so waits for tick 1, while a delay of zero
        // is met by tick 0.
        Assert.Equal([expectedTick], t.Calls);
    }

    [Fact]
    public void Cancelling_by_name_stops_that_method_only()
    {
        Ticker t = MakeTicker();
        t.InvokeRepeating(t.Ping, 0.1f, 0.1f);
        t.InvokeRepeating(t.Pong, 0.1f, 0.1f);
        _host.Step(10);
        t.CancelInvoke(t.Ping);
        Assert.False(t.IsInvoking(t.Ping));
        Assert.True(t.IsInvoking(t.Pong));
        int before = t.Calls.Count;
        _host.Step(30);
        Assert.All(t.Calls.Skip(before), c => Assert.True(c < 0));
        // The check above also passes on an empty list, so this one makes sure that Pong really
        // went on.
        Assert.NotEqual(before, t.Calls.Count);
    }

    [Fact]
    public void No_call_comes_after_the_object_is_destroyed_but_calls_go_on_while_it_is_inactive()
    {
        Ticker t = MakeTicker();
        t.InvokeRepeating(t.Ping, 0.1f, 0.1f);
        t.gameObject.SetActive(false);
        _host.Step(13);
        // Ticks 0 to 12 contain the calls due at 6 and 12, both made while the object was
        // inactive.
        Assert.Equal(2, t.Calls.Count);

        GameObject.Destroy(t.gameObject);
        // Destroy only marks the object until the end of a tick, so its call is still pending
        // here.
        Assert.True(t.IsInvoking(t.Ping));
        _host.Step();
        // Gone with the object at the end of that tick, though nothing walked the calls to cancel them.
        Assert.False(t.IsInvoking(t.Ping));
        _host.Step(60);
        Assert.Equal(2, t.Calls.Count);
    }
}
