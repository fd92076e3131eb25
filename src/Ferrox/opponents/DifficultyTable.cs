using Ferrox.Content;
using Ferrox.Services;

namespace Ferrox.Opponents;

/// <summary>
/// The three difficulty levels in one table. Standard is the game's own balance: opponents open fire at once, shoot
/// every 0.2 s and turn at their own rate; the player's tank regenerates 3 health every second. Relaxed makes the
/// opponents slower to open fire, to shoot and to turn on the player, and the player's health come back faster; Hard
/// the reverse. Each opponent takes the level when the director places it and the player's tank when it is created
/// with the match, so a level chosen during a match (from the pause overlay) reaches the opponents that arrive after
/// it, and the player's tank from the next match on.
/// </summary>
public static class DifficultyTable
{
    /// <summary>Opponents wait 0.5 s before opening fire on the player, shoot every 0.25 s and turn on the player at 0.6 of their rate; 3 health every 0.75 s.</summary>
    public static readonly DifficultyRules Relaxed = DifficultyRules.Relaxed;

    /// <summary>The game's own numbers.</summary>
    public static readonly DifficultyRules Standard = DifficultyRules.Standard;

    /// <summary>Opponents open fire at once, shoot every 0.15 s and turn on the player 1.6 times as fast; 3 health every 1.5 s.</summary>
    public static readonly DifficultyRules Hard = DifficultyRules.Hard;

    /// <summary>The rules of <paramref name="level"/>; an unknown value gives Standard.</summary>
    public static DifficultyRules For(Difficulty level) => DifficultyRules.For(level);

    /// <summary>The level the player has chosen (Standard when no settings are loaded, as in a bare test arena).</summary>
    public static Difficulty CurrentLevel => PlayerSettings.Difficulty;

    /// <summary>The rules of <see cref="CurrentLevel"/>; read once per placement or creation, not every tick.</summary>
    public static DifficultyRules Current => For(CurrentLevel);
}
