using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Every class-wide (static) value of the game, in one list, by the name the game gives it: how to read it and how to
/// set it. The values themselves belong to one game (<see cref="GameState"/>, held by its engine); the list gives a
/// recording the plain values a match starts from (<see cref="Plain"/>) and sets them in a replay's own game
/// (<see cref="SetPlain"/>). A new class-wide value is added to <see cref="GameState"/> and here, once.
/// </summary>
public static class ClassWideValues
{
    private static readonly Entry[] Entries =
    [
        Value("GameManager.bounderies", () => GameManager.bounderies, v => GameManager.bounderies = v, null),
        Value("GameManager.instance", () => GameManager.instance, v => GameManager.instance = v, null),
        Value("GameManager.MainPlayer", () => GameManager.MainPlayer, v => GameManager.MainPlayer = v, null),
        Value("GameManager.isOnline", () => GameManager.isOnline, v => GameManager.isOnline = v, false),
        Value("GameManager.isChallengeMode", () => GameManager.isChallengeMode, v => GameManager.isChallengeMode = v, false),
        Value("GameManager.isNetActive", () => GameManager.isNetActive, v => GameManager.isNetActive = v, true),
        Value("GameManager.bgindex", () => GameManager.bgindex, v => GameManager.bgindex = v, 0),
        Value("GameManager.playsCount", () => GameManager.playsCount, v => GameManager.playsCount = v, 0),
        Value("Player.Instance", () => Player.Instance, v => Player.Instance = v, null),
        Value("Player._coins", () => Player._coins, v => Player._coins = v, 0),
        Value("UpgradeHandler.Instance", () => UpgradeHandler.Instance, v => UpgradeHandler.Instance = v, null),
        Value("UpgradeHandler.selectedUpgrade", () => UpgradeHandler.selectedUpgrade, v => UpgradeHandler.selectedUpgrade = v, 0),
        Value("UpgradeHandler.selectedType", () => UpgradeHandler.selectedType, v => UpgradeHandler.selectedType = v, 0),
        Value("UpgradeHandler.canReloadGame", () => UpgradeHandler.canReloadGame, v => UpgradeHandler.canReloadGame = v, false),
        Value("UpgradeHandler.upgradeIndex", () => UpgradeHandler.upgradeIndex, v => UpgradeHandler.upgradeIndex = v, 0),
        Value("UIHandler.Instance", () => UIHandler.Instance, v => UIHandler.Instance = v, null),
        Value("UIHandler.lastcore", () => UIHandler.lastcore, v => UIHandler.lastcore = v, 0),
        Value("UIHandler.gameviews", () => UIHandler.gameviews, v => UIHandler.gameviews = v, 1),
        Value("UIHandler.reward", () => UIHandler.reward, v => UIHandler.reward = v, UIHandler.RewardStep),
        Value("StoreManager.totalCoins", () => StoreManager.totalCoins, v => StoreManager.totalCoins = v, 0),
        Value("StoreManager.coinsUpdatedEvent", () => StoreManager.Listeners, v => StoreManager.Listeners = v, null),
        Value("SoundManager.obj", () => SoundManager.obj, v => SoundManager.obj = v, null),
        Value("SoundManager.ismutemusic", () => SoundManager.ismutemusic, v => SoundManager.ismutemusic = v, false),
        Value("SoundManager.ismutesound", () => SoundManager.ismutesound, v => SoundManager.ismutesound = v, false),
        Value("AdManager._instance", () => AdManager._instance, v => AdManager._instance = v, null),
        Value("AdManager.rewardType", () => AdManager.rewardType, v => AdManager.rewardType = v, -1),
        Value<string[]?>("AiHandler.aiNames", () => AiHandler.aiNames, v => AiHandler.aiNames = v!, null),
        Value("AiHandler.Instance", () => AiHandler.Instance, v => AiHandler.Instance = v, null),
        Value("HealthGenerator.instance", () => HealthGenerator.instance, v => HealthGenerator.instance = v, null),
        Value("ChallangesHandler.instance", () => ChallangesHandler.instance, v => ChallangesHandler.instance = v, null),
        Value("RatePopHandler.instance", () => RatePopHandler.instance, v => RatePopHandler.instance = v, null),
        Value("RatePopHandler.RateSuccessCallBack", () => RatePopHandler.RateListeners, v => RatePopHandler.RateListeners = v, null),
        Value("Autopilot.Enabled", () => Autopilot.Enabled, v => Autopilot.Enabled = v, false),
        Value("Autopilot.RestartAfterDeath", () => Autopilot.RestartAfterDeath, v => Autopilot.RestartAfterDeath = v, false),
    ];

    /// <summary>The names of every value in the list, in its order (a recording's plain values are named so).</summary>
    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>
    /// Gives the current engine's game a fresh state, every value as at process start; nothing when this flow of
    /// execution has no engine (a new engine's game starts fresh anyway).
    /// </summary>
    public static void Reset()
    {
        if (Engine.HasCurrent) GameState.Fresh();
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
            if (e is null || e.Initial is not (int or bool)) unknown.Add(name);
            else if (e.Initial is bool) e.Set(value != 0);
            else e.Set(value);
        }

        return unknown;
    }

    private static Entry Value<T>(string name, Func<T> get, Action<T> set, T initial) =>
        new(name, () => get(), v => set((T)v!), initial);

    private sealed record Entry(string Name, Func<object?> Get, Action<object?> Set, object? Initial);
}
