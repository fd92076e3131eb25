using Ferrox.Platform.Core;

namespace Ferrox.Tanks;

/// <summary>
/// The tanks layer's class-wide values of one game: the player's tank, and the match-wide values the tanks read first (the player's tank as the match's, the match manager, the opponent director, the floor, the play counter) and the tank type tables with the choices for the next tank; its collected coins are the wallet's. Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class TankValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- Player ----
    public Player? Player;

    // ---- GameManager: the match-wide values the tanks read first ----
    /// <summary>GameManager.MainPlayer: the player's tank, read by the cannons, the opponents and the match.</summary>
    public Player? MainPlayer;

    /// <summary>GameManager.instance: the match manager, as the tanks and the opponents call it.</summary>
    public IArenaMatch? Match;

    /// <summary>AiHandler.Instance: the opponent director, as the player's tank calls it.</summary>
    public IOpponentDirector? Director;

    // ---- UpgradeHandler: the tank type tables and the choices for the next match ----
    /// <summary>UpgradeHandler.Instance: the scene's tank type tables, as the tanks read them.</summary>
    public ITankTypeTables? TypeTables;

    /// <summary>UpgradeHandler.selectedUpgrade: the tank type of the player's next tank.</summary>
    public int SelectedUpgrade;

    /// <summary>UpgradeHandler.selectedType: the skin of the player's next tank.</summary>
    public int SelectedType;

    /// <summary>GameManager.bgindex: the floor of the match, which decides the colour of the tanks' names.</summary>
    public int BgIndex;

    /// <summary>GameManager.playsCount: matches started since the program started.</summary>
    public int PlaysCount;


    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static TankValues Current => Engine.Current.Part<TankValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static TankValues Of(Engine engine) => engine.Part<TankValues>(Slot);
}
