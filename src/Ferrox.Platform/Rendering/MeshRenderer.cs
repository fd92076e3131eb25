using Ferrox.Platform.Core;

namespace Ferrox.Platform.Rendering;

/// <summary>
/// Draws a unit quad centred on its object, scaled by the object's scale, showing its material's texture tiled
/// <see cref="Material.tiling"/> times (the arena floor).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material material { get; set; } = new("Quad");

    public int sortingOrder { get; set; } = -100;
}
