namespace Ferrox.Platform.Ads;

/// <summary>
/// The operations the game needs from an ads network: start it up, and make interstitial and rewarded ads for
/// ad-unit identifiers. Every operation is called on the main thread; a provider may raise its events (load failed,
/// reward earned) on any thread, so the listener brings them onto the main thread itself (see <see cref="MainThread"/>).
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the network. <paramref name="onComplete"/> is called once, on any thread; nothing waits for it.</summary>
    void Initialize(Action onComplete);

    /// <summary>A new, unloaded interstitial for the ad unit.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A new, unloaded rewarded ad for the ad unit.</summary>
    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>True while a full-screen ad of this network is on screen (and through the tick in which it closed).</summary>
    bool IsShowingAd { get; }
}
