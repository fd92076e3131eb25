namespace Ferrox.Platform;

/// <summary>Placeholder: runs the engine's tweens in step 5 (being written).</summary>
public sealed class TweenRunner
{
    internal void Step(double now) => _ = now;
}
