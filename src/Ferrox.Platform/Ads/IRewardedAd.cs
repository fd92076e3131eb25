namespace Ferrox.Platform.Ads;

/// <summary>
/// One rewarded ad: loaded once, shown once. <see cref="OnUserEarnedReward"/> is raised, on any thread, when the
/// player has watched it to the end; an ad closed earlier raises nothing. Ask <see cref="IsLoaded"/> from the main thread.
/// </summary>
public interface IRewardedAd
{
    /// <summary>Raised, on any thread, when the player has earned the ad's reward.</summary>
    event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    /// <summary>Raised, on any thread, when a load ends without an ad.</summary>
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    /// <summary>Starts loading with the request; returns at once.</summary>
    void LoadAd(AdRequest request);

    /// <summary>True when a loaded ad waits to be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Game seconds until the network will fill this ad at the earliest; 0 when it may fill now.</summary>
    double FillsIn { get; }

    /// <summary>Shows the loaded ad full-screen; does nothing when none is loaded.</summary>
    void Show();
}
