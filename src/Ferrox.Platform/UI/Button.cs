using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// A clickable widget: a press and release of the pointer inside its rectangle calls <see cref="onClick"/> while
/// <see cref="interactable"/>. <see cref="IsPressed"/> holds while the pointer is down on it (a hold-to-fire control).
/// </summary>
public sealed class Button : Component
{
    public ButtonClickEvent onClick { get; } = new();

    public bool interactable { get; set; } = true;

    public bool IsPressed { get; internal set; }

    /// <summary>Called when the pointer goes down on the button and when it is released (true, then false).</summary>
    public Action<bool>? onPressChanged { get; set; }

    /// <summary>Simulates a click (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}
