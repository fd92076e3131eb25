/*
 * Pins the order in which the engine runs component steps as objects are copied, activated,
 * disabled and destroyed. Recorder components write "Step:id" entries into one journal, and the
 * tests advance a headless host tick by tick and compare entries with an exact list, so an extra
 * step fails as surely as a misplaced one. The host is built with the test instance, ahead of the
 * objects a test makes. Several tests run one tick and clear the journal first, which leaves only
 * the steps under test.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

public sealed class ActivationOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The builder's recorders write to this test's own journal, so the exact comparisons also show
    /// that one copy yields one set of steps.
    /// </summary>
    private Template TwoLevelTemplate() => new("pair", () =>
    {
        var root = new GameObject("root");
        root.AddComponent(new Recorder { Journal = _journal, Id = "root" });
        var child = new GameObject("child");
        child.SetParent(root);
        child.AddComponent(new Recorder { Journal = _journal, Id = "child" });
        return root;
    });

    [Fact]
    public void A_copied_template_runs_every_creation_step_before_any_enable_and_starts_before_its_first_frame()
    {
        GameObject.Instantiate(TwoLevelTemplate());
        // No tick has run yet: creation and enable both happen inside Instantiate, level by level
        // across the whole tree rather than object by object.
        Assert.Equal(["Awake:root", "Awake:child", "Enable:root", "Enable:child"], _journal);

        _host.Step();
        Assert.Equal(["Awake:root", "Awake:child", "Enable:root", "Enable:child", "Start:root", "Start:child", "Update:root", "Update:child"], _journal);
    }

    [Fact]
    public void A_subtree_activated_later_runs_its_creation_steps_then_starts_on_its_next_tick()
    {
        GameObject root = GameObject.Instantiate(TwoLevelTemplate());
        GameObject child = root.FindChild("child")!;
        var late = new GameObject("late");
        // Inactive before the recorder is added; on an active object AddComponent would run Awake
        // and Enable at once, as the "made" object below shows.
        late.SetActive(false);
        late.SetParent(child);
        late.AddComponent(new Recorder { Journal = _journal, Id = "late" });
        _host.Step();
        _journal.Clear();

        late.SetActive(true);
        Assert.Equal(["Awake:late", "Enable:late"], _journal);
        _host.Step();
        // Start:late comes ahead of Update:root although "late" is the deepest object, so a tick's
        // starts precede its frame steps.
        Assert.Equal(["Awake:late", "Enable:late", "Start:late", "Update:root", "Update:child", "Update:late"], _journal);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_does_not_rerun_creation_or_start()
    {
        GameObject root = GameObject.Instantiate(TwoLevelTemplate());
        _host.Step();
        _journal.Clear();

        root.SetActive(false);
        _host.Step();
        root.SetActive(true);
        _host.Step();

        // The tick spent inactive leaves no entry between the Disable and Enable pairs.
        Assert.Equal(["Disable:root", "Disable:child", "Enable:root", "Enable:child", "Update:root", "Update:child"], _journal);
        Assert.True(root.FindChild("child")!.activeInHierarchy);
    }

    [Fact]
    public void An_object_made_during_a_frame_step_waits_for_the_next_tick_for_its_start_and_frame_steps()
    {
        var spawner = new GameObject("spawner");
        var hook = spawner.AddComponent(new Spawner(() =>
        {
            var made = new GameObject("made");
            made.AddComponent(new Recorder { Journal = _journal, Id = "made" });
        }));
        _host.Step();
        // The object was made inside this tick's frame step, so it is created and enabled at once
        // but misses the tick's starts and updates.
        Assert.Equal(["Awake:made", "Enable:made"], _journal);
        hook.Enabled = false;
        _host.Step();
        Assert.Equal(["Awake:made", "Enable:made", "Start:made", "Update:made"], _journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_start_or_frame_step_until_enabled()
    {
        var obj = new GameObject("o");
        // Kept inactive so the component can be disabled before activation would enable it.
        obj.SetActive(false);
        var rec = obj.AddComponent(new Recorder { Journal = _journal, Id = "r" });
        rec.enabled = false;
        obj.SetActive(true);
        _host.Step(2);
        // Activation runs Awake even on a disabled component; the two ticks add nothing more.
        Assert.Equal(["Awake:r"], _journal);

        rec.enabled = true;
        _host.Step();
        Assert.Equal(["Awake:r", "Enable:r", "Start:r", "Update:r"], _journal);
    }

    [Fact]
    public void Destroying_runs_disable_then_destroy_at_the_end_of_the_tick_and_the_object_then_no_longer_exists()
    {
        GameObject root = GameObject.Instantiate(TwoLevelTemplate());
        _host.Step();
        _journal.Clear();

        GameObject.Destroy(root);
        // Destroy only schedules the removal, so the object still exists and gets one last Update
        // in the coming tick.
        Assert.True(GameObject.Exists(root));
        _host.Step();
        Assert.False(GameObject.Exists(root));
        Assert.Equal(["Update:root", "Update:child", "Disable:root", "Disable:child", "Destroy:root", "Destroy:child"], _journal);
        _host.Step();
        // The six entries are two each of Update, Disable and Destroy; a further tick must add
        // none.
        Assert.Equal(6, _journal.Count);
    }

    [Fact]
    public void A_delayed_destruction_happens_on_the_first_tick_at_or_past_the_delay()
    {
        var obj = new GameObject("o");
        GameObject.Destroy(obj, 1f);
        // The limit is held from both sides: alive after tick 60, gone after tick 61.
        _host.Step(60);
        Assert.True(GameObject.Exists(obj));
        _host.Step();
        Assert.False(GameObject.Exists(obj));
    }

    [Fact]
    public void A_step_that_throws_is_logged_with_its_stack_and_the_other_components_go_on()
    {
        var obj = new GameObject("o");
        obj.AddComponent(new Thrower());
        // Added after the thrower on the same object, so its Update is the one at risk when the
        // earlier component throws.
        obj.AddComponent(new Recorder { Journal = _journal, Id = "after" });
        _host.Step(2);

        Assert.Equal(2, _journal.Count(l => l == "Update:after"));
        // The thrower fails on both ticks, so Take(1) accepts one or more matching lines.
        string error = Assert.Single(_host.Log!.ErrorLines.Where(l => l.Contains("frame step")).Take(1));
        Assert.Contains("InvalidOperationException", error);
        Assert.Contains(nameof(Thrower), error);
    }

    private sealed class Spawner(Action spawn) : Component
    {
        /// <summary>
        /// Separate from the component's own enabled flag: Update is still called, but spawns only
        /// once.
        /// </summary>
        public bool Enabled { get; set; } = true;

        protected internal override void Update()
        {
            if (Enabled) spawn();
            Enabled = false;
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
