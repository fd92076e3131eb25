using Ferrox.Platform.Ads;

namespace Ferrox.Services;

/// <summary>
/// A sponsor rewarded ad: a card that counts down <see cref="SponsorBreaks.RewardedWatchTime"/> seconds and then raises
/// <see cref="OnUserEarnedReward"/> on a worker thread, as a phone's ads network does.
/// </summary>
internal sealed class SponsorRewarded(SponsorBreaks breaks, string adUnitId)
    : SponsorAd(breaks, SponsorFormat.Rewarded, adUnitId), IRewardedAd
{
    /// <summary>The reward the unit names; the game pays its own.</summary>
    private static readonly AdRewardEventArgs Reward = new("coins", 1);

    public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    /// <summary>Called by the card when the countdown is over: the event is raised from a worker thread.</summary>
    public void RaiseEarned() => Breaks.RunOnWorker(() =>
    {
        OnUserEarnedReward?.Invoke(this, Reward);
        return Task.CompletedTask;
    });
}
