/*
 * Checks the easing curves, which turn progress from 0 to 1 into an eased value, through
 * EaseCurves.Evaluate alone. End values are checked for each member of Ease, known points for a
 * selection, and then groups of curves are sampled for their shape: symmetric, overshooting, never
 * falling, or bouncing. No engine host is involved and no state is shared, so the tests do not
 * depend on order.
 */
using Ferrox.Platform.Tweens;

namespace Ferrox.Tests.Platform.Tweens;

public sealed class EaseCurveTests
{
    /// <summary>
    /// Built from the enum itself, so a new Ease member is tested without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_on_0_and_ends_on_1_exactly(Ease ease)
    {
        // Compared without tolerance. The usual power for InExpo, 2^(10(t − 1)), gives about 0.001
        // at 0, so a curve cannot always leave its ends to its formula.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Time outside 0..1 is clamped, so a late step cannot overshoot the end.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
        // Close to the ends the curve is close to its end values (no jump at either end).
        Assert.InRange(EaseCurves.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // The 0.01 leaves room for steep ends: InCirc is still about sqrt(2e-6) = 0.0014 short of
        // 1 here.
        Assert.InRange(EaseCurves.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// An In curve and its Out partner mirror each other, out(t) = 1 − in(1 − t), so at 0.5 each
    /// pair adds up to 1, as with InBack −0.0876975 and OutBack 1.0876975. OutBounce at 0.5 is on
    /// its second arc: 7.5625 · (0.5 − 1.5/2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutElastic)]
    public void In_out_curves_are_half_way_at_half_time_and_point_symmetric(Ease ease)
    {
        Assert.Equal(0.5f, EaseCurves.Evaluate(ease, 0.5f), 1e-5f);
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
        {
            // Symmetry about the point (0.5, 0.5): InOutQuad gives 0.125 at 0.25 and 1 − 0.125 =
            // 0.875 at 0.75.
            Assert.Equal(1f - EaseCurves.Evaluate(ease, 1f - t), EaseCurves.Evaluate(ease, t), 1e-5f);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.Spring, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void Overshooting_curves_leave_0_to_1_on_their_side(Ease ease, bool aboveOne)
    {
        // Starts at the far end of the float range, so the first sample replaces it.
        float extreme = aboveOne ? float.MinValue : float.MaxValue;
        for (int i = 1; i < 1000; i++)
        {
            float v = EaseCurves.Evaluate(ease, i / 1000f);
            extreme = aboveOne ? Math.Max(extreme, v) : Math.Min(extreme, v);
        }

        if (aboveOne) Assert.True(extreme > 1.02f, ease + " peaks at " + extreme);
        else Assert.True(extreme < -0.02f, ease + " dips to " + extreme);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InQuart)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.InOutCirc)]
    public void Plain_curves_never_go_back_and_stay_within_0_to_1(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseCurves.Evaluate(ease, i / 1000f);
            // The lower bound follows the previous sample, which is what forbids falling; 1e-6
            // allows for float rounding. The upper bound has no slack.
            Assert.InRange(v, last - 1e-6f, 1f);
            last = v;
        }
    }

    [Fact]
    public void Bounce_curves_stay_within_0_to_1_and_touch_1_between_bounces()
    {
        foreach (Ease ease in new[] { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce })
        {
            for (int i = 0; i <= 1000; i++) Assert.InRange(EaseCurves.Evaluate(ease, i / 1000f), -1e-6f, 1f + 1e-6f);
        }

        // The out-bounce lands on 1 at the end of each bounce before the last.
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.OutBounce, 2f / 2.75f), 1e-5f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    [InlineData(0.75f)]
    public void Circular_ease_out_is_the_root_of_one_minus_the_squared_remaining_time(float t)
    {
        // At t = 0.4 the remaining time is 0.6, so the curve stands at sqrt(1 − 0.36) = 0.8.
        Assert.Equal(MathF.Sqrt(1f - (t - 1f) * (t - 1f)), EaseCurves.Evaluate(Ease.OutCirc, t), 1e-6f);
    }
}
