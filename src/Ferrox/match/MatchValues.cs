using Ferrox.Platform.Core;

namespace Ferrox.Match;

/// <summary>
/// The match layer's class-wide values of one game: the match-wide values of <c>GameManager</c> that no lower layer reads (the challenge and network switches; the others are kept by the tanks, opponents and weapons layers) and the scripted player's switches. Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class MatchValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- GameManager ----
    public bool IsChallengeMode;
    public bool IsNetActive = true;

    // ---- Autopilot ----
    public bool AutopilotEnabled;
    public bool RestartAfterDeath;


    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static MatchValues Current => Engine.Current.Part<MatchValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static MatchValues Of(Engine engine) => engine.Part<MatchValues>(Slot);
}
