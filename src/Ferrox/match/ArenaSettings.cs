using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Match;

/// <summary>
/// What the match manager (<see cref="GameManager"/>) is made with in the game scene: the floor and its choices, the
/// player's explosion, and the gameplay page's gauges, banner, warning and top list.
/// </summary>
public sealed class ArenaSettings
{
    /// <summary>The floor quad; its local scale (x, y) is the arena's size.</summary>
    public required GameObject Floor { get; init; }

    public required Material[] FloorChoices { get; init; }

    public required Template Explosion { get; init; }

    /// <summary>The cannon level bar of the player's tank.</summary>
    public required Image CanonBar { get; init; }

    /// <summary>Entry 0 shows the player's ammunition count.</summary>
    public required Label[] PlayerProps { get; init; }

    /// <summary>The alert banner and its images by alert type (0 elimination, 1 arrival).</summary>
    public required GameObject Alert { get; init; }

    public required Sprite[] AlertImages { get; init; }

    public required GameObject BulletsWarning { get; init; }

    /// <summary>The player's own rank line and the top-list rows, top row first.</summary>
    public required Label RankLine { get; init; }

    public required List<Label> Rows { get; init; }
}
