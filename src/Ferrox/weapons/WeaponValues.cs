using Ferrox.Platform.Core;

namespace Ferrox.Weapons;

/// <summary>
/// The weapons layer's class-wide values of one game: the arena rectangle and the health pickups' generator. Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class WeaponValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- GameManager.bounderies (the arena rectangle, read first by the pickups) ----
    public float[]? Bounderies;

    // ---- HealthGenerator ----
    public HealthGenerator? HealthGenerator;


    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static WeaponValues Current => Engine.Current.Part<WeaponValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static WeaponValues Of(Engine engine) => engine.Part<WeaponValues>(Slot);
}
