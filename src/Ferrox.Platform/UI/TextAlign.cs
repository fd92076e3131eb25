/*
 * Choices for Label.alignment, which starts at Center although default(TextAlign) is Left.
 */
namespace Ferrox.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
