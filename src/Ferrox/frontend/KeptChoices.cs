using Ferrox.Platform.Logging;
using Ferrox.Services;

namespace Ferrox.Frontend;

/// <summary>
/// The player's last choices, kept in the preference store so a relaunch starts where the last run left off: the tank
/// type and skin the next match is built from (<see cref="UpgradeHandler.selectedUpgrade"/>,
/// <see cref="UpgradeHandler.selectedType"/>) and the score of the last death (<see cref="UIHandler.lastcore"/>).
/// They are read once per launch, when the first scene is built (<see cref="Restore"/>), and stored whenever they change.
/// An absent key reads as the value a first launch has (tank 0, skin 0, last score 0); a stored tank or skin that is out
/// of range or not owned (ownership is read from the store) falls back to that default too.
/// </summary>
public static class KeptChoices
{
    /// <summary>Preference keys: the tank type (0..14), its skin (0..5) and the last score (0 or more).</summary>
    public const string TankKey = PlayerRecords.KeptTankKey;
    public const string SkinKey = PlayerRecords.KeptSkinKey;
    public const string LastScoreKey = PlayerRecords.LastScoreKey;

    /// <summary>
    /// Sets the choices from the store: the tank type, its skin (the shop opens on that type too) and the last score.
    /// Called once per launch, before the game scene is built.
    /// </summary>
    public static void Restore()
    {
        PlayerRecords records = PlayerRecords.Current;
        int tank = records.KeptTank;
        int skin = records.KeptSkin;
        bool[] tanks = records.LoadFlags(PlayerRecords.TanksOwnedKey);
        bool[] skins = records.LoadFlags(PlayerRecords.SkinsOwnedKey);
        if (!TankOwned(tank, tanks))
        {
            if (tank != 0) Log.Info("The kept tank type " + tank + " is not owned: tank type 0");
            tank = 0;
            skin = 0;
        }
        else if (!SkinOwned(tank, skin, skins))
        {
            Log.Info("The kept skin " + skin + " of tank type " + tank + " is not owned: skin 0");
            skin = 0;
        }

        UpgradeHandler.selectedUpgrade = tank;
        UpgradeHandler.selectedType = skin;
        UpgradeHandler.upgradeIndex = tank;
        UIHandler.lastcore = records.LastScore;
    }

    /// <summary>Stores the tank type and skin chosen now (a value already stored is not written again).</summary>
    public static void KeepTank()
    {
        PlayerRecords.Current.KeepChoice(UpgradeHandler.selectedUpgrade, UpgradeHandler.selectedType);
    }

    /// <summary>Sets and stores the score of the player's last death.</summary>
    public static void KeepLastScore(int score)
    {
        UIHandler.lastcore = score;
        PlayerRecords.Current.KeepLastScore(score);
    }

    /// <summary>Tank type 0 is always owned; another is owned when its flag in "vehicleBought" is set.</summary>
    public static bool TankOwned(int tank, bool[] owned) =>
        tank == 0 || (tank > 0 && tank < UpgradeHandler.TankTypeCount && tank < owned.Length && owned[tank]);

    /// <summary>Skin 0 of every type is always owned; another is owned when its flag in "skinsBought" is set.</summary>
    public static bool SkinOwned(int tank, int skin, bool[] owned)
    {
        if (skin == 0) return true;
        if (skin < 0 || skin >= UpgradeHandler.SkinsPerType) return false;
        int flat = UpgradeHandler.FlatSkinIndex(tank, skin);
        return flat < owned.Length && owned[flat];
    }
}
