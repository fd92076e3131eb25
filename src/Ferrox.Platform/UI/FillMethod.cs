namespace Ferrox.Platform.UI;

public enum FillMethod
{
    /// <summary>The whole image shows.</summary>
    None,

    /// <summary>The image shows from its left edge to <see cref="Image.fillAmount"/> of its width.</summary>
    Horizontal,

    /// <summary>The image shows from its bottom edge to <see cref="Image.fillAmount"/> of its height.</summary>
    Vertical,
}
