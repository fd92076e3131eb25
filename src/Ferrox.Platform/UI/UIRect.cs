using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle (or its canvas). <see cref="anchor"/> picks a point of the
/// parent's rectangle (0..1 from the bottom-left); the object's local position (x, y, in canvas pixels, y up) is the
/// offset of the widget's <see cref="pivot"/> from that point; <see cref="size"/> is its width and height in pixels.
/// With <see cref="stretch"/> the widget fills the parent's rectangle instead, less <see cref="size"/>.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 size { get; set; } = new(100f, 100f);

    public bool stretch { get; set; }
}
