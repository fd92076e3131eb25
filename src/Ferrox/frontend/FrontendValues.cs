using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// The front end's class-wide values of one game: the page controller's counters, the shop's reload switch and shown type, the challenge ladder. Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class FrontendValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- UpgradeHandler (its Instance and the choices are kept by the tanks) ----
    public bool CanReloadGame;
    public int UpgradeIndex;

    // ---- UIHandler (its Instance is kept by the services) ----
    public int LastScore;
    public int GameViews = 1;
    public int Reward = UIHandler.RewardStep;

    // ---- the match ----
    /// <summary>The match last begun (its loading page), kept after it ends until the next begins; null before the first.</summary>
    public MatchRun? Match;

    // ---- ChallangesHandler ----
    public ChallangesHandler? ChallangesHandler;


    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static FrontendValues Current => Engine.Current.Part<FrontendValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static FrontendValues Of(Engine engine) => engine.Part<FrontendValues>(Slot);
}
