namespace Ferrox.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
