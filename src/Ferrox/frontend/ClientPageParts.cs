using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>The widgets of the gameplay page and the notice a networked match writes into (see <see cref="ClientMatchPages"/>).</summary>
public sealed class ClientPageParts
{
    public required HealthGauge Health { get; init; }

    public required Image CanonBar { get; init; }

    public required Label Ammunition { get; init; }

    /// <summary>The out-of-ammunition warning (with its canvas group), hidden until the player fires with no rounds.</summary>
    public required GameObject BulletsWarning { get; init; }

    public required List<Label> Rows { get; init; }

    public required Label RankLine { get; init; }

    public required GameObject Alert { get; init; }

    public required Label AlertText { get; init; }

    /// <summary>The notice of a refusal or a lost server, above everything.</summary>
    public required GameObject Notice { get; init; }

    public required Label NoticeText { get; init; }
}
