using Ferrox.Match;
using Ferrox.Platform.Core;

namespace Ferrox;

/// <summary>
/// Every class-wide (static) value of the game, in one list, by the name the game gives it: how to read it and how to
/// set it. The values themselves belong to one game: its engine keeps them, each in a part of the lowest layer that
/// reads it (<see cref="MatchValues"/>, <see cref="FrontendValues"/>, <see cref="TankValues"/>, <see cref="OpponentValues"/>,
/// <see cref="WeaponValues"/>, <see cref="ServiceValues"/>), so no layer reaches a higher one for them. The list gives a
/// recording the plain values a match starts from (<see cref="Plain"/>) and sets them in a replay's own game
/// (<see cref="SetPlain"/>). A new class-wide value is added to the part of the lowest layer that reads it and here, once.
/// </summary>
public static class ClassWideValues
{
    private static readonly Entry[] Entries =
    [
        Value("GameManager.bounderies", () => GameManager.bounderies, v => GameManager.bounderies = v),
        Value("GameManager.instance", () => GameManager.instance, v => GameManager.instance = v),
        Value("GameManager.MainPlayer", () => GameManager.MainPlayer, v => GameManager.MainPlayer = v),
        Value("GameManager.isOnline", () => GameManager.isOnline, v => GameManager.isOnline = v),
        Value("GameManager.isChallengeMode", () => GameManager.isChallengeMode, v => GameManager.isChallengeMode = v),
        Value("GameManager.isNetActive", () => GameManager.isNetActive, v => GameManager.isNetActive = v),
        Value("GameManager.bgindex", () => GameManager.bgindex, v => GameManager.bgindex = v),
        Value("GameManager.playsCount", () => GameManager.playsCount, v => GameManager.playsCount = v),
        Value("Player.Instance", () => Player.Instance, v => Player.Instance = v),
        Value("Player._coins", () => Player._coins, v => Player._coins = v),
        Value("UpgradeHandler.Instance", () => UpgradeHandler.Instance, v => UpgradeHandler.Instance = v),
        Value("UpgradeHandler.selectedUpgrade", () => UpgradeHandler.selectedUpgrade, v => UpgradeHandler.selectedUpgrade = v),
        Value("UpgradeHandler.selectedType", () => UpgradeHandler.selectedType, v => UpgradeHandler.selectedType = v),
        Value("UpgradeHandler.canReloadGame", () => UpgradeHandler.canReloadGame, v => UpgradeHandler.canReloadGame = v),
        Value("UpgradeHandler.upgradeIndex", () => UpgradeHandler.upgradeIndex, v => UpgradeHandler.upgradeIndex = v),
        Value("UIHandler.Instance", () => UIHandler.Instance, v => UIHandler.Instance = v),
        Value("UIHandler.lastcore", () => UIHandler.lastcore, v => UIHandler.lastcore = v),
        Value("UIHandler.gameviews", () => UIHandler.gameviews, v => UIHandler.gameviews = v),
        Value("UIHandler.reward", () => UIHandler.reward, v => UIHandler.reward = v),
        Value("StoreManager.totalCoins", () => StoreManager.totalCoins, v => StoreManager.totalCoins = v),
        Value("StoreManager.coinsUpdatedEvent", () => StoreManager.Listeners, v => StoreManager.Listeners = v),
        Value("SoundManager.obj", () => SoundManager.obj, v => SoundManager.obj = v),
        Value("SoundManager.ismutemusic", () => SoundManager.ismutemusic, v => SoundManager.ismutemusic = v),
        Value("SoundManager.ismutesound", () => SoundManager.ismutesound, v => SoundManager.ismutesound = v),
        Value("AdManager._instance", () => AdManager._instance, v => AdManager._instance = v),
        Value("AdManager.rewardType", () => AdManager.rewardType, v => AdManager.rewardType = v),
        Value("AiHandler.aiNames", () => AiHandler.aiNames, v => AiHandler.aiNames = v),
        Value("AiHandler.Instance", () => AiHandler.Instance, v => AiHandler.Instance = v),
        Value("HealthGenerator.instance", () => HealthGenerator.instance, v => HealthGenerator.instance = v),
        Value("ChallangesHandler.instance", () => ChallangesHandler.instance, v => ChallangesHandler.instance = v),
        Value("RatePopHandler.instance", () => RatePopHandler.instance, v => RatePopHandler.instance = v),
        Value("RatePopHandler.RateSuccessCallBack", () => RatePopHandler.RateListeners, v => RatePopHandler.RateListeners = v),
        Value("Autopilot.Enabled", () => Autopilot.Enabled, v => Autopilot.Enabled = v),
        Value("Autopilot.RestartAfterDeath", () => Autopilot.RestartAfterDeath, v => Autopilot.RestartAfterDeath = v),
    ];

    /// <summary>The names of every value in the list, in its order (a recording's plain values are named so).</summary>
    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>
    /// Gives the current engine's game a fresh state, every value as at process start; nothing when this flow of
    /// execution has no engine (a new engine's game starts fresh anyway).
    /// </summary>
    public static void Reset()
    {
        if (Engine.HasCurrent) Engine.Current.ClearParts();
    }

    /// <summary>
    /// The whole numbers and switches as they stand now, by name (no references: those belong to the scene that
    /// registered them). A recording keeps them so its replay starts from the same counters and match kind.
    /// </summary>
    public static IReadOnlyList<(string Name, int Value)> Plain()
    {
        var plain = new List<(string, int)>();
        foreach (Entry e in Entries)
        {
            switch (e.Get())
            {
                case int i:
                    plain.Add((e.Name, i));
                    break;
                case bool b:
                    plain.Add((e.Name, b ? 1 : 0));
                    break;
            }
        }

        return plain;
    }

    /// <summary>
    /// Sets the whole numbers and switches named in <paramref name="plain"/> (as <see cref="Plain"/> gave them); a name
    /// the list does not hold, or one naming a reference, is skipped and returned, so a caller can refuse or log it.
    /// </summary>
    public static IReadOnlyList<string> SetPlain(IEnumerable<(string Name, int Value)> plain)
    {
        var unknown = new List<string>();
        foreach ((string name, int value) in plain)
        {
            Entry? e = Array.Find(Entries, x => x.Name == name);
            if (e is null || (e.Kind != typeof(int) && e.Kind != typeof(bool))) unknown.Add(name);
            else if (e.Kind == typeof(bool)) e.Set(value != 0);
            else e.Set(value);
        }

        return unknown;
    }

    // Where each value starts is written once, in its layer's part.
    private static Entry Value<T>(string name, Func<T> get, Action<T> set) => new(name, () => get(), v => set((T)v!), typeof(T));

    private sealed record Entry(string Name, Func<object?> Get, Action<object?> Set, Type Kind);
}
