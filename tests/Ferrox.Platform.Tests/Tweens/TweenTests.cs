/*
 * Drives tweens through a headless engine and compares the animated value with the one worked out
 * for a chosen game time. Tests make objects and tweens through static calls, advance the host,
 * then read the target or the tween's state. Those static calls act on the host made last,
 * normally the _host field, so a host has to exist before anything is made. StepTo takes absolute
 * game time, so its calls within a test must go forward. Dispose closes the host and fails the
 * test if the engine logged an error, which also catches exceptions that the engine swallowed.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.Tweens;

/// <summary>
/// Tweens on the headless host at 60 ticks a second. A tween made between ticks counts from the game time of the next
/// tick, so after <c>Step(n + 1)</c> it has run n ticks' worth of time: Step(61) ends a 1 s tween.
/// </summary>
public sealed partial class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one begins at tick 0
    /// with no tweens.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Tests fail on any exception the engine logged (those that expect one clear the log).
        IReadOnlyList<string> errors = _host.Log!.ErrorLines;
        // The host goes before the assertion, so a failing test does not leave its host behind for
        // the next.
        _host.Dispose();
        Assert.Empty(errors);
    }

    private static Transform At(Vector3 position)
    {
        var t = new GameObject("tweened").transform;
        t.position = position;
        return t;
    }

    /// <summary>Runs the host until game time <paramref name="seconds"/> after the start of the test has been stepped.</summary>
    private void StepTo(double seconds)
    {
        // The added 1 is the tick that only sets the start time. From a fresh host StepTo(0.5)
        // makes 30 + 1 = 31 steps, and StepTo(1) after it makes 61 − 31 = 30. A time already
        // reached gives zero or less, and nothing is stepped. The 60 holds only for a host with
        // the default tick length.
        long ticks = (long)Math.Round(seconds * 60) + 1 - _host.Engine.TickCount;
        for (long i = 0; i < ticks; i++) _host.Step();
    }

    // ---- end values ----

    public static TheoryData<string> Kinds() =>
        new("move", "moveLocal", "moveLocalX", "moveFrom", "scale", "punch", "fadeImage", "fadeLabel", "fadeGroup",
            "fadeSprite", "color", "blendable", "colorFrom", "reveal", "text", "value");

    /// <summary>Makes a tween of one kind over 0.7 s with a lively ease; returns a probe of the value and its expected end.</summary>
    private static (Tweener Tween, Func<object> Read, object End) MakeKind(string kind)
    {
        var obj = new GameObject("target");
        var parent = new GameObject("parent");
        // The uneven fractions and the scaled parent are there to bring out float rounding, so an
        // end value that is computed and not set exactly would show.
        parent.transform.position = new Vector3(0.3f, -1.7f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        obj.SetParent(parent);
        Transform t = obj.transform;
        t.localPosition = new Vector3(1.1f, 2.3f, 0f);
        t.localScale = new Vector3(0.7f, 1.3f, 1f);
        switch (kind)
        {
            // The expected local end is (5.3 − 0.3) / 2 = 2.5 and (−2.9 + 1.7) / 2 = −0.6, found
            // through the parent's own inverse so that it rounds as the transform does.
            case "move":
                // World position under a scaled parent: read back the local value the tween's last write produced.
                return (Tween.Move(t, new Vector3(5.3f, -2.9f, 0f), 0.7f).SetEase(Ease.OutBack), () => t.localPosition,
                    parent.transform.InverseTransformPoint(new Vector3(5.3f, -2.9f, 0f)));
            case "moveLocal":
                return (Tween.MoveLocal(t, new Vector3(-3.3f, 0.1f, 0f), 0.7f).SetEase(Ease.InOutElastic), () => t.localPosition,
                    new Vector3(-3.3f, 0.1f, 0f));
            case "moveLocalX":
                // Only X is driven, so Y has to stay at 2.3.
                return (Tween.MoveLocalX(t, 1500f, 0.7f).SetEase(Ease.OutQuad), () => t.localPosition, new Vector3(1500f, 2.3f, 0f));
            case "moveFrom":
            {
                // Read before the tween is made, because MoveFrom moves the object in the call
                // itself.
                Vector3 was = t.localPosition;
                return (Tween.MoveFrom(t, new Vector3(9.1f, 9.7f, 0f), 0.7f).SetEase(Ease.OutCirc), () => t.localPosition, was);
            }

            case "scale":
                return (Tween.Scale(t, new Vector3(1.1f, 0.3f, 1f), 0.7f).SetEase(Ease.OutBounce), () => t.localScale,
                    new Vector3(1.1f, 0.3f, 1f));
            // A punch returns, so its expected end is the scale set above.
            case "punch":
                return (Tween.PunchScale(t, new Vector3(0.13f, 0.13f, 0.13f), 0.7f, 7, 0.6f), () => t.localScale,
                    new Vector3(0.7f, 1.3f, 1f));
            case "fadeImage":
            {
                Image image = obj.AddComponent<Image>();
                image.color = new Color(0.2f, 0.4f, 0.6f, 0.9f);
                return (Tween.Fade(image, 0.1f, 0.7f).SetEase(Ease.InSine), () => image.color, new Color(0.2f, 0.4f, 0.6f, 0.1f));
            }

            case "fadeLabel":
            {
                Label label = obj.AddComponent<Label>();
                label.color = new Color(0.9f, 0.8f, 0.7f, 0f);
                return (Tween.Fade(label, 0.7f, 0.7f).SetEase(Ease.OutExpo), () => label.color, new Color(0.9f, 0.8f, 0.7f, 0.7f));
            }

            case "fadeGroup":
            {
                CanvasGroup group = obj.AddComponent<CanvasGroup>();
                // The end is boxed and compared by type as well as value, so it has to be a float
                // like alpha, not a double.
                return (Tween.Fade(group, 0.3f, 0.7f).SetEase(Ease.InOutCubic), () => group.alpha, 0.3f);
            }

            case "fadeSprite":
            {
                SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
                sprite.color = new Color(1f, 0.5f, 0.25f, 0.3f);
                return (Tween.Fade(sprite, 1f, 0.7f).SetEase(Ease.InBack), () => sprite.color, new Color(1f, 0.5f, 0.25f, 1f));
            }

            case "color":
            {
                var material = new Material { color = new Color(0.1f, 0.2f, 0.3f) };
                return (Tween.Color(material, new Color(0.7f, 0.3f, 0.9f, 0.5f), 0.7f).SetEase(Ease.OutElastic),
                    () => material.color, new Color(0.7f, 0.3f, 0.9f, 0.5f));
            }

            case "blendable":
            {
                var material = new Material { color = new Color(0.1f, 0.2f, 0.3f) };
                return (Tween.BlendableColor(material, new Color(0.7f, 0.3f, 0.9f, 0.5f), 0.7f).SetEase(Ease.OutQuart),
                    () => material.color, new Color(0.7f, 0.3f, 0.9f, 0.5f));
            }

            case "colorFrom":
            {
                var material = new Material { color = new Color(0.1f, 0.2f, 0.3f) };
                return (Tween.ColorFrom(material, Color.red, 0.7f).SetEase(Ease.InOutQuad), () => material.color,
                    new Color(0.1f, 0.2f, 0.3f));
            }

            case "reveal":
            {
                Label label = obj.AddComponent<Label>();
                label.text = "Connecting 100%";
                return (Tween.RevealText(label, 0.7f), () => (label.visibleCharacters, label.text), (-1, "Connecting 100%"));
            }

            case "text":
            {
                Label label = obj.AddComponent<Label>();
                label.text = "Connecting 10%";
                return (Tween.Text(label, "Connecting 100%", 0.7f), () => (label.visibleCharacters, label.text), (-1, "Connecting 100%"));
            }

            default:
            {
                // Both lambdas share this variable: the tween writes it and the probe reads it.
                // NaN matches no end value, so a callback that never ran would fail the test.
                float last = float.NaN;
                Tweener tw = Tween.Value(-4.1f, 13.7f, 0.7f, v => last = v).SetEase(Ease.InOutBack);
                return (tw, () => last, 13.7f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_lands_exactly_on_its_end_value_on_the_tick_it_ends(string kind)
    {
        (Tweener tween, Func<object> read, object end) = MakeKind(kind);
        int completed = 0;
        tween.OnComplete(() => completed++);

        _host.Step(42); // 41 ticks of time, 0.683 s: not there yet
        Assert.True(tween.IsActive);
        // Guards against a tween that jumps to its end early, which the check one tick later could
        // not tell apart.
        Assert.NotEqual(end, read());
        Assert.Equal(0, completed);

        _host.Step(); // 0.7 s
        Assert.Equal(end, read());
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);

        // Half a second more, to show that nothing writes the value or calls back again after the
        // end.
        _host.Step(30);
        Assert.Equal(end, read());
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// A duration between ticks is rounded up: 0.01 s ends on tick 1, at 0.0167 s. Zero ends on
    /// tick 0, the first one stepped. 0.3f is slightly more than 0.3, yet must end on tick 18 of
    /// 1/60 s and not slip to 19.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.5f, 30)]
    [InlineData(1.0 / 30, 0.5f, 15)]
    [InlineData(1.0 / 60, 0.3f, 18)]
    [InlineData(1.0 / 30, 0.3f, 9)]
    [InlineData(1.0 / 60, 0.01f, 1)]
    [InlineData(1.0 / 60, 0f, 0)]
    public void A_tween_ends_on_the_first_tick_at_or_past_its_duration(double tickLength, float duration, long expectedTick)
    {
        // The fixture's host exists already, but the objects and tweens made below have to land in
        // this newer one, the only one stepped here.
        using var host = new HeadlessHost(tickLength);
        long endedOn = -1;
        var obj = new GameObject("o");
        Tween.MoveLocal(obj.transform, Vector3.UnitX, duration).OnComplete(() => endedOn = Time.frameCount);
        host.Step(40);
        Assert.Equal(expectedTick, endedOn);
        Assert.Equal(Vector3.UnitX, obj.transform.localPosition);
        // Checked here because Dispose looks only at the log of the fixture's host.
        Assert.Empty(host.Log!.ErrorLines);
    }

    [Fact]
    public void A_tween_made_in_a_frame_step_first_runs_in_the_next_tick_and_lasts_its_duration()
    {
        var starter = new GameObject("starter").AddComponent<StartsTweenOnTick>();
        starter.OnTick = 5;
        _host.Step(60);
        // Made in tick 5: not stepped in tick 5, stepped from tick 6 on, ends in tick 5 + 30.
        Assert.Equal(6, starter.FirstValueTick);
        // One tick of 1/60 s out of 0.5 s is 1/30. A tween made inside a tick counts from that
        // tick's time, whereas one made between ticks has no time behind it on its first step.
        Assert.Equal(1f / 30f, starter.FirstValue, 1e-5f);
        Assert.Equal(35, starter.EndTick);
    }

    // ---- loops ----

    [Theory]
    [InlineData(LoopType.Yoyo, 0.5, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.0, 1f)]
    [InlineData(LoopType.Yoyo, 1.25, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.0, 0f)]
    [InlineData(LoopType.Yoyo, 2.5, 0.5f)]
    [InlineData(LoopType.Yoyo, 3.0, 1f)]
    [InlineData(LoopType.Yoyo, 10.0, 0f)]
    [InlineData(LoopType.Yoyo, 10.5, 0.5f)]
    [InlineData(LoopType.Yoyo, 11.0, 1f)]
    [InlineData(LoopType.Restart, 0.5, 0.5f)]
    [InlineData(LoopType.Restart, 1.0, 0f)]
    [InlineData(LoopType.Restart, 1.5, 0.5f)]
    [InlineData(LoopType.Restart, 10.25, 0.25f)]
    [InlineData(LoopType.Incremental, 1.5, 1.5f)]
    [InlineData(LoopType.Incremental, 3.0, 3f)]
    public void An_endless_loop_goes_on_past_ten_durations(LoopType type, double at, float expectedX)
    {
        Transform t = At(Vector3.Zero);
        Tweener tween = Tween.Move(t, Vector3.UnitX, 1f).SetLoops(-1, type);
        StepTo(at);
        // Whole loops are taken off first: Restart at 10.25 is 0.25 into its eleventh loop. On a
        // boundary the next loop has begun, so Restart at 1.0 reads 0, while Yoyo reads 1 because
        // its way back starts there. Incremental adds the travel of finished loops, 1 + 0.5 at
        // 1.5.
        Assert.Equal(expectedX, t.position.X, 1e-4f);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void A_finite_loop_ends_after_its_loops_on_the_exact_end_of_the_last(LoopType type, int loops, float expectedX)
    {
        Transform t = At(Vector3.Zero);
        int completed = 0;
        Tween.Move(t, Vector3.UnitX, 1f).SetEase(Ease.OutQuad).SetLoops(loops, type).OnComplete(() => completed++);
        StepTo(loops - 0.1);
        Assert.Equal(0, completed);
        StepTo(loops);
        // The last loop ends on its own end and does not wrap: Restart stops on 1, not 0, two Yoyo
        // loops stop back on 0, and Incremental adds up to 3. The comparison is exact.
        Assert.Equal(new Vector3(expectedX, 0f, 0f), t.position);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_yoyo_plays_its_ease_backwards_on_the_way_back()
    {
        Transform t = At(Vector3.Zero);
        Tween.Move(t, Vector3.UnitX, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        StepTo(0.5);
        Assert.Equal(0.25f, t.position.X, 1e-4f);
        // Half way back it mirrors the way out: where the way out was at 0.5 s.
        StepTo(1.5);
        Assert.Equal(0.25f, t.position.X, 1e-4f);
        StepTo(1.75);
        // A quarter of the way back is left, so the value is 0.25² = 0.0625. Playing InQuad
        // forwards on the way back would give 1 − 0.75² = 0.4375 instead.
        Assert.Equal(0.0625f, t.position.X, 1e-4f);
    }

    // ---- delay ----

    [Fact]
    public void A_delay_holds_the_start_value_then_the_tween_runs_its_full_duration()
    {
        Transform t = At(new Vector3(2f, 0f, 0f));
        int completed = 0;
        Tween.Move(t, new Vector3(4f, 0f, 0f), 1f).SetDelay(0.5f).OnComplete(() => completed++);
        StepTo(0.25);
        Assert.Equal(2f, t.position.X);
        StepTo(0.5);
        Assert.Equal(2f, t.position.X);
        StepTo(1.0);
        // The delay is not part of the duration: at 1.0 s the move has run 0.5 s of its 1 s, half
        // way from 2 to 4.
        Assert.Equal(3f, t.position.X, 1e-4f);
        // Rounds to tick 89, one before the end at tick 90.
        StepTo(1.49);
        Assert.Equal(0, completed);
        StepTo(1.5);
        Assert.Equal(4f, t.position.X);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_its_target_is_when_the_delay_ends()
    {
        Transform t = At(Vector3.Zero);
        Tween.MoveLocalX(t, 10f, 1f).SetDelay(1f);
        StepTo(0.5);
        t.localPosition = new Vector3(6f, 1f, 0f); // moved by someone else during the delay
        StepTo(1.5);
        // Half way from 6 to 10. A start taken when the tween was made would give 5 here.
        Assert.Equal(8f, t.localPosition.X, 1e-4f);
        // The tween writes only X, so the Y set during the delay survives.
        Assert.Equal(1f, t.localPosition.Y);
    }

    // ---- kill ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_a_target_stops_its_tweens_with_or_without_completing_them(bool complete)
    {
        Transform t = At(Vector3.Zero);
        Transform other = At(Vector3.Zero);
        int completed = 0;
        Tween.Move(t, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed++);
        // Still in its delay when the kill comes, so it has never written the scale; it must be
        // counted, and completed, all the same.
        Tween.Scale(t, new Vector3(3f, 3f, 3f), 1f).SetDelay(2f).OnComplete(() => completed++);
        Tweener untouched = Tween.Move(other, new Vector3(10f, 0f, 0f), 1f);
        StepTo(0.5);
        Assert.True(Tween.IsTweening(t));

        Assert.Equal(2, Tween.Kill(t, complete));

        Assert.False(Tween.IsTweening(t));
        // At 0.5 s a plain kill leaves the move half way, at 5.
        Assert.Equal(complete ? new Vector3(10f, 0f, 0f) : new Vector3(5f, 0f, 0f), t.position);
        Assert.Equal(complete ? new Vector3(3f, 3f, 3f) : Vector3.One, t.localScale);
        Assert.Equal(complete ? 2 : 0, completed);
        // The delayed scale would have ended at exactly 2 + 1 = 3 s, so a surviving tween would
        // show by now.
        StepTo(3);
        Assert.Equal(complete ? new Vector3(10f, 0f, 0f) : new Vector3(5f, 0f, 0f), t.position);
        Assert.Equal(complete ? 2 : 0, completed);
        Assert.True(untouched.IsComplete);
    }

    [Fact]
    public void Killing_a_scene_object_stops_the_tweens_of_its_transform_and_components()
    {
        var obj = new GameObject("panel");
        Image image = obj.AddComponent<Image>();
        Tween.MoveLocal(obj.transform, Vector3.UnitY, 1f);
        Tween.Fade(image, 0f, 1f);
        Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(obj);
        Assert.True(Tween.IsTweening(obj));
        // One tween each on the transform, the Image and the object itself; killing the object has
        // to find all three.
        Assert.Equal(3, Tween.Kill(obj));
        Assert.False(Tween.IsTweening(image));
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_an_endless_yoyo_leaves_it_on_its_start_so_a_new_loop_can_begin_from_there()
    {
        // A looping pulse that is restarted: stop it completing, then start it again from the current scale.
        Transform t = At(Vector3.Zero);
        Tween.Scale(t, new Vector3(1.2f, 1.2f, 1.2f), 1f).SetLoops(-1, LoopType.Yoyo);
        // In the fourth loop, on the way back and away from both ends.
        StepTo(3.3);
        Tween.Kill(t, complete: true);
        // Landing on 1.2 would make the new loop run from 1.2 to 1.2, with no pulse left.
        Assert.Equal(Vector3.One, t.localScale);
        Tweener again = Tween.Scale(t, new Vector3(1.2f, 1.2f, 1.2f), 1f).SetLoops(-1, LoopType.Yoyo);
        _host.Step(31); // 0.5 s of its time
        // Half way from 1 to 1.2, which holds only if the new tween took the restored scale as its
        // start.
        Assert.Equal(1.1f, t.localScale.X, 1e-4f);
        Assert.True(again.IsActive);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_runs_and_is_not_killed_by_the_same_call()
    {
        Transform t = At(Vector3.Zero);
        Tweener? second = null;
        // The callback runs inside the Kill call below and adds a tween on the very target being
        // killed, so that call has to stop only the tweens that were there when it began.
        Tween.Move(t, Vector3.UnitX, 1f).OnComplete(() => second = Tween.Move(t, Vector3.UnitY, 1f));
        StepTo(0.5);
        Tween.Kill(t, complete: true);
        Assert.NotNull(second);
        Assert.True(second.IsActive);
        // The second tween starts at 31/60 s and lasts 1 s, so it ends at about 1.52 s.
        StepTo(1.6);
        Assert.Equal(Vector3.UnitY, t.position);
    }

    [Fact]
    public void KillAll_leaves_everything_where_it_is()
    {
        Transform a = At(Vector3.Zero);
        var label = new GameObject("l").AddComponent<Label>();
        label.text = "abcdef";
        Tween.Move(a, Vector3.UnitX, 1f);
        Tween.RevealText(label, 1f);
        StepTo(0.5);
        // Neither tween is completed: the label keeps 3 of its 6 glyphs and does not jump to −1,
        // and the object stays half way.
        Tween.KillAll();
        StepTo(2);
        Assert.Equal(0.5f, a.position.X, 1e-4f);
        Assert.Equal(3, label.visibleCharacters);
    }
}
