/*
 * Drives a HeadlessHost through paused and unpaused steps and compares counters read before and
 * after. Counter gathers frame steps, routine waits and timed calls, PauseCounter adds only the
 * opt-in to step while paused, and LoadAsker uses that same opt-in to request a scene from inside
 * a pause. The host is built first, so the objects made in each test belong to its engine.
 */
using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Platform.Routines;

namespace Ferrox.Tests.Platform.Core;

/// <summary>A paused engine: only the components that run while paused take their frame step; game time stands still.</summary>
public sealed class EnginePauseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void While_paused_only_pause_time_components_step_and_nothing_timed_runs()
    {
        var obj = new GameObject("probe");
        Counter plain = obj.AddComponent<Counter>();
        PauseCounter keys = obj.AddComponent<PauseCounter>();
        host.Step();
        plain.StartRoutine(plain.CountSeconds());
        plain.Invoke(plain.Ring, 0.1f);
        // Two ticks of the six that 0.1 seconds needs at 60 ticks a second, so the call is still
        // pending when the pause begins.
        host.Step(2);
        int frames = plain.Frames;
        int waits = plain.Waited;

        host.Engine.Paused = true;
        double now = host.Now;
        host.Step(60);
        Assert.Equal(now, host.Now);
        Assert.Equal(frames, plain.Frames);
        Assert.Equal(waits, plain.Waited);
        Assert.Equal(0, plain.Rings);
        // At least 60, not exactly, because this component also counted frames before the pause.
        Assert.True(keys.Frames >= 60);

        host.Engine.Paused = false;
        // About 12 ticks, enough for the four or so the call still needed; it rings once, with no
        // catching up for the paused time.
        host.RunFor(0.2);
        Assert.True(plain.Frames > frames);
        Assert.Equal(1, plain.Rings);
    }

    [Fact]
    public void A_scene_load_asked_while_paused_happens_and_the_new_scene_runs_unpaused()
    {
        bool built = false;
        SceneManager.Register(77, "pause-test", () => built = true);
        var obj = new GameObject("asker");
        obj.AddComponent<LoadAsker>();
        host.Step();
        host.Engine.Paused = true;
        host.Step();
        Assert.True(built);
        Assert.False(host.Engine.Paused);
    }

    private class Counter : Component
    {
        public int Frames;
        public int Waited;
        public int Rings;

        protected internal override void Update() => Frames++;

        public IEnumerator CountSeconds()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                Waited++;
            }
        }

        public void Ring() => Rings++;
    }

    private sealed class PauseCounter : Counter
    {
        protected internal override bool UpdateWhilePaused => true;
    }

    private sealed class LoadAsker : Component
    {
        protected internal override bool UpdateWhilePaused => true;

        protected internal override void Update()
        {
            // The check keeps the first, unpaused step from loading the scene, so the load comes
            // from the paused step.
            if (Engine.Current.Paused) SceneManager.LoadScene(77);
        }
    }
}
