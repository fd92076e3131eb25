using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Platform.UI;

/// <summary>A picture widget (a plain rectangle of <see cref="color"/> without a sprite), optionally partly filled.</summary>
public sealed class Image : Component
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public FillMethod fillMethod { get; set; } = FillMethod.None;

    /// <summary>Shown fraction for a filled image; values above 1 show full, below 0 show nothing.</summary>
    public float fillAmount { get; set; } = 1f;

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Takes the pointer (blocks widgets below it).</summary>
    public bool raycastTarget { get; set; }
}
