namespace Ferrox.Platform;

/// <summary>Placeholder: a collider attached to a scene object (being written).</summary>
public abstract class Collider : Component
{
}
