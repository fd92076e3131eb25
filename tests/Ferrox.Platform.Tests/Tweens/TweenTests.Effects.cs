/*
 * Covers tweens with special behaviour at their ends: tints that stack on a material, punches that
 * return to the start scale, moves that begin somewhere else, and text revealed glyph by glyph. It
 * also covers tweens cut short by a destroyed target or a throwing callback. A tween made before
 * the first step is exactly s seconds in after StepTo(s), which is what the expected values are
 * worked out from; one made later lags by the ticks already run. Dispose fails a test that leaves
 * an error in the log, so the test that provokes errors clears them once it has looked.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.Tweens;

// The effect tweens (blendable colour, punch, move-from, text reveal) and tweens whose target goes away or whose
// callback throws; the set-up and helpers are in TweenTests.cs.
public sealed partial class TweenTests
{
    // ---- blendable colour ----

    [Fact]
    public void Two_blendable_flashes_add_up_and_both_give_their_tint_back_exactly()
    {
        var material = new Material { color = new Color(0.9f, 0.83f, 0.77f) };
        Color start = material.color;
        // The damage flash: tint toward red and back over 0.5 s, twice at once.
        Tween.BlendableColor(material, Color.red, 0.25f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        Tween.BlendableColor(material, Color.red, 0.25f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        StepTo(0.25);
        Color peak = material.color;
        // At 0.25 s both flashes are at the end of their way out, each adding its whole distance
        // to red. Red goes 0.9 + 2 · 0.1 = 1.1 and green 0.83 − 2 · 0.83 = −0.83, so the colour
        // must not be clamped to 0..1 on the way, or the tints could not be taken back exactly.
        Assert.Equal(start.r + 2 * (1f - start.r), peak.r, 1e-4f);
        Assert.Equal(start.g - 2 * start.g, peak.g, 1e-4f);
        Assert.Equal(start.b - 2 * start.b, peak.b, 1e-4f);
        StepTo(0.5);
        Assert.Equal(start, material.color);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Two_flashes_played_from_red_tint_at_once_add_up_and_fade_back_exactly()
    {
        var material = new Material { color = new Color(0.9f, 0.83f, 0.77f) };
        Color start = material.color;
        // Unlike BlendableColor, this applies its full tint in the call itself, so the sum can be
        // checked before any step.
        Tween.ColorFrom(material, Color.red, 0.5f);
        Tween.ColorFrom(material, Color.red, 0.5f);
        Color now = material.color;
        Assert.Equal(start.r + 2 * (1f - start.r), now.r, 1e-5f);
        Assert.Equal(-start.g, now.g, 1e-5f);
        StepTo(0.25);
        Assert.Equal(0f, material.color.g, 1e-4f); // half the tint left: start.g − start.g
        StepTo(0.5);
        Assert.Equal(start, material.color);
    }

    [Fact]
    public void Overlapping_blendable_flashes_started_apart_return_exactly_to_the_start()
    {
        var material = new Material { color = new Color(0.61f, 0.37f, 0.93f) };
        Color start = material.color;
        Tween.BlendableColor(material, Color.red, 0.25f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        StepTo(0.1);
        // Seven steps have run, so this flash starts at 7/60 s and ends 0.5 s later at 37/60 s,
        // about 0.617 s. The first one ends at 0.5 s and must take away only its own share.
        Tween.BlendableColor(material, Color.red, 0.25f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo);
        StepTo(0.3);
        Assert.NotEqual(start, material.color);
        StepTo(0.5);
        Assert.NotEqual(start, material.color); // the second flash (made at 7/60 s) is still fading back
        StepTo(0.6);
        Assert.NotEqual(start, material.color);
        StepTo(0.62);
        Assert.Equal(start, material.color);
    }

    [Fact]
    public void A_colour_set_during_a_blendable_flash_stays_under_it()
    {
        var material = new Material { color = Color.white };
        Tween.BlendableColor(material, new Color(1f, 0f, 0f), 0.5f).SetLoops(2, LoopType.Yoyo);
        StepTo(0.5);
        material.color = new Color(0.5f, 0.5f, 1f); // the skin changes mid-flash: the tint now sits on top of it
        _host.Step();
        // The tint toward red has no red part for a white material, so red shows the new colour as
        // it is. Green carries 29/30 of a tint of −1, about 0.5 − 0.97 = −0.47; merely adding each
        // tick's change to the new colour would give about 0.53 and fail the next check.
        Assert.Equal(0.5f, material.color.r, 1e-5f);
        Assert.True(material.color.g < 0.5f);
        StepTo(1.0);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), material.color);
    }

    [Fact]
    public void A_blendable_tween_killed_halfway_keeps_its_tint_and_completing_it_reaches_its_end()
    {
        var kept = new Material { color = Color.white };
        var completed = new Material { color = Color.white };
        Tween.BlendableColor(kept, Color.black, 1f);
        Tween.BlendableColor(completed, Color.black, 1f);
        StepTo(0.5);
        // A plain kill leaves the half-applied tint in the colour: white on its way to black
        // stands at 0.5. The steps after it show that nothing takes the tint back later.
        Tween.Kill(kept);
        Tween.Kill(completed, complete: true);
        StepTo(1.5);
        Assert.Equal(0.5f, kept.color.r, 1e-4f);
        Assert.Equal(Color.black, completed.color);
    }

    // ---- punch ----

    [Theory]
    [InlineData(10, 1f, LoopType.Restart, 1)]
    [InlineData(1, 1f, LoopType.Restart, 1)]
    [InlineData(3, 0f, LoopType.Restart, 1)]
    [InlineData(1, 1f, LoopType.Yoyo, 4)]
    public void A_punch_swings_out_by_the_punch_and_ends_exactly_on_the_start_scale(int vibrato, float elasticity, LoopType type, int loops)
    {
        Transform t = At(Vector3.Zero);
        var startScale = new Vector3(1.3f, 0.9f, 1f);
        t.localScale = startScale;
        var punch = new Vector3(0.1f, 0.2f, 0f);
        // Over 2 s a tick samples the first swing of ten at its peak.
        Tweener tween = Tween.PunchScale(t, punch, 2f, vibrato, elasticity).SetLoops(loops, type);
        float highest = float.MinValue;
        float lowest = float.MaxValue;
        // Ends by itself because each case has a finite loop count; the extremes are sampled once
        // per tick.
        while (tween.IsActive)
        {
            _host.Step();
            highest = Math.Max(highest, t.localScale.Y);
            lowest = Math.Min(lowest, t.localScale.Y);
        }

        Assert.Equal(startScale, t.localScale);
        // The peak in Y is 0.9 + 0.2 = 1.1. A tick can miss the exact top, hence 0.01 of slack
        // below it, and 1e-5 above for rounding.
        Assert.InRange(highest, startScale.Y + 0.19f, startScale.Y + 0.2f + 1e-5f);
        // With elasticity 0 there is no swing to the other side, so the lowest sample is the start
        // itself, compared exactly.
        if (elasticity == 0f) Assert.Equal(startScale.Y, lowest);
        else Assert.True(lowest < startScale.Y - 0.05f, "swings back past the start: " + lowest);
        Assert.Equal(1f, t.localScale.Z);
    }

    [Fact]
    public void An_endless_punch_killed_with_completion_stops_on_the_start_scale()
    {
        Transform t = At(Vector3.Zero);
        Tween.PunchScale(t, new Vector3(0.1f, 0.1f, 0.1f), 1f, 1, 1f).SetLoops(-1, LoopType.Yoyo);
        // 0.6 s into the third loop, away from both ends, so the scale is surely off its start
        // when the kill comes.
        StepTo(2.6);
        Assert.NotEqual(Vector3.One, t.localScale);
        // An endless tween has no last loop to run to; a punch begins and ends each loop on the
        // start scale, so completion has to land there.
        Tween.Kill(t, complete: true);
        Assert.Equal(Vector3.One, t.localScale);
    }

    // ---- move-from ----

    [Fact]
    public void Move_from_jumps_to_its_start_at_once_and_ends_where_the_object_was()
    {
        var parent = new GameObject("generator");
        parent.transform.position = new Vector3(3f, 3f, 0f);
        Transform t = At(new Vector3(7.25f, -1.5f, 0f));
        Tween.MoveFrom(t, new Vector3(3f, 3f, 0f), 0.8f).SetEase(Ease.OutCirc);
        Assert.Equal(new Vector3(3f, 3f, 0f), t.position);
        t.gameObject.SetParent(parent); // made a child after the flight began: the world path is unchanged
        StepTo(0.4);
        Vector3 mid = t.position;
        // OutCirc at half time, sqrt(1 − (0.5 − 1)²) = 0.866, puts X at 3 + 4.25 · 0.866 = 6.68.
        float f = MathF.Sqrt(1f - 0.25f);
        Assert.Equal(3f + (7.25f - 3f) * f, mid.X, 1e-3f);
        StepTo(0.8);
        // Compared with a tolerance because the world position now passes through the parent's
        // transform and back.
        Assert.Equal(7.25f, t.position.X, 1e-5f);
        Assert.Equal(-1.5f, t.position.Y, 1e-5f);
    }

    [Fact]
    public void Local_move_from_sets_only_the_start_it_is_given()
    {
        Transform t = At(Vector3.Zero);
        t.localPosition = Vector3.Zero;
        Tween.MoveLocalFrom(t, new Vector3(0f, 1000f, 0f), 0.4f).SetEase(Ease.Spring);
        Assert.Equal(new Vector3(0f, 1000f, 0f), t.localPosition);
        bool overshot = false;
        // 25 steps carry 24 ticks of time, which is exactly the 0.4 s of the tween.
        for (int i = 0; i < 25; i++)
        {
            _host.Step();
            // The object falls from 1000 to 0, so overshooting means going below 0.
            overshot |= t.localPosition.Y < -1f;
        }

        Assert.True(overshot, "a spring overshoots its end");
        Assert.Equal(Vector3.Zero, t.localPosition);
    }

    // ---- targets that go away, or sleep ----

    public static TheoryData<string, bool> DestroyedTargets() => new()
    {
        { "transform", true }, { "transform", false }, { "image", true }, { "label", false },
        { "group", true }, { "sprite", false }, { "component", true },
    };

    [Theory]
    [MemberData(nameof(DestroyedTargets))]
    public void A_tween_whose_target_is_destroyed_stops_silently(string kind, bool immediately)
    {
        var obj = new GameObject("doomed");
        int completed = 0;
        Tweener tween = kind switch
        {
            "transform" => Tween.Move(obj.transform, Vector3.One, 1f),
            "image" => Tween.Fade(obj.AddComponent<Image>(), 0f, 1f),
            "label" => Tween.Text(obj.AddComponent<Label>(), "gone", 1f),
            "group" => Tween.Fade(obj.AddComponent<CanvasGroup>(), 0f, 1f),
            "sprite" => Tween.Fade(obj.AddComponent<SpriteRenderer>(), 0f, 1f),
            _ => Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(obj.AddComponent<Label>()),
        };
        tween.OnComplete(() => completed++);
        StepTo(0.3);
        // The component case ignores the flag: only the Label goes while its object lives on, so
        // the tween has to notice the loss of the component itself.
        if (kind == "component") GameObject.DestroyComponent(obj.GetComponent<Label>());
        else if (immediately) GameObject.DestroyImmediate(obj);
        else GameObject.Destroy(obj);
        // Well past the 1 s the tween would have lasted, so a tween that had not stopped would
        // show up as completed.
        StepTo(2);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_on_an_inactive_object_keep_running()
    {
        var panel = new GameObject("warning");
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Tween.Fade(group, 1f, 1f);
        StepTo(0.5);
        panel.SetActive(false);
        // The tween's end time falls while the panel is inactive, so reaching 1 shows that its
        // clock did not pause.
        StepTo(1);
        Assert.Equal(1f, group.alpha);
    }

    // ---- callbacks that throw ----

    [Theory]
    [InlineData("complete")]
    [InlineData("update")]
    [InlineData("value")]
    public void A_callback_that_throws_is_logged_and_stops_only_its_tween(string where)
    {
        Transform t = At(Vector3.Zero);
        Transform other = At(Vector3.Zero);
        Tweener bad = where switch
        {
            "complete" => Tween.Move(t, Vector3.UnitX, 0.2f).OnComplete(() => throw new InvalidOperationException("bad tween")),
            "update" => Tween.Move(t, Vector3.UnitX, 0.2f).OnUpdate(() => throw new InvalidOperationException("bad tween")),
            _ => Tween.Value(0f, 1f, 0.2f, _ => throw new InvalidOperationException("bad tween")),
        };
        Tween.Move(other, Vector3.UnitX, 1f);
        // Past the 0.2 s of the failing tween, so even the completion callback has been called,
        // but only half way through the other one.
        StepTo(0.5);
        Assert.False(bad.IsActive);
        Assert.Contains(_host.Log!.ErrorLines, l => l.Contains("InvalidOperationException") && l.Contains("bad tween"));
        // Cleared for two reasons: Dispose fails on any line left over, and the empty log at the
        // end then proves that the stopped tween did not throw again.
        _host.Log.Clear();
        StepTo(1);
        Assert.Equal(Vector3.UnitX, other.position);
        Assert.Empty(_host.Log.ErrorLines);
    }

    // ---- text reveal ----

    [Fact]
    public void A_text_reveal_shows_more_characters_from_left_to_right_and_ends_showing_all()
    {
        var label = new GameObject("loading").AddComponent<Label>();
        label.text = "Connecting 10%";
        Tween.Text(label, "Connecting 100%", 3f);
        Assert.Equal("Connecting 100%", label.text);
        // The full text is in place at once, so only the visible count changes during the reveal;
        // −1 in that count means that everything shows.
        Assert.Equal("", label.VisibleText);
        var seen = new List<int>();
        while (label.visibleCharacters != -1)
        {
            _host.Step();
            seen.Add(label.visibleCharacters);
        }

        // The last entry is −1, the end. One tick earlier 179 of 180 ticks have run: 15 · 179 /
        // 180 = 14.9, rounded down to 14.
        Assert.Equal(14, seen[^2]); // the last glyph shows with the end, when everything shows
        // The closing −1 is left out, since it would break the ascending order.
        Assert.Equal(seen.Take(seen.Count - 1).Order(), seen.Take(seen.Count - 1));
        Assert.Equal("Connecting ", label.VisibleText[..11]);
        StepTo(0);
        // Entry 89 is the 90th step, which has 89 ticks of time behind it: 15 · 89 / 180 = 7.4, so
        // 7.
        Assert.Equal(7, seen[89]); // 1.5 s of 3 s: half of 15 characters, rounded down
    }

    /// <summary>
    /// The cut falls just before the next hidden glyph, so tags that directly follow the last shown
    /// glyph are included: two glyphs of "&lt;b&gt;Hi&lt;/b&gt; yo" bring the closing tag along,
    /// and none still brings the opening one. A lone "&lt;" that opens no tag counts as a glyph, as
    /// in "a &lt; b".
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> yo", 5, 0, "<b>")]
    [InlineData("<b>Hi</b> yo", 5, 1, "<b>H")]
    [InlineData("<b>Hi</b> yo", 5, 2, "<b>Hi</b>")]
    [InlineData("<b>Hi</b> yo", 5, 5, "<b>Hi</b> yo")]
    [InlineData("a<color=red>b</color>", 2, 1, "a<color=red>")]
    [InlineData("a < b", 5, 3, "a <")]
    [InlineData("plain", 5, 3, "pla")]
    public void A_reveal_counts_glyphs_and_never_cuts_a_markup_tag(string text, int glyphs, int reveal, string shown)
    {
        Assert.Equal(glyphs, TextReveal.GlyphCount(text));
        Assert.Equal(shown, text[..TextReveal.CharactersFor(text, reveal)]);
    }

    [Fact]
    public void No_tick_of_a_reveal_shows_half_a_tag()
    {
        var label = new GameObject("l").AddComponent<Label>();
        Tween.Text(label, "<b>Top</b> <color=#ff0000>tank</color>!", 1f);
        var shown = new List<string>();
        while (label.visibleCharacters != -1)
        {
            _host.Step();
            shown.Add(label.VisibleText);
            // A cut inside a tag would show its "<" without the ">", so equal counts at each step
            // rule that out.
            Assert.Equal(label.VisibleText.Count(c => c == '<'), label.VisibleText.Count(c => c == '>'));
        }

        // Five glyphs, T, o, p, the space and t, with the tags between them taken whole.
        Assert.Contains("<b>Top</b> <color=#ff0000>t", shown);
    }
}
