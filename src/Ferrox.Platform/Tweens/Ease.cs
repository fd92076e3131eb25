namespace Ferrox.Platform.Tweens;

/// <summary>
/// Ease curves for tweens: how far along its change a tween is for a given fraction of its time. The "In" curves start
/// slowly, "Out" curves end slowly, "InOut" do both. Back overshoots, Bounce bounces at the end (Out) or start (In),
/// Elastic wobbles past the end, Spring overshoots once and settles. See <see cref="EaseCurves.Evaluate"/>.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
    InOutElastic,
    Spring,
}
