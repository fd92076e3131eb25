/*
 * Covers object pooling and scene loading on one HeadlessHost, whose engine the static Pool,
 * SceneManager and Tween calls act on. Scenes are registered as builder delegates under a number,
 * and loading one clears away the old objects before keeping only what was marked to survive.
 * Recorder components write into the shared _journal, so the tests can check which steps ran, how
 * often and in what order.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Tweens;

namespace Ferrox.Tests.Platform.Core;

public sealed class PoolAndSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The half-radian turn gives the template a rotation other than identity, so a reset can be
    /// told apart from a plain default.
    /// </summary>
    private Template Pickup() => new("pickup", () =>
    {
        var o = new GameObject("pickup");
        o.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        o.AddComponent(new Recorder { Journal = _journal, Id = "p" });
        return o;
    });

    // Each scene builds its own templates; the pool must not keep the old scene's instances (and so the whole old scene
    // they point into) once a load destroyed them.
    [Fact]
    public void A_scene_load_leaves_the_pool_no_destroyed_instances_of_the_old_scene()
    {
        SceneManager.Register(44, "PooledScene", () =>
        {
            // Each build makes a new Template, so five loads produce five of them; a count of one
            // afterwards means only the last scene's is still held.
            Template t = Pickup();
            Pool.Return(Pool.Get(t, Vector3.Zero));
            Pool.Get(t, Vector3.One);
        });
        for (int i = 0; i < 5; i++) SceneManager.LoadScene(44);
        Assert.Equal(1, _host.Engine.Pool.TemplateCount);
    }

    [Fact]
    public void The_pool_reuses_a_returned_instance_without_rerunning_its_creation_step_and_resets_its_rotation()
    {
        Template t = Pickup();
        GameObject first = Pool.Get(t, new Vector3(1, 2, 0));
        // Spoils the rotation on purpose, so the later comparison with t.Rotation fails if Get
        // does not restore it.
        first.transform.rotation = Quaternion.Identity;
        Pool.Return(first);
        Assert.False(first.activeSelf);

        GameObject second = Pool.Get(t, new Vector3(5, 6, 0));
        Assert.Same(first, second);
        Assert.True(second.activeSelf);
        Assert.Equal(new Vector3(5, 6, 0), second.transform.position);
        Assert.Equal(t.Rotation, second.transform.rotation);
        // One Awake against two Enables: the second Get switched the same instance back on without
        // waking it again.
        Assert.Equal(1, _journal.Count(l => l == "Awake:p"));
        Assert.Equal(2, _journal.Count(l => l == "Enable:p"));
    }

    [Fact]
    public void The_pool_makes_a_new_copy_while_every_instance_is_in_use_and_drops_destroyed_ones()
    {
        Template t = Pickup();
        GameObject a = Pool.Get(t, Vector3.Zero);
        GameObject b = Pool.Get(t, Vector3.Zero);
        Assert.NotSame(a, b);

        Pool.Return(a);
        // Destroyed while it lies in the pool, so the next Get must pass over it instead of
        // handing it out; b and c make up the final count of two.
        GameObject.DestroyImmediate(a);
        GameObject c = Pool.Get(t, Vector3.Zero);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(2, _host.Engine.Pool.CountOf(t));
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_but_the_kept_objects_and_a_load_asked_for_mid_tick_waits_for_its_end()
    {
        int builds = 0;
        SceneManager.Register(41, "TestScene", () =>
        {
            builds++;
            // The build number goes into the tag, so Destroy:s1 can only mean the first scene's
            // object.
            new GameObject("scene object").AddComponent(new Recorder { Journal = _journal, Id = "s" + builds });
        });
        _host.LoadScene(41);
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var loader = new GameObject("loader").AddComponent(new ReloadOnFirstFrame());
        // During this step the loader's Update asks for the reload, and the load has been carried
        // out by the time Step returns.
        _host.Step();

        Assert.Equal(2, builds);
        Assert.True(GameObject.Exists(kept));
        Assert.False(GameObject.Exists(loader.gameObject));
        Assert.True(loader.FinishedFrameStep);
        // Sorted by name so that the check does not depend on the order of the roots.
        Assert.Equal(["kept", "scene object"], _host.Engine.Scene.Roots.Select(r => r.name).OrderBy(n => n));
        Assert.Equal("TestScene", SceneManager.GetActiveScene().name);
        Assert.Contains("Destroy:s1", _journal);
    }

    [Fact]
    public void A_scene_load_stops_value_tweens_but_lets_a_kept_objects_tweens_run_on()
    {
        SceneManager.Register(42, "TweenScene", () => new GameObject("scene object"));
        _host.LoadScene(42);
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        float last = 0f;
        // Tied to no object, unlike the move below, which belongs to the kept transform; that
        // decides which of them outlives the load.
        Tween.Value(0f, 1f, 1f, v => last = v);
        Tween.MoveLocal(kept.transform, new System.Numerics.Vector3(10, 0, 0), 1f);
        // Half of the one-second tweens at 60 ticks a second. The 40 ticks after the load bring
        // the total to 70, enough for the move to reach 10, while the value must stay where it
        // was.
        _host.Step(30);
        float atLoad = last;

        _host.LoadScene(42);
        _host.Step(40);

        Assert.Equal(atLoad, last);
        Assert.Equal(10f, kept.transform.localPosition.X, 4);
    }

    [Fact]
    public void A_scene_builder_that_shows_hides_or_extends_kept_objects_runs_their_steps()
    {
        var shown = new GameObject("shown");
        shown.AddComponent(new Recorder { Journal = _journal, Id = "shown" });
        shown.SetActive(false);
        var hidden = new GameObject("hidden");
        hidden.AddComponent(new Recorder { Journal = _journal, Id = "hidden" });
        var extended = new GameObject("extended");
        foreach (GameObject o in new[] { shown, hidden, extended }) GameObject.DontDestroyOnLoad(o);
        // Gets the first steps out of the way, so the cleared journal holds only what the load
        // causes.
        _host.Step();
        _journal.Clear();
        SceneManager.Register(43, "KeptScene", () =>
        {
            new GameObject("scene object").AddComponent(new Recorder { Journal = _journal, Id = "new" });
            shown.SetActive(true);
            hidden.SetActive(false);
            extended.AddComponent(new Recorder { Journal = _journal, Id = "added" });
        });

        _host.LoadScene(43);

        // The builder makes the new object first, yet Disable:hidden leads: hiding acts at once,
        // while waking and enabling are held back. The Awakes then come before the Enables, each
        // group in the order of the builder's calls.
        Assert.Equal(["Disable:hidden", "Awake:new", "Awake:added", "Enable:new", "Enable:shown", "Enable:added"], _journal);
        _host.Step();
        Assert.Contains("Start:added", _journal);
        Assert.Contains("Update:shown", _journal);
        Assert.DoesNotContain("Update:hidden", _journal);
    }

    private sealed class ReloadOnFirstFrame : Component
    {
        public bool FinishedFrameStep { get; private set; }

        protected internal override void Update()
        {
            SceneManager.ReloadActiveScene();
            // Reached only if the reload request returns normally, so true shows that the load did
            // not cut this Update short.
            FinishedFrameStep = true;
        }
    }
}
