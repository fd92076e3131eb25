namespace Ferrox.Content;

/// <summary>The colour of a menu button's face (<see cref="MenuSprites.Button"/>), by what the button does.</summary>
public enum ButtonStyle
{
    /// <summary>Green: the page's main action (play, retry).</summary>
    Primary,

    /// <summary>Steel blue: other ways on (modes, challenges, back).</summary>
    Secondary,

    /// <summary>Orange and gold: what earns or spends coins (coin videos, the shop).</summary>
    Accent,

    /// <summary>Red: leaving or giving something up (quit, close).</summary>
    Danger,

    /// <summary>Grey: small settings and dismissals (sound, pause, not now).</summary>
    Neutral,
}
