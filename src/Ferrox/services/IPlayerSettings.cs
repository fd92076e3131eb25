using Ferrox.Content;

namespace Ferrox.Services;

/// <summary>
/// The player's settings as the services and the arena read them: the two volumes, the switch of the cards between
/// matches and the difficulty. The front end's settings are them (the one writer of every setting, each stored at once),
/// held on an object that outlives scene loads (<see cref="IPlayerSettingsHolder"/>, found by <see cref="PlayerSettings"/>).
/// </summary>
public interface IPlayerSettings
{
    /// <summary>Music volume, 0..1; setting it stores it (held to 0..1, a value that is not a number changes nothing).</summary>
    float MusicVolume { get; set; }

    /// <summary>Effects volume, 0..1; as <see cref="MusicVolume"/>.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Whether a sponsor card may show between matches (rewarded breaks, which the player asks for, always may).</summary>
    bool SponsorCards { get; }

    /// <summary>The difficulty level chosen.</summary>
    Difficulty Difficulty { get; }

    /// <summary>Raised after any setting changed ("Restore defaults" included).</summary>
    event Action? Changed;
}
