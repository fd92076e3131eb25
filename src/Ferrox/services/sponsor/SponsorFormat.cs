namespace Ferrox.Services;

/// <summary>The two kinds of sponsor break.</summary>
public enum SponsorFormat
{
    /// <summary>A card the player can close after a few seconds; pays nothing.</summary>
    Interstitial,

    /// <summary>A card that counts down and then pays the game's reward.</summary>
    Rewarded,
}
