using Ferrox.Platform.Core;

namespace Ferrox.Tests.Platform.Core;

/// <summary>
/// The frame steps run in hierarchy order however objects come and go: roots in creation order, each object's
/// components in order, then its children depth first. The engine patches its order for new and destroyed objects
/// instead of laying it out anew, so these runs check the patched order against a walk of the scene every tick.
/// </summary>
public sealed class UpdateOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 7);
    private readonly List<string> _journal = [];
    private readonly List<GameObject> _retired = [];
    private int _made;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Frame_steps_follow_the_hierarchy_through_creations_destructions_and_moves(int seed)
    {
        var random = new Random(seed);
        var live = new List<GameObject>();
        for (int tick = 0; tick < 300; tick++)
        {
            int changes = random.Next(0, 12);
            for (int i = 0; i < changes; i++) Change(random, live);
            live.RemoveAll(o => o.IsDestroyed || _retired.Contains(o));

            List<string> expected = ExpectedOrder();
            _journal.Clear();
            _host.Step();
            Assert.Equal(expected, _journal.Where(e => e.StartsWith("Update:", StringComparison.Ordinal)).ToList());
        }
    }

    [Fact]
    public void Roots_keep_their_order_and_hold_no_gaps_when_many_go_from_anywhere()
    {
        var roots = new List<GameObject>();
        for (int i = 0; i < 200; i++) roots.Add(new GameObject("r" + i));
        var random = new Random(3);
        for (int i = 0; i < 150; i++)
        {
            int at = random.Next(roots.Count);
            if (i % 3 == 0) roots[at].SetParent(roots[(at + 1) % roots.Count]);
            else GameObject.DestroyImmediate(roots[at]);
            roots.RemoveAt(at);
            if (i % 10 == 0) Assert.Equal(roots.Select(r => r.name), SceneManager.GetActiveScene().Roots.Select(r => r.name));
        }

        roots.Add(new GameObject("late"));
        Assert.Equal(roots.Select(r => r.name), SceneManager.GetActiveScene().Roots.Select(r => r.name));
        Assert.DoesNotContain(null, SceneManager.GetActiveScene().Roots);
    }

    [Fact]
    public void Walking_the_roots_while_one_is_destroyed_throws_as_a_list_would_and_a_copy_can_be_walked()
    {
        for (int i = 0; i < 5; i++) new GameObject("r" + i);
        SceneRoots roots = SceneManager.GetActiveScene().Roots;
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (GameObject r in roots) GameObject.DestroyImmediate(r);
        });

        foreach (GameObject r in roots.ToArray()) GameObject.DestroyImmediate(r);
        Assert.Empty(roots);
    }

    [Fact]
    public void Deferred_destruction_keeps_later_entries_and_takes_those_a_destroy_step_schedules_in_the_same_pass()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var later = new GameObject("later");
        first.AddComponent(new DestroysOnDestroy { Other = second });
        GameObject.Destroy(later, 1f);
        GameObject.Destroy(first);
        _host.Step();
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(later.IsDestroyed);
        _host.RunFor(1.0);
        Assert.True(later.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_shown_or_hidden_by_an_earlier_frame_step_runs_or_not_in_that_same_tick(bool show)
    {
        var first = new GameObject("first");
        var switcher = first.AddComponent(new Switcher());
        // A parent without frame steps of its own: its child's slot is reached through the hidden or shown parent.
        var later = new GameObject("later");
        var child = new GameObject("child");
        child.SetParent(later);
        child.AddComponent(NewRecorder());
        _host.Step(2);
        // Started once, then hidden for the case that shows it again.
        later.SetActive(!show);
        _host.Step();
        // Spare objects in between, as the spare bullets of a match are: their slots are passed over.
        for (int i = 0; i < 200; i++)
        {
            var spare = new GameObject("spare");
            spare.AddComponent(NewRecorder());
            spare.SetActive(false);
        }

        var last = new GameObject("last");
        last.AddComponent(NewRecorder());
        _host.Step();
        _journal.Clear();
        switcher.Target = later;
        switcher.Show = show;
        _host.Step();
        List<string> expected = show ? ["Update:0", "Update:201"] : ["Update:201"];
        Assert.Equal(expected, _journal.Where(e => e.StartsWith("Update:", StringComparison.Ordinal)).ToList());
    }

    private sealed class Switcher : Component
    {
        public GameObject? Target { get; set; }

        public bool Show { get; set; }

        protected internal override void Update()
        {
            Target?.SetActive(Show);
            Target = null;
        }
    }

    private void Change(Random random, List<GameObject> live)
    {
        int kind = random.Next(12);
        GameObject? some = live.Count > 0 ? live[random.Next(live.Count)] : null;
        switch (kind)
        {
            case 0 or 1:
                live.Add(GameObject.Instantiate(Pair()));
                break;
            case 2 when some is not null:
                live.Add(GameObject.Instantiate(Pair(), some));
                break;
            case 3 when some is not null:
                GameObject.DestroyImmediate(some);
                break;
            case 4 when some is not null:
                GameObject.Destroy(some, random.Next(3) * 0.05f);
                break;
            case 5 when some is not null:
                some.AddComponent(NewRecorder());
                break;
            case 6 when some is not null:
                GameObject? parent = live.Count > 1 ? live[random.Next(live.Count)] : null;
                if (parent is not null && !IsInside(parent, some)) some.SetParent(parent);
                else some.SetParent(null);
                break;
            case 8 when some is not null && some.Parent is null && some.activeSelf:
                // Ended as a bullet ends: out of play at the end of the tick, kept for reuse.
                GameObject.Retire(some, _retired.Add);
                break;
            case 9 when _retired.Count > 0:
                // Back in play as a new copy would come.
                GameObject back = _retired[random.Next(_retired.Count)];
                _retired.Remove(back);
                if (back.IsDestroyed || back.Parent is not null) break;   // destroyed or moved under another since
                back.Revive(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
                Assert.Same(back, SceneManager.GetActiveScene().Roots[^1]);
                live.Add(back);
                break;
            case 10 or 11 when some is not null && !_retired.Contains(some):
                // Hidden or shown again, alone or with a hidden ancestor (the order skips whole inactive subtrees).
                some.SetActive(!some.activeSelf);
                break;
            case 7 when some is not null:
                // A bare object made and put under an existing one, then given a component.
                var bare = new GameObject("bare");
                bare.SetParent(some);
                bare.AddComponent(NewRecorder());
                live.Add(bare);
                break;
        }
    }

    private static bool IsInside(GameObject o, GameObject ancestor)
    {
        for (GameObject? p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }

        return false;
    }

    private Template Pair() => new("pair", () =>
    {
        var root = new GameObject("root");
        root.AddComponent(NewRecorder());
        var child = new GameObject("child");
        child.SetParent(root);
        child.AddComponent(NewRecorder());
        child.AddComponent(NewRecorder());
        return root;
    });

    private Recorder NewRecorder() => new() { Journal = _journal, Id = (_made++).ToString(System.Globalization.CultureInfo.InvariantCulture) };

    // The frame steps a walk of the scene gives: every enabled recorder on an active object, depth first.
    private static List<string> ExpectedOrder()
    {
        var order = new List<string>();
        foreach (GameObject root in SceneManager.GetActiveScene().Roots) Walk(root, order);
        return order;
    }

    private static void Walk(GameObject o, List<string> order)
    {
        if (!o.activeInHierarchy) return;
        foreach (Component c in o.Components)
        {
            if (c is Recorder r && r.enabled) order.Add("Update:" + r.Id);
        }

        foreach (GameObject child in o.Children) Walk(child, order);
    }

    private sealed class DestroysOnDestroy : Component
    {
        public GameObject? Other { get; set; }

        protected internal override void OnDestroy() => GameObject.Destroy(Other);
    }
}
