using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Tanks;

/// <summary>
/// The parts of a tank template that the tank component shows itself on, handed to it when it is made: the name label
/// and its upright canvas, the health bar, and the hull, top, cannon and shadow sprites.
/// </summary>
public sealed class TankParts
{
    /// <summary>The name above the tank.</summary>
    public required Label Name { get; init; }

    /// <summary>The world canvas of the name label and the health bar.</summary>
    public required Canvas LabelCanvas { get; init; }

    /// <summary>The health bar (fill = health / max health).</summary>
    public required Image HealthBar { get; init; }

    /// <summary>The hull sprite, which alternates between two track frames while moving.</summary>
    public required SpriteRenderer Body { get; init; }

    public required SpriteRenderer Top { get; init; }

    /// <summary>The cannon sprite of the current cannon level.</summary>
    public required SpriteRenderer Cannon { get; init; }

    /// <summary>The tank's shadow.</summary>
    public required SpriteRenderer Shadow { get; init; }
}
