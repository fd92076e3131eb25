namespace Ferrox.Content;

/// <summary>How hard the computer tanks fight. Standard is the game's own balance.</summary>
public enum Difficulty
{
    /// <summary>Opponents are slower to fire and to turn on the player; the player's health regenerates faster.</summary>
    Relaxed,

    /// <summary>The game's own numbers.</summary>
    Standard,

    /// <summary>Opponents are quicker to fire and to turn on the player; the player's health regenerates slower.</summary>
    Hard,
}
