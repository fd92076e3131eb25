namespace Ferrox.Content;

/// <summary>
/// What one difficulty level changes, as the opponents and the player's tank read it (see <see cref="DifficultyTable"/>).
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
public readonly record struct DifficultyRules(float OpenFireDelay, float FireInterval, float TurnOnPlayer, float RegenInterval);
