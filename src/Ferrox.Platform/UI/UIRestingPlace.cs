using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// Where a widget that is being animated into view belongs. While <see cref="holding"/> is set, the pointer finds the
/// widget (and everything under it) both where it is drawn and at its resting place: a player who clicks a button
/// where it will stop is not made to wait for its entrance. Drawing ignores it. The panel animation sets it when an
/// entrance starts and clears it when the element has arrived.
/// </summary>
public sealed class UIRestingPlace : Component
{
    /// <summary>Local position (canvas pixels from the anchor) the widget is moving to.</summary>
    public Vector3 localPosition { get; set; }

    /// <summary>Local scale the widget is growing to.</summary>
    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>True while the widget is on its way to its resting place.</summary>
    public bool holding { get; set; }
}
