using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Scenes;

/// <summary>Shows the ring around the player's tank exactly while the tank's hull sprite is shown (it is hidden on death).</summary>
public class PlayerRing : Component
{
    public SpriteRenderer? ring;

    public SpriteRenderer? hull;

    public void Bind(SpriteRenderer ringRenderer, SpriteRenderer? hullRenderer)
    {
        ring = ringRenderer;
        hull = hullRenderer;
    }

    protected override void Update()
    {
        if (ring is null) return;
        bool on = hull is null || hull.enabled;
        if (ring.enabled != on) ring.enabled = on;
    }
}
