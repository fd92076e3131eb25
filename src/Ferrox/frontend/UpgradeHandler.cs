using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Holder of the tank type tables (the shop controller, which also sells types and skins, builds on it). Every tank is
/// built from one entry of <see cref="skinUpgrades"/> (sprites) and <see cref="upgrades"/> (health, bullet speed);
/// both hold 15 types, each with 6 skins. The scene fills the tables.
/// </summary>
public class UpgradeHandler : Component
{
    public const int TankTypeCount = 15;
    public const int SkinsPerType = 6;
    public const int CanonLevels = 6;

    /// <summary>The controller of the current scene; set when it is created, replaced by the next scene's.</summary>
    public static UpgradeHandler? Instance;

    /// <summary>The tank type the player's tank is built from; type 0 at every launch, kept across scene reloads.</summary>
    public static int selectedUpgrade;

    /// <summary>The skin of that type the player's tank is built from; skin 0 at every launch.</summary>
    public static int selectedType;

    /// <summary>Set before a scene reload that must open on the shop page; the reloaded scene's start-up clears it.</summary>
    public static bool canReloadGame;

    /// <summary>Sprites by tank type.</summary>
    public TankSkin[] skinUpgrades = [];

    /// <summary>Health and bullet speed by tank type.</summary>
    public TankUpgrade[] upgrades = [];

    /// <summary>The flat skin index of skin <paramref name="skin"/> of type <paramref name="tank"/> (0..89), the index of skin ownership.</summary>
    public static int FlatSkinIndex(int tank, int skin) => tank * SkinsPerType + skin;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
