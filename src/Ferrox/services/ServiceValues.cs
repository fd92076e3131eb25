using Ferrox.Platform.Core;

namespace Ferrox.Services;

/// <summary>
/// The services' class-wide values of one game: the page controller, the sound manager and its switches, the ad manager and the pending reward, the rate prompt and its listeners, the wallet. Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class ServiceValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- UIHandler.Instance (the page controller, read first by the sound and the ad manager) ----
    public IPageController? Pages;

    // ---- SoundManager ----
    public SoundManager? SoundManager;
    public bool MuteMusic;
    public bool MuteSound;

    // ---- AdManager ----
    public AdManager? AdManager;
    public int RewardType = -1;

    // ---- RatePopHandler ----
    public RatePopHandler? RatePopHandler;
    public Action? RateSuccess;

    // ---- StoreManager and Player: the coins (the stored records are PlayerRecords', over the engine's store) ----
    /// <summary>The player's coins (the balance's cache and listeners, the collected-coin counter); read first by the player's tank.</summary>
    public readonly Wallet Wallet = new();


    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static ServiceValues Current => Engine.Current.Part<ServiceValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static ServiceValues Of(Engine engine) => engine.Part<ServiceValues>(Slot);
}
