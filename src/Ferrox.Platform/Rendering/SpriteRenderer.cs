using Ferrox.Platform.Core;

namespace Ferrox.Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's world position, rotation (about z) and scale, tinted by <see cref="color"/> and by its
/// material's colour, in order of <see cref="sortingOrder"/> (higher on top).
/// </summary>
public sealed class SpriteRenderer : Component
{
    private Material? _material;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>This renderer's own material (made on first use so tinting one tank leaves the others alone).</summary>
    public Material material
    {
        get => _material ??= new Material("Sprite");
        set => _material = value;
    }

    public int sortingOrder { get; set; }

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>The colour the pixels are multiplied by: <see cref="color"/> × the material's colour.</summary>
    public Color EffectiveColor => _material is null ? color : color * _material.color;
}
