using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// The root of a group of widgets. A screen canvas fills the window (its rectangle is the reference layout of
/// 1920×1080 pixels, widened or heightened to the window's aspect). A world canvas sits at its object's position
/// and turns <see cref="pixelsPerUnit"/> of its widget pixels into one world unit.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public CanvasMode mode { get; set; } = CanvasMode.Screen;

    /// <summary>Higher canvases draw on top and receive the pointer first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>World canvases only: widget pixels per world unit.</summary>
    public float pixelsPerUnit { get; set; } = 100f;
}
