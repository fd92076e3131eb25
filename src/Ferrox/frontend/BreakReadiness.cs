using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// Tells on a sponsor-break button whether a break is ready ("Sponsor break ready"), or how long until the next one
/// ("Next break in 00:01:05"). The button stays pressable either way; a press while no break is ready simply shows
/// nothing. Refreshed four times a second.
/// </summary>
public class BreakReadiness : Component
{
    /// <summary>Seconds between two refreshes of the text.</summary>
    public const float RefreshSeconds = 0.25f;

    /// <summary>The label that tells the readiness.</summary>
    public readonly Label status;

    /// <summary>The sponsor-break button the text belongs to.</summary>
    public readonly Button button;

    /// <summary>Tells on <paramref name="status"/> when <paramref name="button"/>'s sponsor break is ready.</summary>
    public BreakReadiness(Label status, Button button)
    {
        this.status = status;
        this.button = button;
    }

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

    private void Refresh()
    {
        if (status is not null) status.text = ShowRewardedAdButton.ReadyText(AdManager.Instance);
    }
}
