using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// One engine's pointer routing (<see cref="UIPointer"/>): the button the pointer holds, the joystick it drags, the
/// field that takes typed text, and the lists the hit test reuses every tick.
/// </summary>
internal sealed class PointerRouting
{
    public readonly List<Canvas> ScreenCanvases = [];
    public readonly List<Canvas> WorldCanvases = [];
    public readonly List<GameObject> Widgets = [];

    public Button? Pressed;
    public Joystick? Dragging;
    public InputField? Focused;
}
