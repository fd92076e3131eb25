/*
 * Runs the same script on two threads with equal seeds but different names, canvas widths and held
 * keys, then checks what each thread saw. Run builds a headless host on its thread and works
 * through the static entry points, while a two-party barrier keeps both threads in the same phase
 * so that shared state would show up as mixed results. Each thread fills its own Seen, which the
 * test reads only after joining. Both sides must pass the barrier equally often, or one would wait
 * for the other.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.Core;

/// <summary>
/// Two engines on two threads at once, stepping in lockstep: each keeps its own input, main-thread queue (work posted
/// by a worker it started included), scene registry, random streams, screen canvas size, main camera and log capture.
/// </summary>
public sealed class EngineIsolationTests
{
    /// <summary>
    /// Both threads register this index under different names, so a shared registry would hand one
    /// of them the other's scene.
    /// </summary>
    private const int SharedIndex = 3;
    /// <summary>
    /// The seed is the same on both sides: each must draw the full sequence, whereas a shared
    /// stream would split it between them.
    /// </summary>
    private const int Seed = 4242;

    /// <summary>What one engine's thread saw.</summary>
    private sealed class Seen
    {
        public bool KeyHeld;
        public string SceneName = "";
        public string BuiltBy = "";
        public readonly List<string> Posted = [];
        public readonly List<int> Draws = [];
        public readonly List<float> VisualDraws = [];
        public Vector2 CanvasSize;
        public string CameraOwner = "";
        public IReadOnlyList<string> Captured = [];
    }

    [Fact]
    public void Two_engines_on_two_threads_keep_their_own_state()
    {
        using var barrier = new Barrier(2);
        var seen = new Seen[2];
        Exception? failure = null;
        var threads = new Thread[2];
        for (int n = 0; n < 2; n++)
        {
            // A copy per iteration, because the lambda would otherwise capture the loop variable,
            // which changes before the thread may read it.
            int who = n;
            threads[n] = new Thread(() =>
            {
                try
                {
                    seen[who] = Run(who == 0 ? "left" : "right", who == 0, barrier);
                }
                catch (Exception e)
                {
                    // Kept for the test thread to assert on, since an exception leaving a thread
                    // ends the process.
                    failure = e;
                    // Lets the other thread go on instead of waiting for a partner that has
                    // stopped.
                    barrier.RemoveParticipant();
                }
            });
            threads[n].Start();
        }

        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "an engine's thread did not finish");
        Assert.Null(failure);

        // Fresh streams give the sequence of an undisturbed engine; the 20 draws and their range
        // must match the loop in Run.
        var fresh = new RandomStream(Seed);
        int[] expected = Enumerable.Range(0, 20).Select(_ => fresh.Range(0, 1_000_000)).ToArray();
        var freshVisual = new RandomStream(Engine.VisualSeedFor(Seed));
        float[] expectedVisual = Enumerable.Range(0, 20).Select(_ => freshVisual.Value).ToArray();
        string[] names = ["left", "right"];
        for (int i = 0; i < 2; i++)
        {
            string me = names[i];
            Seen s = seen[i];
            Assert.Equal(i == 0, s.KeyHeld);
            Assert.Equal(me, s.SceneName);
            Assert.Equal(me, s.BuiltBy);
            Assert.Equal([me + " main thread", me + " worker"], s.Posted);
            Assert.Equal(expected, s.Draws);
            Assert.Equal(expectedVisual, s.VisualDraws);
            Assert.Equal(new Vector2(1000f + i, 500f), s.CanvasSize);
            Assert.Equal(me, s.CameraOwner);
            // Keeps only the numbered lines, as the log may hold others; the loop logs for i = 0
            // to 9.
            Assert.Equal(Enumerable.Range(0, 10).Select(k => me + " line " + k), s.Captured.Where(l => l.Contains(" line ")));
            Assert.DoesNotContain(s.Captured, l => l.StartsWith(names[1 - i], StringComparison.Ordinal));
        }
    }

    /// <summary>One engine's life, in phases the other thread runs at the same moments (the barrier between them).</summary>
    private static Seen Run(string me, bool holdKey, Barrier barrier)
    {
        var seen = new Seen();
        using var host = new HeadlessHost(seed: Seed);
        SceneManager.Register(SharedIndex, me, () =>
        {
            seen.BuiltBy = me;
            new GameObject(me).AddComponent<Camera>();
        });
        UILayout.ScreenCanvasSize = new Vector2(holdKey ? 1000f : 1001f, 500f);
        barrier.SignalAndWait();

        // Both engines exist: everything below goes through the static front doors.
        if (holdKey) host.Input.Press(Key.A);
        MainThread.Post(() => seen.Posted.Add(me + " main thread"));
        // The worker inherits this thread's flow of execution, and so its engine. Waiting here
        // queues its post second and before the step, which fixes the order the test expects.
        Task.Run(() => MainThread.Post(() => seen.Posted.Add(me + " worker"))).Wait();
        barrier.SignalAndWait();

        host.Step();
        // Read after the step, which also runs the posted actions.
        seen.KeyHeld = Input.GetKey(Key.A);
        SceneManager.LoadScene(SharedIndex);
        barrier.SignalAndWait();

        for (int i = 0; i < 20; i++)
        {
            seen.Draws.Add(Rng.Range(0, 1_000_000));
            seen.VisualDraws.Add(VisualRng.value);
            if (i < 10) Log.Info(me + " line " + i);
            // Waiting each round interleaves the two threads' draws and log lines.
            barrier.SignalAndWait();
        }

        seen.SceneName = SceneManager.GetActiveScene().name;
        seen.CanvasSize = UILayout.ScreenCanvasSize;
        seen.CameraOwner = Camera.main?.gameObject.name ?? "(none)";
        barrier.SignalAndWait();
        // Read after the barrier, when both threads have logged everything, so a stray line from
        // the other would be present.
        seen.Captured = host.Log!.InfoLines;
        return seen;
    }
}
