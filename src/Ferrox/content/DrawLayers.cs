namespace Ferrox.Content;

/// <summary>
/// The game's sorting orders in one table, lowest drawn first. World renderers (sprites, meshes, particle effects)
/// sort among themselves: the floor keeps the mesh default of −100, then the walls, pickups, bullets, the tank's
/// parts and the effects over them. Screen canvases sort among themselves above the world: the pages at 0, then the
/// dialogs, the rate prompt and the sponsor cards over everything.
/// </summary>
public static class DrawLayers
{
    /// <summary>The four walls round the arena: just above the floor, under everything that moves.</summary>
    public const int Border = -90;

    /// <summary>Feed, coins and health pickups: above the floor and the walls, below bullets and tanks.</summary>
    public const int Pickup = 2;

    /// <summary>Bullets: above pickups, below the tanks.</summary>
    public const int Bullet = 6;

    /// <summary>A tank's shadow, under its hull; the player's ring shares it.</summary>
    public const int TankShadow = 7;

    /// <summary>A tank's hull (the part the damage flash tints).</summary>
    public const int TankHull = 8;

    /// <summary>A tank's cannon, over the hull.</summary>
    public const int TankCannon = 9;

    /// <summary>A tank's top plate, over the cannon.</summary>
    public const int TankTop = 10;

    /// <summary>The white flash of a hit on the player's tank, over the whole tank.</summary>
    public const int TankHitFlash = 11;

    /// <summary>The smoke of an explosion, under its fire.</summary>
    public const int ExplosionSmoke = 39;

    /// <summary>The fire of an explosion, over every tank.</summary>
    public const int ExplosionFire = 40;

    /// <summary>The sparks of a cannon level rising, over explosions.</summary>
    public const int LevelUpSparks = 45;

    /// <summary>The canvas of the pause overlay and the quit question: above the pages, below the rate prompt.</summary>
    public const int DialogCanvas = 40;

    /// <summary>The rate prompt's canvas: above the pages and the pause dialogs, below sponsor cards.</summary>
    public const int PromptCanvas = 50;

    /// <summary>The sponsor card canvas: above every page of the game.</summary>
    public const int SponsorCanvas = 1000;
}
