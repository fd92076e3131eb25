/*
 * Checks the layout arithmetic of UILayout: canvas size, widget rectangles, scale, alpha,
 * interactability and the order in which canvases and widgets are collected. Tests build a small
 * hierarchy and call UILayout directly, with no tick in between, so results must follow from the
 * current transforms and components. The expected rectangles are worked out by hand as lower-left
 * corner plus size, with y growing upwards.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.UI;

public sealed class UILayoutTests : IDisposable
{
    /// <summary>
    /// Objects the tests construct land in this host's scene, which is where CollectCanvases looks
    /// for them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The screen canvas size is static, so a test that widens it would otherwise change the
        // rectangles expected by later ones.
        UILayout.ScreenCanvasSize = UILayout.ReferenceSize;
        _host.Dispose();
    }

    private static GameObject ScreenCanvas(int order = 0)
    {
        var obj = new GameObject("canvas");
        obj.AddComponent(new Canvas { sortingOrder = order });
        return obj;
    }

    private static GameObject Widget(GameObject parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 local, bool stretch = false)
    {
        var obj = new GameObject("widget");
        obj.SetParent(parent, worldPositionStays: false);
        obj.AddComponent(new UIRect { anchor = anchor, pivot = pivot, size = size, stretch = stretch });
        obj.transform.localPosition = new Vector3(local, 0f);
        return obj;
    }

    /// <summary>
    /// The longer side grows in proportion to the window: 720×1280 keeps the width of 1920 and gets
    /// 1920 × 1280 / 720 = 3413.33 in height. The zero width has no usable aspect and falls back to
    /// the reference size. Comparison is to two decimals.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]   // 16:9 keeps the reference
    [InlineData(2560, 1080, 2560, 1080)]  // wide: widened, height stays 1080
    [InlineData(1080, 1080, 1920, 1920)]  // square: heightened, width stays 1920
    [InlineData(720, 1280, 1920, 3413.333f)]
    [InlineData(0, 720, 1920, 1080)]      // a minimised window keeps the reference
    public void The_screen_canvas_keeps_the_reference_on_its_short_side_and_takes_the_windows_aspect(float w, float h, float cw, float ch)
    {
        Vector2 size = UILayout.CanvasSizeFor(w, h);
        Assert.Equal(cw, size.X, 2);
        Assert.Equal(ch, size.Y, 2);
    }

    /// <summary>
    /// A corner is the anchor point plus the local position less pivot times size. In the last case
    /// x is 1920 − 150 − 0.5 × 200 = 1670 and y is 0 + 60 − 0 = 60.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, CanvasRect> AnchorCases => new()
    {
        // anchor, pivot, local position → rectangle of a 200×100 widget on the 1920×1080 canvas
        { new(0f, 0f), new(0f, 0f), new(10f, 20f), new CanvasRect(10f, 20f, 200f, 100f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new CanvasRect(860f, 490f, 200f, 100f) },
        { new(1f, 1f), new(1f, 1f), new(-30f, -40f), new CanvasRect(1690f, 940f, 200f, 100f) },
        { new(1f, 0f), new(0.5f, 0f), new(-150f, 60f), new CanvasRect(1670f, 60f, 200f, 100f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void A_widgets_pivot_sits_at_its_anchor_plus_its_local_position(Vector2 anchor, Vector2 pivot, Vector2 local, CanvasRect expected)
    {
        GameObject w = Widget(ScreenCanvas(), anchor, pivot, new Vector2(200f, 100f), local);
        Assert.Equal(expected, UILayout.RectOf(w));
    }

    [Fact]
    public void Anchors_follow_a_widened_canvas_so_a_right_anchored_widget_stays_at_the_right_edge()
    {
        GameObject w = Widget(ScreenCanvas(), new(1f, 0f), new(1f, 0f), new Vector2(200f, 100f), new(-20f, 20f));
        // The canvas is resized after the widget was built, so the rectangle must be worked out
        // afresh: 2560 − 20 − 200 = 2340, where the reference width would give 1700.
        UILayout.ScreenCanvasSize = UILayout.CanvasSizeFor(2560, 1080);
        Assert.Equal(new CanvasRect(2340f, 20f, 200f, 100f), UILayout.RectOf(w));
    }

    [Fact]
    public void Children_lay_out_in_their_parents_rectangle_and_stretch_fills_it_less_size()
    {
        GameObject panel = Widget(ScreenCanvas(), new(0f, 0f), new(0f, 0f), new Vector2(400f, 300f), new(100f, 100f));
        GameObject corner = Widget(panel, new(1f, 1f), new(1f, 1f), new Vector2(50f, 50f), Vector2.Zero);
        // For a stretched widget the size is a margin taken off the parent: 400 − 20 = 380 wide
        // and 300 − 40 = 260 high. The centred pivot splits the margin evenly, which moves the
        // corner from (100, 100) to (110, 120).
        GameObject fill = Widget(panel, Vector2.Zero, new(0.5f, 0.5f), new Vector2(20f, 40f), Vector2.Zero, stretch: true);

        Assert.Equal(new CanvasRect(450f, 350f, 50f, 50f), UILayout.RectOf(corner));
        Assert.Equal(new CanvasRect(110f, 120f, 380f, 260f), UILayout.RectOf(fill));
    }

    /// <summary>
    /// The panel grows about its centre (960, 540), so its corner moves out to (760, 440). The
    /// child's offset of 50 doubles to 100, putting its centre at x 1060, and its size doubles to
    /// 40, hence the corner at (1040, 520). ScaleOf multiplies down the hierarchy: the child's own
    /// scale is still one.
    /// </summary>
    [Fact]
    public void Scale_grows_a_widget_about_its_pivot_and_carries_its_children_and_their_offsets()
    {
        GameObject panel = Widget(ScreenCanvas(), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(200f, 100f), Vector2.Zero);
        GameObject child = Widget(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(20f, 20f), new(50f, 0f));
        panel.transform.localScale = new Vector3(2f, 2f, 1f);

        Assert.Equal(new CanvasRect(760f, 440f, 400f, 200f), UILayout.RectOf(panel));
        Assert.Equal(new CanvasRect(1040f, 520f, 40f, 40f), UILayout.RectOf(child));
        Assert.Equal(new Vector2(2f, 2f), UILayout.ScaleOf(child));
    }

    [Fact]
    public void A_world_canvas_sits_at_its_object_and_stays_upright_when_its_parent_turns()
    {
        var tank = new GameObject("tank");
        tank.transform.position = new Vector3(3f, -2f, 0f);
        var labelRoot = new GameObject("label root");
        labelRoot.SetParent(tank, worldPositionStays: false);
        labelRoot.transform.localPosition = new Vector3(0f, 1f, 0f);
        Canvas canvas = labelRoot.AddComponent(new Canvas { mode = CanvasMode.World, pixelsPerUnit = 100f });
        GameObject bar = Widget(labelRoot, new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(100f, 10f), Vector2.Zero);

        // The quarter turn carries the label's offset from (0, 1) to (−1, 0), so the label's
        // position does follow the tank. At 100 pixels per unit the bar is 1 by 0.1 units; had the
        // canvas turned too, it would be 0.1 wide and 1 high.
        tank.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        CanvasRect r = UILayout.RectOf(bar);
        Vector3 left = UILayout.CanvasToWorld(canvas, r.min);
        Vector3 right = UILayout.CanvasToWorld(canvas, r.max);

        // The label root turned with the tank to (2, −2); the bar is 1 unit wide, level, centred there.
        Assert.Equal(1.5f, left.X, 4);
        Assert.Equal(-2.05f, left.Y, 4);
        Assert.Equal(2.5f, right.X, 4);
        Assert.Equal(-1.95f, right.Y, 4);
    }

    [Fact]
    public void Alpha_is_the_product_of_the_groups_above_and_a_non_interactable_group_shuts_its_subtree()
    {
        GameObject canvas = ScreenCanvas();
        canvas.AddComponent(new CanvasGroup { alpha = 0.5f });
        GameObject panel = Widget(canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        CanvasGroup inner = panel.AddComponent(new CanvasGroup { alpha = 0.4f });
        GameObject leaf = Widget(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);

        // The leaf has no group of its own, so its alpha comes entirely from above: 0.5 × 0.4 =
        // 0.2.
        Assert.Equal(0.2f, UILayout.AlphaOf(leaf), 5);
        Assert.True(UILayout.InteractableInHierarchy(leaf));
        inner.interactable = false;
        Assert.False(UILayout.InteractableInHierarchy(leaf));
        // Shutting works downwards only; the canvas above the shut group stays interactable.
        Assert.True(UILayout.InteractableInHierarchy(canvas));
    }

    [Fact]
    public void Screen_canvases_come_in_sorting_order_and_widgets_in_hierarchy_order_without_inactive_or_nested_canvases()
    {
        GameObject top = ScreenCanvas(order: 5);
        GameObject bottom = ScreenCanvas(order: -1);
        GameObject world = new("world");
        world.AddComponent(new Canvas { mode = CanvasMode.World });
        GameObject a = Widget(bottom, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        GameObject a1 = Widget(a, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        GameObject b = Widget(bottom, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        GameObject hidden = Widget(bottom, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        hidden.SetActive(false);
        GameObject nested = Widget(bottom, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The canvas nested under bottom counts as a screen canvas of its own. Its order of 9 puts
        // it after top, and its object is left out of the widgets of bottom.
        nested.AddComponent(new Canvas { sortingOrder = 9 });

        var screen = new List<Canvas>();
        var worlds = new List<Canvas>();
        UILayout.CollectCanvases(_host.Engine.Scene, screen, worlds);
        Assert.Equal([bottom, top, nested], screen.Select(c => c.gameObject));
        Assert.Equal([world], worlds.Select(c => c.gameObject));

        var widgets = new List<GameObject>();
        UILayout.CollectWidgets(bottom.GetComponent<Canvas>()!, widgets);
        // The canvas object itself comes first, then the tree depth first: a1 follows its parent a
        // before the sibling b.
        Assert.Equal([bottom, a, a1, b], widgets);
    }

    [Fact]
    public void Screen_canvases_of_equal_order_keep_their_hierarchy_order()
    {
        // The orders 1, 0, 1, 0, 1, −2 are interleaved so that sorting has to move things: −2
        // first, then the zeros at 1 and 3, then the ones at 0, 2 and 4. Within each group the
        // creation order must survive, so a sort that may swap equal keys needs a tie-break.
        GameObject[] made = [ScreenCanvas(1), ScreenCanvas(0), ScreenCanvas(1), ScreenCanvas(0), ScreenCanvas(1), ScreenCanvas(-2)];

        var screen = new List<Canvas>();
        UILayout.CollectCanvases(_host.Engine.Scene, screen, []);

        Assert.Equal([made[5], made[1], made[3], made[0], made[2], made[4]], screen.Select(c => c.gameObject));
    }
}
