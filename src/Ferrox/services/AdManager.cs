using Ferrox.Platform;

// Placeholder until the sponsor breaks land: no break is ever ready.
public class AdManager : Component
{
    public static int rewardType = -1;

    public static AdManager? Instance => null;

    public void ShowInterstitial()
    {
    }

    public void ShowRewarded()
    {
    }

    public bool IsShowingBreak => false;

    public bool IsRewardedReady => false;

    public double RewardedReadyIn => 0;

    public void RateUS()
    {
    }
}
