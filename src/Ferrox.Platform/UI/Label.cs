using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Platform.UI;

/// <summary>A text widget. <see cref="visibleCharacters"/> below the text's length shows only its start (text reveal).</summary>
public sealed class Label : Component
{
    public string text { get; set; } = "";

    /// <summary>Glyph height in canvas pixels.</summary>
    public float fontSize { get; set; } = 36f;

    public Color color { get; set; } = Color.white;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    /// <summary>Number of characters shown; -1 shows them all.</summary>
    public int visibleCharacters { get; set; } = -1;

    /// <summary>Draw a thin dark outline so the text reads over any background.</summary>
    public bool outline { get; set; }

    public string VisibleText => visibleCharacters < 0 || visibleCharacters >= text.Length ? text : text[..visibleCharacters];
}
