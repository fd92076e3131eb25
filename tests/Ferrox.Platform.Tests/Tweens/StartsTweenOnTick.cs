using Ferrox.Platform.Core;
using Ferrox.Platform.Tweens;

namespace Ferrox.Tests.Platform.Tweens;

/// <summary>Starts a 0.5 s value tween from its frame step on a chosen tick and notes when it first runs and ends.</summary>
internal sealed class StartsTweenOnTick : Component
{
    public long OnTick { get; set; }

    public long FirstValueTick { get; private set; } = -1;

    public float FirstValue { get; private set; } = float.NaN;

    public long EndTick { get; private set; } = -1;

    protected internal override void Update()
    {
        if (Time.frameCount != OnTick) return;
        Tween.Value(0f, 1f, 0.5f, v =>
        {
            if (FirstValueTick >= 0) return;
            FirstValueTick = Time.frameCount;
            FirstValue = v;
        }).OnComplete(() => EndTick = Time.frameCount);
    }
}
