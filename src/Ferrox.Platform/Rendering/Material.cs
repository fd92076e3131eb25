using System.Numerics;

namespace Ferrox.Platform.Rendering;

/// <summary>
/// How a renderer is tinted and textured. <see cref="color"/> multiplies the sprite's pixels (the damage flash tweens it
/// toward red). <see cref="mainTexture"/> and <see cref="tiling"/> serve the arena floor's quad.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        this.name = name;
    }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        tiling = source.tiling;
    }

    public string name { get; set; }

    public Color color { get; set; } = Color.white;

    public Sprite? mainTexture { get; set; }

    /// <summary>How often the texture repeats across the quad, per axis.</summary>
    public Vector2 tiling { get; set; } = Vector2.One;
}
