using Ferrox.Content;
using Ferrox.Platform.Core;

namespace Ferrox;

/// <summary>
/// The class-wide values of one game: the match kind and counters, the selected tank, the registrations, the wallet's
/// cache and listeners, the sound switches and the scripted player. The engine holds one (<see cref="Engine.Game"/>),
/// made on first use, so it outlives the engine's scene loads as the values should and dies with the engine. The
/// game reads and writes them through static properties that keep their class-wide names
/// (<c>GameManager.isOnline</c>, <c>SoundManager.obj</c>, …) and forward here, so two games in one process (a replay
/// beside the game, two tests at once) never see each other's. Every field starts as at process start.
/// </summary>
public sealed class GameState
{
    // ---- GameManager ----
    public float[]? Bounderies;
    public GameManager? GameManager;
    public Player? MainPlayer;
    public bool IsOnline;
    public bool IsChallengeMode;
    public bool IsNetActive = true;
    public int BgIndex;
    public int PlaysCount;

    // ---- Player ----
    public Player? Player;
    public int Coins;

    // ---- UpgradeHandler ----
    public UpgradeHandler? UpgradeHandler;
    public int SelectedUpgrade;
    public int SelectedType;
    public bool CanReloadGame;
    public int UpgradeIndex;

    // ---- UIHandler ----
    public UIHandler? UIHandler;
    public int LastScore;
    public int GameViews = 1;
    public int Reward = global::Ferrox.UIHandler.RewardStep;

    // ---- StoreManager ----
    public int TotalCoins;
    public CoinsUpdateStatus? CoinsUpdated;

    // ---- SoundManager ----
    public SoundManager? SoundManager;
    public bool MuteMusic;
    public bool MuteSound;

    // ---- AdManager ----
    public AdManager? AdManager;
    public int RewardType = -1;

    // ---- AiHandler ----
    private string[]? _aiNames;
    public AiHandler? AiHandler;

    // ---- HealthGenerator, ChallangesHandler, RatePopHandler ----
    public HealthGenerator? HealthGenerator;
    public ChallangesHandler? ChallangesHandler;
    public RatePopHandler? RatePopHandler;
    public Action? RateSuccess;

    // ---- Autopilot ----
    public bool AutopilotEnabled;
    public bool RestartAfterDeath;

    /// <summary>The offline match's name table: this game's own copy, read from the content on first use.</summary>
    public string[] AiNames
    {
        get => _aiNames ??= NameTables.LoadAiNames();
        set => _aiNames = value;
    }

    /// <summary>
    /// The state of the engine current in this flow of execution (made on first use). Throws when there is none:
    /// class-wide values belong to a game, and a game needs its engine.
    /// </summary>
    public static GameState Current
    {
        get
        {
            Engine engine = Engine.Current;
            return engine.Game as GameState ?? Attach(engine, new GameState());
        }
    }

    /// <summary>The state of <paramref name="engine"/> (made on first use).</summary>
    public static GameState Of(Engine engine) => engine.Game as GameState ?? Attach(engine, new GameState());

    /// <summary>
    /// Gives the current engine a fresh state, every value as at process start, and returns it. A host that plays
    /// several games one after another on one engine (the tests' reset) calls it between them.
    /// </summary>
    public static GameState Fresh() => Attach(Engine.Current, new GameState());

    private static GameState Attach(Engine engine, GameState state)
    {
        engine.Game = state;
        return state;
    }
}
