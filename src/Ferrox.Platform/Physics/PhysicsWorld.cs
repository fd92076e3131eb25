namespace Ferrox.Platform;

/// <summary>Placeholder: the physics world over Aether.Physics2D (being written).</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) => _ = engine;

    internal void Step(float dt) => _ = dt;

    internal void DeliverEvents()
    {
    }
}
