using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>A one-line text entry. While focused it takes typed characters, Backspace and Enter.</summary>
public sealed class InputField : Component
{
    public string text { get; set; } = "";

    public int characterLimit { get; set; } = 16;

    public bool isFocused { get; set; }

    public bool interactable { get; set; } = true;

    /// <summary>The label that shows the text.</summary>
    public Label? textLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Label? placeholder { get; set; }

    public Action<string>? onValueChanged { get; set; }

    public Action<string>? onEndEdit { get; set; }

    public void ActivateInputField() => isFocused = true;

    public void DeactivateInputField() => isFocused = false;
}
