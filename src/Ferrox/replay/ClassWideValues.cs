namespace Ferrox;

/// <summary>
/// The game's class-wide whole numbers and switches that outlive a scene (the list <see cref="Game.ResetClassWide"/>
/// puts back), by name: what a recording keeps of them at the play request and what a replay sets again. Switches
/// are stored as 0 and 1. A name this build does not know is skipped, so a recording stays readable when one is added.
/// </summary>
public static class ClassWideValues
{
    private static readonly (string Name, Func<int> Get, Action<int> Set)[] All =
    [
        ("GameManager.isOnline", () => Bit(GameManager.isOnline), v => GameManager.isOnline = v != 0),
        ("GameManager.isChallengeMode", () => Bit(GameManager.isChallengeMode), v => GameManager.isChallengeMode = v != 0),
        ("GameManager.isNetActive", () => Bit(GameManager.isNetActive), v => GameManager.isNetActive = v != 0),
        ("GameManager.bgindex", () => GameManager.bgindex, v => GameManager.bgindex = v),
        ("GameManager.playsCount", () => GameManager.playsCount, v => GameManager.playsCount = v),
        ("Player._coins", () => Player._coins, v => Player._coins = v),
        ("UpgradeHandler.selectedUpgrade", () => UpgradeHandler.selectedUpgrade, v => UpgradeHandler.selectedUpgrade = v),
        ("UpgradeHandler.selectedType", () => UpgradeHandler.selectedType, v => UpgradeHandler.selectedType = v),
        ("UpgradeHandler.canReloadGame", () => Bit(UpgradeHandler.canReloadGame), v => UpgradeHandler.canReloadGame = v != 0),
        ("UpgradeHandler.upgradeIndex", () => UpgradeHandler.upgradeIndex, v => UpgradeHandler.upgradeIndex = v),
        ("UIHandler.lastcore", () => UIHandler.lastcore, v => UIHandler.lastcore = v),
        ("UIHandler.gameviews", () => UIHandler.gameviews, v => UIHandler.gameviews = v),
        ("UIHandler.reward", () => UIHandler.reward, v => UIHandler.reward = v),
        ("StoreManager.totalCoins", () => StoreManager.totalCoins, v => StoreManager.totalCoins = v),
        ("AdManager.rewardType", () => AdManager.rewardType, v => AdManager.rewardType = v),
        ("SoundManager.ismutemusic", () => Bit(SoundManager.ismutemusic), v => SoundManager.ismutemusic = v != 0),
        ("SoundManager.ismutesound", () => Bit(SoundManager.ismutesound), v => SoundManager.ismutesound = v != 0),
        ("Autopilot.Enabled", () => Bit(Autopilot.Enabled), v => Autopilot.Enabled = v != 0),
        ("Autopilot.RestartAfterDeath", () => Bit(Autopilot.RestartAfterDeath), v => Autopilot.RestartAfterDeath = v != 0),
    ];

    /// <summary>Every value as it stands now, in a fixed order.</summary>
    public static List<(string Name, int Value)> Capture() => [.. All.Select(v => (v.Name, v.Get()))];

    /// <summary>Sets each named value; names this build does not know are skipped.</summary>
    public static void Apply(IEnumerable<(string Name, int Value)> values)
    {
        foreach ((string name, int value) in values)
        {
            foreach ((string Name, Func<int> Get, Action<int> Set) entry in All)
            {
                if (entry.Name == name) entry.Set(value);
            }
        }
    }

    private static int Bit(bool b) => b ? 1 : 0;
}
