using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>Fades a widget and everything under it: the alphas multiply down the hierarchy.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;

    /// <summary>When false nothing under the group takes the pointer.</summary>
    public bool interactable { get; set; } = true;
}
