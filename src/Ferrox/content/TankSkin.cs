using Ferrox.Platform.Rendering;

namespace Ferrox;

/// <summary>The sprites of one tank type: hulls and tops by skin, cannons by cannon level, and its bullet.</summary>
public class TankSkin
{
    /// <summary>Hull track frames, one entry per skin (six).</summary>
    public BodySkin[] bodies = [];

    /// <summary>Cannon image by cannon level 0..5.</summary>
    public Sprite[] canonSkins = [];

    /// <summary>Turret-top image, one per skin (six).</summary>
    public Sprite[] topSkins = [];

    /// <summary>Image of this type's bullets.</summary>
    public Sprite? bulletSkin;
}
