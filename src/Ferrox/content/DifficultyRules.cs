namespace Ferrox.Content;

/// <summary>
/// What one difficulty level changes, as the opponents and the player's tank read it, and the rules of the three levels.
/// Standard is the game's own balance: opponents open fire at once, shoot every 0.2 s and turn at their own rate; the
/// player's tank regenerates 3 health every second. Relaxed makes the opponents slower to open fire, to shoot and to turn
/// on the player, and the player's health come back faster; Hard the reverse. The level chosen is read where the
/// opponents' director places an opponent and where the player's tank is created (<c>DifficultyTable.Current</c>).
/// </summary>
/// <param name="OpenFireDelay">
/// Seconds between an opponent turning on the player's tank (sensing it, or being hit by its bullet) and its cannons
/// switching on; 0 switches them on at once.
/// </param>
/// <param name="FireInterval">Seconds between two shots of an opponent's cannon.</param>
/// <param name="TurnOnPlayer">
/// Factor on how fast an opponent's hull (and with it its cannons) turns while its target is the player's tank; 1 is
/// the opponent's own turning rate, below 1 slower, above 1 quicker. Turning toward anything else is never changed.
/// </param>
/// <param name="RegenInterval">Seconds between two regeneration ticks of the player's tank (each gives 3 health).</param>
public readonly record struct DifficultyRules(float OpenFireDelay, float FireInterval, float TurnOnPlayer, float RegenInterval)
{
    /// <summary>Opponents wait 0.5 s before opening fire on the player, shoot every 0.25 s and turn on the player at 0.6 of their rate; 3 health every 0.75 s.</summary>
    public static readonly DifficultyRules Relaxed = new(OpenFireDelay: 0.5f, FireInterval: 0.25f, TurnOnPlayer: 0.6f, RegenInterval: 0.75f);

    /// <summary>The game's own numbers.</summary>
    public static readonly DifficultyRules Standard = new(OpenFireDelay: 0f, FireInterval: 0.2f, TurnOnPlayer: 1f, RegenInterval: 1f);

    /// <summary>Opponents open fire at once, shoot every 0.15 s and turn on the player 1.6 times as fast; 3 health every 1.5 s.</summary>
    public static readonly DifficultyRules Hard = new(OpenFireDelay: 0f, FireInterval: 0.15f, TurnOnPlayer: 1.6f, RegenInterval: 1.5f);

    /// <summary>The rules of <paramref name="level"/>; an unknown value gives Standard.</summary>
    public static DifficultyRules For(Difficulty level) => level switch
    {
        Difficulty.Relaxed => Relaxed,
        Difficulty.Hard => Hard,
        _ => Standard,
    };
}
