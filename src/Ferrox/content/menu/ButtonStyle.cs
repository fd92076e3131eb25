namespace Ferrox;

/// <summary>Button face colours.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Accent,
    Danger,
    Neutral,
}
