using Ferrox.Platform.Ads;

namespace Ferrox.Tests.Services;

/// <summary>
/// An ads network the test drives by hand: loads stay pending until <see cref="FakeAd.Fill"/>, failures and rewards
/// are raised from a worker thread as a phone's network does.
/// </summary>
internal sealed class FakeAdsSdk : IAdsSdk
{
    public int InitializeCalls { get; private set; }

    public List<FakeAd> Interstitials { get; } = [];

    public List<FakeAd> Rewardeds { get; } = [];

    public bool IsShowingAd { get; set; }

    public void Initialize(Action onComplete)
    {
        InitializeCalls++;
        onComplete();
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(Interstitials, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => Add(Rewardeds, adUnitId);

    private static FakeAd Add(List<FakeAd> into, string adUnitId)
    {
        var ad = new FakeAd(adUnitId);
        into.Add(ad);
        return ad;
    }
}

/// <summary>One fake ad handle, interstitial or rewarded.</summary>
internal sealed class FakeAd(string adUnitId) : IInterstitialAd, IRewardedAd
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    public string AdUnitId { get; } = adUnitId;

    public List<AdRequest> Requests { get; } = [];

    public bool Filled { get; private set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public bool IsLoaded => Filled && Shows == 0 && !Destroyed;

    public double FillsIn => 0;

    public void LoadAd(AdRequest request) => Requests.Add(request);

    public void Show()
    {
        if (IsLoaded) Shows++;
    }

    public void Destroy() => Destroyed = true;

    public void Fill() => Filled = true;

    /// <summary>Raises the load failure from a worker thread and waits for it.</summary>
    public void FailOnWorker() => Assert.True(Task.Run(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("no fill"))).Wait(Bound));

    /// <summary>Raises the earned reward from a worker thread, waits for it, and returns that thread's id.</summary>
    public int EarnOnWorker()
    {
        Task<int> raise = Task.Run(() =>
        {
            OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs("coins", 1));
            return Environment.CurrentManagedThreadId;
        });
        Assert.True(raise.Wait(Bound));
        return raise.Result;
    }
}
