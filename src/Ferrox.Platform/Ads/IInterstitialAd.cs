namespace Ferrox.Platform.Ads;

/// <summary>
/// One interstitial: loaded once, shown once, then destroyed. Ask <see cref="IsLoaded"/> from the main thread.
/// </summary>
public interface IInterstitialAd
{
    /// <summary>Raised, on any thread, when a load ends without an ad. The ad stays unloaded; load it again or drop it.</summary>
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    /// <summary>Starts loading with the request; returns at once.</summary>
    void LoadAd(AdRequest request);

    /// <summary>True when a loaded ad waits to be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>
    /// Game seconds until the network will fill this ad at the earliest (it holds back ads shown too recently); 0 when
    /// it may fill now. A hint for the player, not a promise.
    /// </summary>
    double FillsIn { get; }

    /// <summary>Shows the loaded ad full-screen; does nothing when none is loaded.</summary>
    void Show();

    /// <summary>Releases the handle. An ad already on screen stays until the player closes it.</summary>
    void Destroy();
}
