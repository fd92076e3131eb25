using Ferrox.Content;
using Ferrox.Platform.Core;

namespace Ferrox.Opponents;

/// <summary>
/// The opponents layer's class-wide values of one game: the director, the offline match's name table, and whether the match is the online-styled one. Kept by the engine (<see cref="Engine.Part{T}"/>), made on first use, so it outlives the engine's scene
/// loads as class-wide values should and dies with the engine; two games in one process (a replay beside the game, two
/// tests at once) never see each other's. The static properties forward here and keep the names the game gives them
/// (listed in ClassWideValues). Every field starts as at process start.
/// </summary>
public sealed class OpponentValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    // ---- GameManager.isOnline (the online-styled match: 20 opponents from the player-style names, read first here) ----
    public bool IsOnline;

    // ---- AiHandler ----
    private string[]? _aiNames;


    /// <summary>The offline match's name table: this game's own copy, read from the content on first use.</summary>
    public string[] AiNames
    {
        get => _aiNames ??= NameTables.LoadAiNames();
        set => _aiNames = value;
    }

    /// <summary>The values of the engine current in this flow of execution (made on first use); throws when there is none.</summary>
    public static OpponentValues Current => Engine.Current.Part<OpponentValues>(Slot);

    /// <summary>The values of <paramref name="engine"/> (made on first use).</summary>
    public static OpponentValues Of(Engine engine) => engine.Part<OpponentValues>(Slot);
}
