using Ferrox.Platform.Core;

namespace Ferrox.Tanks;

/// <summary>
/// What the tanks and the opponents ask of the match they play in. The match manager is it: it registers in its
/// creation step as <c>GameManager.instance</c>, which is kept here (<see cref="TankValues.Match"/>), in the lowest layer
/// that calls it, so the tanks never name the match layer.
/// </summary>
public interface IArenaMatch
{
    /// <summary>The explosion copied at the player's tank when it dies; none for a match without one.</summary>
    Template? Explosion { get; }

    /// <summary>The ammunition warning, when the player fires with none: shown while the match manager is active and enabled.</summary>
    void WarnNoAmmunition();

    /// <summary>
    /// An alert banner, <paramref name="type"/> 0 an elimination and 1 an arrival, reading <paramref name="text"/>: shown
    /// while the match manager is active and enabled.
    /// </summary>
    void Alert(int type, string text);
}
