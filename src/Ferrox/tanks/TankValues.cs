using Ferrox.Platform.Core;

namespace Ferrox.Tanks;

/// <summary>
/// The tanks layer's class-wide values of one game: the player's tank, as itself and as the match's player (its collected coins are the wallet's). Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class TankValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- Player ----
    public Player? Player;

    // ---- GameManager.MainPlayer (the player's tank, read by the cannons, the opponents and the match) ----
    public Player? MainPlayer;


    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static TankValues Current => Engine.Current.Part<TankValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static TankValues Of(Engine engine) => engine.Part<TankValues>(Slot);
}
