using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

/// <summary>
/// Lets a scene button show the rewarded video: a click calls <see cref="AdManager.ShowRewarded"/>. It does not set
/// <see cref="AdManager.rewardType"/>: the reward follows whatever kind was set last. With <see cref="readyText"/> set
/// the label says when the next video is ready.
/// </summary>
public class ShowRewardedAdButton : Component
{
    /// <summary>Optional label that reads "Sponsor break ready" when one is ready, else the wait ("Next break in 00:01:25").</summary>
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

    /// <summary>
    /// What a sponsor-break control says about the next rewarded break of <paramref name="ads"/>: a break is a card of
    /// the game's own, not a video, so the text says "break".
    /// </summary>
    public static string ReadyText(AdManager? ads)
    {
        if (ads is null) return "No sponsor breaks right now";
        if (ads.IsRewardedReady) return "Sponsor break ready";
        double wait = ads.RewardedReadyIn;
        if (wait <= 0) return "Next break in a moment";
        return "Next break in " + TimeSpan.FromSeconds(Math.Ceiling(wait)).ToString(@"hh\:mm\:ss");
    }
}
