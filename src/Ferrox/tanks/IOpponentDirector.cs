namespace Ferrox.Tanks;

/// <summary>
/// What the player's tank asks of the opponent director: every opponent out of the arena when the tank dies or is
/// hidden. The director is it: it registers in its creation step as <c>AiHandler.Instance</c>, which is kept here
/// (<see cref="TankValues.Director"/>), in the lowest layer that calls it.
/// </summary>
public interface IOpponentDirector
{
    /// <summary>Deactivates every listed opponent; replacements already on their way still come.</summary>
    void DestroyAllAIs();
}
