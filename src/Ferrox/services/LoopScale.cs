using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Tweens;

/// <summary>
/// A looping pulse on its own element: each time it is enabled it stops (completing) every tween of the element's
/// transform, then swells the element from its current scale to (1, 1, 1) + <see cref="scale"/> over 1 s after
/// <see cref="delay"/> seconds, and back, for ever.
/// </summary>
public class LoopScale : Component
{
    /// <summary>Seconds of one swell (and of one return).</summary>
    public const float PulseSeconds = 1f;

    /// <summary>Added to (1, 1, 1) to give the peak scale.</summary>
    public Vector3 scale;

    /// <summary>Seconds before the first swell.</summary>
    public float delay;

    public Ease _ease = Ease.Linear;

    protected override void OnEnable()
    {
        Tween.Kill(transform, complete: true);
        Tween.Scale(transform, Vector3.One + scale, PulseSeconds).SetDelay(delay).SetEase(_ease).SetLoops(-1, LoopType.Yoyo);
    }
}
