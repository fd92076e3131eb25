using Ferrox.Platform;

/// <summary>
/// Lets a scene button show the rewarded video: a click calls <see cref="AdManager.ShowRewarded"/>. It does not set
/// <see cref="AdManager.rewardType"/>: the reward follows whatever kind was set last. With <see cref="readyText"/> set
/// the label says when the next video is ready.
/// </summary>
public class ShowRewardedAdButton : Component
{
    /// <summary>Optional label that reads "Watch a video" when one is ready, else the wait ("Next video in 00:01:25").</summary>
    public Label? readyText;

    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(() => AdManager.Instance?.ShowRewarded());
    }

    protected override void Update()
    {
        if (readyText is null) return;
        readyText.text = ReadyText(AdManager.Instance);
    }

    /// <summary>What a coin-video control says about the next rewarded video of <paramref name="ads"/>.</summary>
    public static string ReadyText(AdManager? ads)
    {
        if (ads is null) return "No videos right now";
        if (ads.IsRewardedReady) return "Watch a video";
        double wait = ads.RewardedReadyIn;
        if (wait <= 0) return "Next video in a moment";
        return "Next video in " + TimeSpan.FromSeconds(Math.Ceiling(wait)).ToString(@"hh\:mm\:ss");
    }
}
