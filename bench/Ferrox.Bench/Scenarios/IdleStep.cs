using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>A trivial frame step: the cost of the engine visiting a component, nothing more.</summary>
internal sealed class IdleStep : Component
{
    public EngineCounts Counts { get; set; } = null!;

    protected internal override void Update() => Counts.FrameSteps++;
}
