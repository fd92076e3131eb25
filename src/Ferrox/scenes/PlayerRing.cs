using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Scenes;

/// <summary>Shows the ring around the player's tank exactly while the tank's hull sprite is shown (it is hidden on death).</summary>
public class PlayerRing : Component
{
    public readonly SpriteRenderer ring;

    /// <summary>The hull sprite followed; none shows the ring all the time.</summary>
    public readonly SpriteRenderer? hull;

    /// <summary>A ring <paramref name="ring"/> shown while <paramref name="hull"/> is.</summary>
    public PlayerRing(SpriteRenderer ring, SpriteRenderer? hull)
    {
        this.ring = ring;
        this.hull = hull;
    }

    protected override void Update()
    {
        if (ring is null) return;
        bool on = hull is null || hull.enabled;
        if (ring.enabled != on) ring.enabled = on;
    }
}
