/*
 * Checks the timing of the animated panel by stepping a headless host to chosen moments and
 * comparing positions, opacity and scale. A test makes elements in a PanelWorld, puts them in the
 * panel's lists and sets its switches before Show, because the entrance works from what it finds
 * then. Times given to RunTo count from the latest Show, while the exit tests measure from their
 * own start time. Most checks come in pairs around a boundary, one at the moment a delay ends and
 * one shortly after, so a move that starts early or late fails.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;
using static Ferrox.Tests.Services.PanelWorld;

namespace Ferrox.Tests.Services;

/// <summary>
/// The animated panel with its defaults (150 away, 0.4 s, 2 s delay, 0.1 s per position): when each list's elements
/// start and end their moves, fades and growth, the top list's switch, the fade switch, a second entrance during the
/// first, the exit and its completion call, and the looping pulse.
/// </summary>
public sealed class PanelAnimationTests
{
    /// <summary>
    /// One frame at 60 a second, used as the margin after a boundary so that the tick which applies
    /// the change has run.
    /// </summary>
    private const double Tick = 1.0 / 60.0;

    /// <summary>
    /// Each row gives a list and the offset from home at which its elements wait. The entrance adds
    /// this offset; the exit ends at home minus it.
    /// </summary>
    public static TheoryData<string, float, float> Lists => new()
    {
        { "top", 0f, 150f },
        { "bottom", 0f, -150f },
        { "left", -150f, 0f },
        { "right", 150f, 0f },
    };

    /// <summary>
    /// Any name other than the first three yields the right-hand list, so a misspelt name would not
    /// fail here.
    /// </summary>
    private static List<GameObject> ListOf(UIBase ui, string list) => list switch
    {
        "top" => ui.topElements,
        "bottom" => ui.bottomElements,
        "left" => ui.leftElements,
        _ => ui.rightElements,
    };

    // The first element waits 2.0 s and the fourth 2.3 s at 150 from its place, then each moves there in 0.4 s.
    [Theory]
    [MemberData(nameof(Lists))]
    public void Moving_elements_start_from_150_away_and_move_home_after_their_staggered_delays(string list, float dx, float dy)
    {
        using var world = new PanelWorld();
        List<GameObject> row = world.Row(list, 0f);
        ListOf(world.Ui, list).AddRange(row);
        // Home has to be read before Show, which moves the elements away from it.
        Vector3[] home = row.Select(At).ToArray();
        var offset = new Vector3(dx, dy, 0f);

        world.Show();
        world.Host.Step();
        Assert.Equal(home[0] + offset, At(row[0]));
        Assert.Equal(home[3] + offset, At(row[3]));

        world.RunTo(2.0);
        Assert.Equal(home[0] + offset, At(row[0]));
        world.RunTo(2.0 + 2 * Tick);
        Assert.NotEqual(home[0] + offset, At(row[0]));

        // The fourth element waits 2.0 + 3 × 0.1 = 2.3 s and arrives at 2.7 s, so it is still
        // short of home at 2.65 s, when the first has been there since 2.4 s.
        world.RunTo(2.3);
        Assert.Equal(home[3] + offset, At(row[3]));
        world.RunTo(2.3 + 2 * Tick);
        Assert.NotEqual(home[3] + offset, At(row[3]));

        world.RunTo(2.4 + Tick);
        Assert.Equal(home[0], At(row[0]));
        world.RunTo(2.65);
        Assert.NotEqual(home[3], At(row[3]));
        world.RunTo(2.7 + Tick);
        Assert.Equal(home[3], At(row[3]));
    }

    // Pictures and labels go transparent at once and fade back to full: the top list staggered like its moves, the
    // other moving lists all from 2.0 s, the fade-only list from 2.0 s + its own delay + its stagger.
    [Fact]
    public void Fades_start_at_the_delay_of_their_list()
    {
        using var world = new PanelWorld();
        List<GameObject> top = world.Row("top", 300f);
        List<GameObject> bottom = world.Row("bottom", 0f);
        List<GameObject> fadeOnly = world.Row("fade", -300f);
        world.Ui.topElements.AddRange(top);
        world.Ui.bottomElements.AddRange(bottom);
        world.Ui.onlyFadeElements.AddRange(fadeOnly);
        // Puts the fourth fade-only element at 2.0 + 0.5 + 0.3 = 2.8 s; its fade ends at 3.2 s,
        // before the final check at 3.3 s.
        world.Ui.onlyFadeDelay = 0.5f;
        Vector3 fadeHome = At(fadeOnly[3]);

        world.Show();
        world.Host.Step();
        Assert.All(top.Concat(bottom).Concat(fadeOnly), e => Assert.Equal(0f, AlphaOf(e)));
        Assert.All(top.Concat(bottom).Concat(fadeOnly), e => Assert.Equal(0f, CaptionAlphaOf(e)));

        world.RunTo(2.0 + 2 * Tick);
        // The last bottom element is already fading here, while the last top element must still be
        // invisible: only the top list staggers its fades.
        Assert.True(AlphaOf(bottom[3]) > 0f, "every bottom element fades from 2.0 s");
        Assert.Equal(0f, AlphaOf(top[3]));
        world.RunTo(2.3 + 2 * Tick);
        Assert.True(AlphaOf(top[3]) > 0f, "the fourth top element fades from 2.3 s");
        Assert.Equal(0f, AlphaOf(fadeOnly[3]));
        world.RunTo(2.8);
        Assert.Equal(0f, AlphaOf(fadeOnly[3]));
        world.RunTo(2.8 + 2 * Tick);
        Assert.True(AlphaOf(fadeOnly[3]) > 0f, "the fourth fade-only element fades from 2.0 + 0.5 + 0.3 s");
        // Its fade has begun but its position is unchanged, as this list gets no move.
        Assert.Equal(fadeHome, At(fadeOnly[3]));

        world.RunTo(3.3);
        Assert.All(top.Concat(bottom).Concat(fadeOnly), e => Assert.Equal(1f, AlphaOf(e)));
        Assert.All(top.Concat(bottom).Concat(fadeOnly), e => Assert.Equal(1f, CaptionAlphaOf(e)));
    }

    [Fact]
    public void Without_the_top_switch_the_top_list_neither_moves_nor_fades_while_the_others_animate()
    {
        using var world = new PanelWorld();
        List<GameObject> top = world.Row("top", 300f);
        GameObject left = world.Element("left", new Vector2(0f, -200f));
        world.Ui.topElements.AddRange(top);
        world.Ui.leftElements.Add(left);
        // Despite its name, this is the switch that leaves the top list out of the entrance.
        world.Ui.needBtnOpenSound = false;
        Vector3[] home = top.Select(At).ToArray();

        world.Show();
        world.Host.Step();
        Assert.Equal(new Vector3(-150f, -200f, 0f), At(left));
        Assert.Equal(0f, AlphaOf(left));
        // Samples every half second up to 3.0 s, beyond the 2.7 s at which a staggered fourth
        // element would have arrived, so a late animation would be seen too.
        for (double t = 0.5; t <= 3.0; t += 0.5)
        {
            world.RunTo(t);
            Assert.Equal(home, top.Select(At).ToArray());
            Assert.All(top, e => Assert.Equal(1f, AlphaOf(e)));
        }

        Assert.Equal(new Vector3(0f, -200f, 0f), At(left));
        Assert.Equal(1f, AlphaOf(left));
    }

    [Fact]
    public void Without_fades_elements_keep_their_opacity_but_still_move_and_grow()
    {
        using var world = new PanelWorld();
        // Starts at 0.6 because a fade in would end at 1; an element that began opaque could not
        // show that its own opacity was kept.
        GameObject bottom = world.Element("bottom", Vector2.Zero, Color.white.WithAlpha(0.6f));
        GameObject fadeOnly = world.Element("fade", new Vector2(0f, 300f));
        GameObject grows = world.Element("grows", new Vector2(0f, -300f));
        world.Ui.bottomElements.Add(bottom);
        world.Ui.onlyFadeElements.Add(fadeOnly);
        world.Ui.scaleElements.Add(grows);
        world.Ui.needFade = false;

        world.Show();
        world.Host.Step();
        Assert.Equal(0.6f, AlphaOf(bottom));
        Assert.Equal(1f, AlphaOf(fadeOnly));
        Assert.Equal(new Vector3(0f, -150f, 0f), At(bottom));
        // Growth does not depend on the fade switch, so the element still starts from zero size.
        Assert.Equal(Vector3.Zero, grows.transform.localScale);

        world.RunTo(2.5);
        Assert.Equal(0.6f, AlphaOf(bottom));
        Assert.Equal(1f, CaptionAlphaOf(bottom));
        Assert.Equal(Vector3.Zero, At(bottom));
        Assert.Equal(Vector3.One, grows.transform.localScale);
    }

    // Scale elements all start growing at the delay: no stagger by position.
    [Fact]
    public void Scale_elements_grow_from_nothing_together_after_the_delay()
    {
        using var world = new PanelWorld();
        List<GameObject> row = world.Row("grow", 0f);
        world.Ui.scaleElements.AddRange(row);

        world.Show();
        world.Host.Step();
        Assert.All(row, e => Assert.Equal(Vector3.Zero, e.transform.localScale));
        world.RunTo(2.0);
        Assert.All(row, e => Assert.Equal(Vector3.Zero, e.transform.localScale));
        world.RunTo(2.0 + 2 * Tick);
        Assert.All(row, e => Assert.True(e.transform.localScale.X > 0f));
        // With a stagger of 0.1 s the fourth element would still be at zero here, so equal scales
        // show that they grow together.
        Assert.Equal(row[0].transform.localScale, row[3].transform.localScale);
        world.RunTo(2.4 + Tick);
        Assert.All(row, e => Assert.Equal(Vector3.One, e.transform.localScale));
    }

    // The panel shown again while its entrance runs: the new entrance starts from where the element is (150 beyond
    // that), and, unlike a move back to that partly moved point, ends at the element's place.
    [Fact]
    public void An_entrance_started_during_another_begins_where_the_element_is_and_still_ends_at_its_place()
    {
        using var world = new PanelWorld();
        GameObject e = world.Element("bottom", new Vector2(40f, 0f));
        world.Ui.bottomElements.Add(e);

        world.Show();
        // Only 0.05 s into the 0.4 s move, which leaves the element between its start and its
        // home.
        world.RunTo(2.05);
        Vector3 partway = At(e);
        // Guards the rest of the test: at either end of the move, a restart from the current point
        // could not be told from one at the start or at home.
        Assert.InRange(partway.Y, -149f, -1f);

        world.Hide();
        world.Show();
        world.Host.Step();
        // The new start is 150 below the current point, not below home. With the element at y
        // -100, for example, it starts again at -250 and still ends at 0.
        Assert.Equal(partway - new Vector3(0f, 150f, 0f), At(e));
        world.RunTo(2.0);
        Assert.Equal(partway - new Vector3(0f, 150f, 0f), At(e));
        world.RunTo(2.4 + Tick);
        Assert.Equal(new Vector3(40f, 0f, 0f), At(e));

        // Shown again at rest: nothing is remembered beyond where the element stands.
        e.transform.localPosition = new Vector3(40f, 60f, 0f);
        world.Hide();
        world.Show();
        world.RunTo(2.4 + Tick);
        // The place kept for the interrupted entrance must be dropped once the element is at rest;
        // otherwise it would return to y 0 instead of 60.
        Assert.Equal(new Vector3(40f, 60f, 0f), At(e));
    }

    [Fact]
    public void Disabling_the_panel_does_not_stop_its_entrance()
    {
        using var world = new PanelWorld();
        GameObject e = world.Element("right", Vector2.Zero);
        world.Ui.rightElements.Add(e);
        world.Show();
        world.Host.Step();
        // Hidden after a single tick, while the 2 s delay is still running, so the delay, the move
        // and the fade must all go on with the panel inactive.
        world.Hide();
        world.RunTo(2.4 + Tick);
        Assert.Equal(Vector3.Zero, At(e));
        Assert.Equal(1f, AlphaOf(e));
    }

    // Each group keeps going the way it came in: top down, bottom up, left to the right, right to the left, 150 over
    // 0.4 s from 0.1 s on; the completion call comes at 0.1 s, while the moves have only begun.
    [Theory]
    [MemberData(nameof(Lists))]
    public void The_exit_moves_on_and_calls_its_completion_after_a_tenth_of_a_second(string list, float dx, float dy)
    {
        // The recording panel is handed to the world as its panel, so elements are added to this
        // object's lists.
        var panel = new RecordingPanel();
        using var world = new PanelWorld(panel);
        GameObject e = world.Element(list, new Vector2(10f, 20f));
        ListOf(panel, list).Add(e);
        world.Show();
        world.RunTo(3.0);
        // Read at 3.0 s, after the entrance has ended; the exit is measured from this point.
        Vector3 home = At(e);

        double outAt = world.Host.Now;
        panel.TweenOutAllElements();
        // Set only after the exit has been started: a completion raised inside that call would
        // find no clock, record null and fail the check below.
        panel.Clock = () => world.Host.Now - outAt;
        world.Host.Step(2);
        Assert.True(AlphaOf(e) < 1f, "the fade out starts at once");
        while (world.Host.Now - outAt < 0.1 - 1e-6) world.Host.Step();
        // The fade is already running, but the move waits 0.1 s, so the element has not left home
        // yet.
        Assert.Equal(home, At(e));
        Assert.Null(panel.CompletedAt);
        world.Host.Step();
        Assert.NotNull(panel.CompletedAt);
        Assert.Equal(0.1, panel.CompletedAt!.Value, 3);
        world.Host.Step(2);
        Assert.NotEqual(home, At(e));
        // Being neither at home nor at the end shows that the completion call came during the
        // move, not after it.
        Assert.NotEqual(home - new Vector3(dx, dy, 0f), At(e));

        while (world.Host.Now - outAt < 0.5 + Tick) world.Host.Step();
        // The move lasts from 0.1 to 0.5 s. A top element at (10, 20) came in from (10, 170) and
        // leaves to (10, -130).
        Assert.Equal(home - new Vector3(dx, dy, 0f), At(e));
        Assert.Equal(0f, AlphaOf(e));
        Assert.Equal(0f, CaptionAlphaOf(e));
    }

    // The fade-out ignores its delay and the fade switch.
    [Fact]
    public void Fade_out_starts_at_once_whatever_its_delay_and_the_fade_switch()
    {
        using var world = new PanelWorld();
        GameObject e = world.Element("e", Vector2.Zero);
        world.Ui.needFade = false;
        world.Show();
        // The element is in no list, so only this call changes it. If the 5 s delay were kept, it
        // would still be opaque at 0.45 s.
        world.Ui.FadeOut(e, 5f);
        world.Host.Step(2);
        Assert.InRange(AlphaOf(e), 0.0001f, 0.9999f);
        world.RunTo(0.45);
        Assert.Equal(0f, AlphaOf(e));
        Assert.Equal(0f, CaptionAlphaOf(e));
    }

    [Fact]
    public void The_looping_pulse_runs_only_when_switched_on_and_stops_where_it_is()
    {
        using var world = new PanelWorld();
        GameObject e = world.Element("pulse", Vector2.Zero);
        world.Ui.AnimElements.Add(e);
        world.Show();

        // The switch is still off here, so the call must start no tween at all.
        world.Ui.ScaleLoopObjects();
        world.Host.Step(20);
        Assert.Equal(Vector3.One, e.transform.localScale);
        Assert.False(Tween.IsTweening(e.transform));

        world.Ui.IsScaleAnim = true;
        world.Ui.ScaleLoopObjects();
        var seen = new List<float>();
        // 300 ticks are 5 s at 60 a second, enough to pass the first 4 s and show that the pulse
        // repeats.
        for (int i = 0; i < 300; i++)
        {
            world.Host.Step();
            seen.Add(e.transform.localScale.X);
        }

        // The peak is 1.1, with a little room for float rounding; the lower bound shows that the
        // pulse really grew.
        Assert.InRange(seen.Max(), 1.05f, 1.1001f);
        Assert.True(Tween.IsTweening(e.transform), "the pulse loops past its first 4 s");
        world.Ui.StopScaleLoopObjects();
        Vector3 stopped = e.transform.localScale;
        world.Host.Step(30);
        // Stopping must freeze the scale where it is, without returning it to 1.
        Assert.Equal(stopped, e.transform.localScale);
        Assert.False(Tween.IsTweening(e.transform));
    }

    [Fact]
    public void The_more_games_action_does_nothing()
    {
        using var world = new PanelWorld();
        world.Show();
        world.Ui.ShowMoreGames();
        world.Host.Step();
        Assert.True(world.Panel.activeSelf);
    }

    // A button on its way in takes the pointer on the first tick, both where it is drawn and where it will stop, and the
    // keyboard focus reaches it: its panel keeps the default 2 s delay.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_of_a_panel_just_shown_takes_a_click_on_the_first_tick(bool whereItWillStop)
    {
        using var world = new PanelWorld();
        GameObject e = world.Element("button", new Vector2(0f, -200f));
        int clicks = 0;
        e.AddComponent<Button>().onClick.AddListener(() => clicks++);
        world.Ui.bottomElements.Add(e);
        GameObject grows = world.Element("grows", new Vector2(500f, 0f));
        // Adds 10 instead of 1 so that the total tells which button was hit: 11 means each button
        // once, 12 means the moving one a second time.
        grows.AddComponent<Button>().onClick.AddListener(() => clicks += 10);
        world.Ui.scaleElements.Add(grows);

        world.Show();
        world.Host.Step();
        // The resting rectangle is where the button will stop, the drawn one where it is now, 150
        // lower on its way in.
        CanvasRect rest = UILayout.RestingRectOf(e);
        CanvasRect drawn = UILayout.RectOf(e);
        Assert.NotEqual(rest.center, drawn.center);
        Click(world.Host, whereItWillStop ? rest.center : drawn.center);
        Assert.Equal(1, clicks);
        // This button still has almost no size on screen, so only its resting rectangle can take
        // the click.
        Click(world.Host, UILayout.RestingRectOf(grows).center);
        Assert.Equal(11, clicks);

        var focusable = new List<Component>();
        UIFocus.CollectFocusable(world.Host.Engine.Scene, focusable);
        Assert.Equal(2, focusable.Count);

        world.RunTo(2.5);
        // Once the button has arrived, the point where it was first drawn is empty and must no
        // longer count.
        Click(world.Host, drawn.center);
        Assert.Equal(11, clicks);
        Click(world.Host, rest.center);
        Assert.Equal(12, clicks);
    }

    private static void Click(HeadlessHost host, Vector2 canvasPoint)
    {
        // The pointer's y runs opposite to the canvas's, so it is taken from the canvas height: at
        // a height of 1000, canvas y 200 becomes pointer y 800.
        host.Input.PointerPosition = new Vector2(canvasPoint.X, UILayout.ScreenCanvasSize.Y - canvasPoint.Y);
        host.Input.PointerHeld = true;
        // Press and release each need a tick of their own to be seen, so a click moves the host on
        // by two ticks.
        host.Step();
        host.Input.PointerHeld = false;
        host.Step();
    }

    /// <summary>A panel that notes when its exit completed.</summary>
    private sealed class RecordingPanel : UIBase
    {
        public Func<double>? Clock { get; set; }

        public double? CompletedAt { get; private set; }

        /// <summary>
        /// Without a clock this stores null, which the test reads as not completed.
        /// </summary>
        public override void OnCompleteTween() => CompletedAt = Clock?.Invoke();
    }
}
