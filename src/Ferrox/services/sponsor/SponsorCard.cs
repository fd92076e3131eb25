using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Services;

/// <summary>
/// One sponsor break on screen. An interstitial card counts down <see cref="SponsorBreaks.InterstitialCloseAfter"/>
/// seconds on its close button and can then be closed with the button or Escape (a gamepad's B reaches the game as
/// Escape). A rewarded card can be closed at any time, but pays only when it has stayed open for
/// <see cref="SponsorBreaks.RewardedWatchTime"/> seconds: then its ad raises the earned-reward event, once.
/// Counted in game seconds from the show, and while the game is paused under the card (a card over a live arena holds
/// the match) in the ticks that pass meanwhile, so a card always counts down and can always be closed.
/// </summary>
public sealed class SponsorCard : Component
{
    private const double Tolerance = 1e-6;

    private readonly SponsorBreaks _breaks;
    private readonly SponsorRewarded? _rewarded;

    // A boosted start's break: its match waits for the card to close, and the card says so once the reward is earned.
    private readonly bool _startsMatch;

    // Seconds of the ticks run while the game stood paused since the show (game time does not move then).
    private double _pausedSeconds;

    public SponsorFormat Format { get; }

    /// <summary>Game time of the show.</summary>
    public double ShownAt { get; }

    /// <summary>The close button; not interactable until the card may be closed.</summary>
    public Button CloseButton { get; }

    /// <summary>The close button's text: "Close", with the seconds left while it waits.</summary>
    public Label CloseLabel { get; }

    /// <summary>The line under the content: the reward countdown of a rewarded card; empty on an interstitial.</summary>
    public Label Countdown { get; }

    /// <summary>The rewarded card's countdown has run out and the reward event was raised.</summary>
    public bool RewardRaised { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>The card of the deck this break shows (<see cref="SponsorDeck"/>).</summary>
    public int Content { get; }

    /// <summary>The content's title and its two lines.</summary>
    public Label Title { get; }
    public Label Line1 { get; }
    public Label Line2 { get; }

    /// <summary>Seconds the card has been on screen: game time since the show plus the ticks run while paused.</summary>
    public double Elapsed => Time.timeAsDouble - ShownAt + _pausedSeconds;


    /// <summary>True once the player may close the card.</summary>
    public bool IsClosable => Format == SponsorFormat.Rewarded || Elapsed + Tolerance >= SponsorBreaks.InterstitialCloseAfter;

    /// <summary>A freshly built card of <paramref name="breaks"/> showing <paramref name="ad"/>; made by the card builder before the first frame.</summary>
    internal SponsorCard(SponsorBreaks breaks, SponsorAd ad, Button button, Label buttonText, Label countdownText, int content, Label title,
        Label line1, Label line2)
    {
        Content = content;
        Title = title;
        Line1 = line1;
        Line2 = line2;
        _breaks = breaks;
        _rewarded = ad as SponsorRewarded;
        _startsMatch = _rewarded is not null && AdManager.rewardType == 0;
        Format = ad.Format;
        ShownAt = Time.timeAsDouble;
        CloseButton = button;
        CloseLabel = buttonText;
        Countdown = countdownText;
        CloseButton.onClick.AddListener(TryClose);
        Refresh();
    }

    /// <summary>
    /// One tick of the card, paused or not (called by the <see cref="SponsorCardClock"/>): the reward at the end of the
    /// countdown, the close button's text, and Escape once the card may be closed.
    /// </summary>
    internal void Step()
    {
        if (IsClosed) return;
        if (Engine.Current.Paused) _pausedSeconds += Time.deltaTime;
        if (_rewarded is not null && !RewardRaised && Elapsed + Tolerance >= SponsorBreaks.RewardedWatchTime)
        {
            RewardRaised = true;
            _rewarded.RaiseEarned();
        }

        Refresh();
        if (IsClosable && Input.GetKeyDown(Key.Escape)) TryClose();
    }

    /// <summary>Closes the card if it may be closed now (the button's click, Escape).</summary>
    public void TryClose()
    {
        if (IsClosed || !IsClosable) return;
        IsClosed = true;
        _breaks.CardClosed(this);
        GameObject.Destroy(gameObject);
    }

    private void Refresh()
    {
        bool closable = IsClosable;
        CloseButton.interactable = closable;
        CloseLabel.text = closable ? "Close" : "Close in " + SecondsLeft(SponsorBreaks.InterstitialCloseAfter);
        if (Format != SponsorFormat.Rewarded) return;
        Countdown.text = RewardRaised
            ? _startsMatch ? "Reward earned! Close the break to start your match" : "Reward earned! Close the break when you like"
            : "Reward in " + SecondsLeft(SponsorBreaks.RewardedWatchTime) + " s. Close now and there is no reward";
    }

    // Whole seconds left until the mark, rounded up, so the count reads 3, 2, 1 and never 0 before the mark.
    private int SecondsLeft(float mark) => Math.Max(1, (int)Math.Ceiling(mark - Elapsed - Tolerance));
}
