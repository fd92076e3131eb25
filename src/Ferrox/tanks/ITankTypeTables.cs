using Ferrox.Content;

namespace Ferrox.Tanks;

/// <summary>
/// The scene's tank type tables as the tanks read them: each type's record (health, bullet speed) and sprites. The
/// front end's type tables are them: they register in their creation step as <c>UpgradeHandler.Instance</c>, which is
/// kept here (<see cref="TankValues.TypeTables"/>), in the lowest layer that reads it.
/// </summary>
public interface ITankTypeTables
{
    /// <summary>The type records by tank type (<c>upgrades</c>).</summary>
    TankUpgrade[] TypeRecords { get; }

    /// <summary>The sprites of every type's skins by tank type (<c>skinUpgrades</c>).</summary>
    TankSkin[] TypeSkins { get; }
}
