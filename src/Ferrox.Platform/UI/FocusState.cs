using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>The keyboard focus of one engine (see <see cref="UIFocus"/>), with the lists it reuses every tick.</summary>
internal sealed class FocusState
{
    /// <summary>Most covered widgets remembered: overlays rarely stack deeper than two or three.</summary>
    public const int MaxCovered = 8;

    /// <summary>The focused button or input field, or null.</summary>
    public Component? Widget;

    /// <summary>
    /// True once the player moved the focus with a key, false again after a pointer press. While it is on, a page that
    /// replaces the focused one gets its first widget focused; while it is off, nothing is focused on its own.
    /// </summary>
    public bool KeyboardMode;

    /// <summary>Widgets that lost the focus because a higher canvas covered them, latest last; they get it back.</summary>
    public readonly List<Component> Covered = [];

    public readonly List<Component> Candidates = [];
    public readonly List<Canvas> Screen = [];
    public readonly List<Canvas> World = [];
    public readonly List<GameObject> Widgets = [];
}
