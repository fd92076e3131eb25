using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Opponents;
using Ferrox.Tanks;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// Every class-wide (static) value of the game, in one list: how to read it, how to set it, and what it holds at
/// process start. The engine owns everything else; these stay class-wide because the game names them so. The list
/// resets them (<see cref="Game.ResetClassWide"/>), sets them aside and puts them back around a replay watched in a
/// second engine (<see cref="Capture"/>), and gives a recording the plain values a match starts from
/// (<see cref="Plain"/>). A new class-wide value is added here, once.
/// </summary>
public sealed class ClassWideValues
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
        Value("AiHandler.aiNames", () => AiHandler.aiNames, v => AiHandler.aiNames = v, AiHandler.aiNames),
        Value("AiHandler.Instance", () => AiHandler.Instance, v => AiHandler.Instance = v, null),
        Value("HealthGenerator.instance", () => HealthGenerator.instance, v => HealthGenerator.instance = v, null),
        Value("ChallangesHandler.instance", () => ChallangesHandler.instance, v => ChallangesHandler.instance = v, null),
        Value("RatePopHandler.instance", () => RatePopHandler.instance, v => RatePopHandler.instance = v, null),
        Value("RatePopHandler.RateSuccessCallBack", () => RatePopHandler.RateListeners, v => RatePopHandler.RateListeners = v, null),
        Value("Autopilot.Enabled", () => Autopilot.Enabled, v => Autopilot.Enabled = v, false),
        Value("Autopilot.RestartAfterDeath", () => Autopilot.RestartAfterDeath, v => Autopilot.RestartAfterDeath = v, false),
    ];

    private readonly object?[] _values;

    private ClassWideValues(object?[] values) => _values = values;

    /// <summary>The names of every value in the list, in its order (a recording's plain values are named so).</summary>
    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>Every value as at process start.</summary>
    public static void Reset()
    {
        foreach (Entry e in Entries) e.Set(e.Initial);
    }

    /// <summary>Every value as it stands now, to put back later with <see cref="Restore"/>.</summary>
    public static ClassWideValues Capture() => new(Entries.Select(e => e.Get()).ToArray());

    /// <summary>Puts back every value as it was when captured (references included).</summary>
    public void Restore()
    {
        for (int i = 0; i < Entries.Length; i++) Entries[i].Set(_values[i]);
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
