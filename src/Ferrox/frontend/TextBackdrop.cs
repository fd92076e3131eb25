using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// A panel's backdrop that shows only while its label has text: the challenge's timer label is empty from the start of
/// a challenge until its first check 6 s later, and an empty tinted box at the top of the arena reads as a fault.
/// Follows the label every tick (paused ones too, so a pause overlay shows the panel as it was).
/// </summary>
public sealed class TextBackdrop : Component
{
    /// <summary>The label whose text decides.</summary>
    public readonly Label label;

    /// <summary>The backdrop shown and hidden.</summary>
    public readonly Image backdrop;

    /// <summary>Shows <paramref name="backdrop"/> while <paramref name="label"/> has text.</summary>
    public TextBackdrop(Label label, Image backdrop)
    {
        this.label = label;
        this.backdrop = backdrop;
    }

    protected override bool UpdateWhilePaused => true;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (backdrop is null) return;
        bool on = label is not null && !string.IsNullOrEmpty(label.text);
        if (backdrop.enabled != on) backdrop.enabled = on;
    }
}
