using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Tells on a sponsor-break button whether a break is ready: "Sponsor break ready", or how long until the next one
/// ("Next break in 1:05"). The button stays pressable either way; a press while no break is ready simply shows
/// nothing. Refreshed four times a second.
/// </summary>
public class BreakReadiness : Component
{
    /// <summary>Seconds between two refreshes of the text.</summary>
    public const float RefreshSeconds = 0.25f;

    /// <summary>The label that tells the readiness.</summary>
    public Label? status;

    /// <summary>The sponsor-break button the text belongs to.</summary>
    public Button? button;

    private float next;

    protected override void OnEnable()
    {
        next = 0f;
        Refresh();
    }

    protected override void Update()
    {
        next -= Time.deltaTime;
        if (next > 0f) return;
        next = RefreshSeconds;
        Refresh();
    }

    /// <summary>The readiness text for a number of seconds until the next break (0 or less: ready).</summary>
    public static string TextFor(bool ready, double secondsUntil)
    {
        if (ready) return "Sponsor break ready";
        int s = (int)Math.Ceiling(Math.Max(0.0, secondsUntil));
        if (s <= 0) return "Sponsor break loading";
        return "Next break in " + s / 60 + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Refresh()
    {
        AdManager? ads = AdManager.Instance;
        bool ready = ads is not null && ads.IsRewardedReady;
        double until = ads?.RewardedReadyIn ?? 0.0;
        if (status is not null) status.text = ads is null ? "" : TextFor(ready, until);
    }
}
