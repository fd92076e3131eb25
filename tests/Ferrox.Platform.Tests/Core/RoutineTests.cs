/*
 * Runs routines on Ticker components and checks the frame numbers they record against the ticks
 * stepped by a HeadlessHost. StartRoutine runs the iterator up to its first yield at once, and
 * later steps resume it when its wait is over. Further tests cover how routines end, by finishing,
 * by throwing or with their object, and how work from another thread reaches the stepping thread.
 */
using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Platform.Routines;

namespace Ferrox.Tests.Platform.Core;

public sealed class RoutineTests
{
    [Theory]
    [InlineData(1.0 / 60, 0.3f, 18)]
    [InlineData(1.0 / 30, 0.3f, 9)]
    [InlineData(1.0 / 60, 1f, 60)]
    [InlineData(1.0 / 30, 0.5f, 15)]
    public void A_wait_resumes_on_the_first_tick_at_or_past_its_length(double tick, float seconds, long expectedTick)
    {
        using var host = new HeadlessHost(tick);
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartRoutine(t.WaitThenMark(seconds));
        host.Step(80);
        // At 60 ticks a second, 0.3 seconds is 18 ticks; 0.3f is slightly more than 0.3, and that
        // rounding must not push the resume to tick 19.
        Assert.Equal([expectedTick], t.Calls);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_per_tick()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartRoutine(t.EveryTick());
        Assert.Equal([0L], t.Calls);
        // Started between ticks, it resumes in the very next tick (tick 0), then once per tick.
        host.Step(3);
        Assert.Equal([0L, 0, 1, 2], t.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_stops_for_good_when_its_object_is_deactivated_or_destroyed(bool destroy)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        Routine r = t.StartRoutine(t.EveryTick());
        host.Step(2);
        if (destroy) GameObject.DestroyImmediate(t.gameObject);
        else t.gameObject.SetActive(false);
        host.Step(3);
        // Switching the object back on must not revive the routine, so the three steps after it
        // add no calls.
        if (!destroy) t.gameObject.SetActive(true);
        host.Step(3);

        Assert.False(r.IsRunning);
        // One entry from the start itself, then ticks 0 and 1; the six later steps leave nothing.
        Assert.Equal([0L, 0, 1], t.Calls);
    }

    [Fact]
    public void A_routine_started_after_earlier_ones_ended_and_were_swept_out_still_stops_at_once_with_its_object()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        Routine first = t.StartRoutine(t.WaitThenMark(0.05f));
        // The wait of 0.05 seconds is over by tick 3, which leaves several ticks for the ended
        // routine to be removed before new ones start.
        host.Step(10);
        Assert.False(first.IsRunning);

        Routine second = t.StartRoutine(t.EveryTick());
        Routine third = t.StartRoutine(t.EveryTick());
        host.Step();
        GameObject.DestroyImmediate(t.gameObject);
        // No step comes between the destruction and this check, so the routines must end within
        // DestroyImmediate itself.
        Assert.False(second.IsRunning);
        Assert.False(third.IsRunning);
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_routine_goes_on()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartRoutine(Outer(t));
        host.RunFor(1);
        // The inner iterator marks 30 and the outer one -30: the outer routine goes on in the same
        // tick in which the inner one ends.
        Assert.Equal([30L, -30], t.Calls);
    }

    private static IEnumerator Outer(Ticker t)
    {
        yield return t.WaitThenMark(0.5f);
        t.Calls.Add(-Time.frameCount);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_others()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        Routine bad = t.StartRoutine(Throwing());
        t.StartRoutine(t.EveryTick());
        host.Step(2);
        Assert.False(bad.IsRunning);
        Assert.Equal([0L, 0, 1], t.Calls);
        Assert.Contains(host.Log!.ErrorLines, l => l.Contains("routine") && l.Contains("NotSupportedException"));
    }

    private static IEnumerator Throwing()
    {
        // Puts the throw into a later tick, so the engine's stepping has to catch it rather than
        // StartRoutine.
        yield return null;
        throw new NotSupportedException("bad routine");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_tick()
    {
        using var host = new HeadlessHost();
        long ranAt = -1;
        int threadId = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        var worker = new Thread(() => MainThread.Post(() =>
        {
            ranAt = Time.frameCount;
            ranOn = Environment.CurrentManagedThreadId;
        }));
        worker.Start();
        // Once the worker has ended, the post has surely been made, so -1 below shows that posting
        // alone does not run the work.
        worker.Join();
        Assert.Equal(-1, ranAt);
        host.Step();
        Assert.Equal(0, ranAt);
        // The work must run on the thread that calls Step, not on the one that posted it.
        Assert.Equal(threadId, ranOn);
    }
}
