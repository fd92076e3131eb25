/*
 * Runs the ad manager against the desktop sponsor breaks on a simulated clock and checks when a
 * card may show, close and pay. Each test opens its own AdsWorld, which hands over both kinds of
 * break already loaded, then shows one through the manager and reads the card from
 * Breaks.CurrentCard. Game time moves only as the host steps, while loads and rewards finish on
 * workers, so a test calls SettleWorkers before it reads a result that a worker delivers.
 */
using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Services;

namespace Ferrox.Tests.Services;

/// <summary>
/// The desktop's sponsor breaks under the ad manager: limited fill after a show, the interstitial card's close delay,
/// the rewarded card's countdown and its reward raised from a worker thread. Loads take no time here, but still run on
/// a worker; each wait for them is bounded in real time.
/// </summary>
public sealed class SponsorBreaksTests
{
    [Fact]
    public void Both_breaks_load_at_start_on_a_worker_and_the_card_sits_above_every_page_on_the_kept_object()
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        Assert.True(world.Breaks!.IsInitialized);
        Assert.True(world.Ads.IsRewardedReady);
        Assert.True(world.Ads._interstitialView!.IsLoaded);
        Assert.False(world.Ads.IsShowingBreak);

        world.Ads.ShowInterstitial();

        SponsorCard card = Assert.IsType<SponsorCard>(world.Breaks.CurrentCard);
        Assert.True(world.Ads.IsShowingBreak);
        Canvas canvas = card.gameObject.Parent!.GetComponent<Canvas>()!;
        Assert.Equal(CanvasMode.Screen, canvas.mode);
        Assert.Equal(SponsorBreaks.CanvasSortingOrder, canvas.sortingOrder);
        Assert.Same(world.Ads.gameObject, card.gameObject.Parent.Parent);
        Assert.True(card.GetComponent<Image>()!.raycastTarget);
        Assert.Contains(card.GetComponentsInChildren<Label>(), l => l.text == "Sponsor break");
    }

    [Theory]
    [InlineData(true, SponsorBreaks.RewardedFillInterval)]
    [InlineData(false, SponsorBreaks.InterstitialFillInterval)]
    public void After_a_show_the_next_break_of_that_kind_is_not_loaded_until_its_hold_back_is_over(bool rewarded, double holdBack)
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        double shownAt = world.Host.Now;
        Show(world, rewarded);
        world.SettleWorkers();
        // An interstitial refuses to close before this time. The card has to be gone, or the null
        // check on CurrentCard below would find this first one.
        world.RunUntilTime(shownAt + SponsorBreaks.InterstitialCloseAfter);
        world.Breaks!.CurrentCard!.TryClose();

        // A second show before then finds nothing loaded and puts nothing on screen.
        world.RunUntilTime(shownAt + holdBack - 0.1);
        Assert.False(Loaded(world, rewarded));
        Show(world, rewarded);
        Assert.Null(world.Breaks.CurrentCard);
        // The clock stands about 0.1 s before the end of the hold-back, and the range leaves 0.05
        // s either way because time moves in whole ticks.
        if (rewarded) Assert.InRange(world.Ads.RewardedReadyIn, 0.05, 0.15);
        // The log line is written for a show that happens: the first interstitial leaves one, the
        // refused second adds none, and rewarded shows leave none of this kind.
        Assert.Equal(rewarded ? 0 : 1, world.Host.Log!.InfoLines.Count(l => l == "ShowInterstitial "));

        world.RunUntilTime(shownAt + holdBack);
        Assert.True(Loaded(world, rewarded));
        Assert.Equal(0, world.Ads.RewardedReadyIn);
        Show(world, rewarded);
        Assert.NotNull(world.Breaks.CurrentCard);
    }

    [Fact]
    public void A_hold_back_of_one_kind_leaves_the_other_kind_loaded()
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        world.Ads.ShowRewarded();
        // A rewarded card closes at once, so no wait is needed here and the text below still
        // counts the full 90 seconds.
        world.Breaks!.CurrentCard!.TryClose();
        world.SettleWorkers();

        Assert.False(world.Ads.IsRewardedReady);
        Assert.True(world.Ads._interstitialView!.IsLoaded);
        Assert.Equal("Next break in 00:01:30", ShowRewardedAdButton.ReadyText(world.Ads));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_card_can_be_closed_only_after_three_seconds(bool byEscape)
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        world.Ads.ShowInterstitial();
        SponsorCard card = world.Breaks!.CurrentCard!;
        world.Host.Step();
        Assert.False(card.CloseButton.interactable);
        // The seconds left are rounded up: just under 3 s reads 3, and the last 0.05 s further
        // down still reads 1.
        Assert.Equal("Close in 3", card.CloseLabel.text);

        world.RunUntilTime(card.ShownAt + SponsorBreaks.InterstitialCloseAfter - 0.05);
        Close(world, card, byEscape);
        Assert.False(card.IsClosed);
        Assert.Equal("Close in 1", card.CloseLabel.text);
        Assert.True(world.Ads.IsShowingBreak);

        world.RunUntilTime(card.ShownAt + SponsorBreaks.InterstitialCloseAfter + 0.01);
        Assert.True(card.CloseButton.interactable);
        Assert.Equal("Close", card.CloseLabel.text);
        Close(world, card, byEscape);
        Assert.True(card.IsClosed);
        // Closing marks the card at once, but its object and the showing state are checked only
        // after another tick has run.
        world.Host.Step();
        Assert.True(card.gameObject.IsDestroyed);
        Assert.False(world.Ads.IsShowingBreak);
    }

    [Fact]
    public void The_escape_that_closes_a_card_still_finds_the_break_showing_for_the_pages_in_that_tick()
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        world.Ads.ShowInterstitial();
        SponsorCard card = world.Breaks!.CurrentCard!;
        EscapeProbe probe = new GameObject("Menu").AddComponent<EscapeProbe>();
        world.RunUntilTime(card.ShownAt + SponsorBreaks.InterstitialCloseAfter + 0.01);

        world.PressEscape();

        Assert.True(card.IsClosed);
        // The press that closes the card must still read as "showing", or a page would act on the
        // same key and the player would leave it too. Only the second press finds no break.
        Assert.Equal([true], probe.ShowingOnEscape);
        world.PressEscape();
        Assert.Equal([true, false], probe.ShowingOnEscape);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_card_pays_after_the_full_five_seconds_and_nothing_when_closed_earlier(bool closeEarly)
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        world.AddPageController();
        // Read before the show, so the coins paid are compared with the amount on offer at the
        // start.
        int reward = UIHandler.reward;
        AdManager.rewardType = 1;
        world.Ads.ShowRewarded();
        SponsorCard card = world.Breaks!.CurrentCard!;
        Assert.True(card.IsClosable);

        world.RunUntilTime(card.ShownAt + SponsorBreaks.RewardedWatchTime - 0.05);
        // Gives a reward raised too early on a worker the chance to arrive, so that zero coins
        // really means none was paid.
        world.SettleWorkers();
        Assert.False(card.RewardRaised);
        Assert.Equal(0, StoreManager.GetCoins());
        Assert.StartsWith("Reward in 1 s", card.Countdown.text);

        if (closeEarly) card.CloseButton.Click();
        world.RunUntilTime(card.ShownAt + SponsorBreaks.RewardedWatchTime + 1);
        world.SettleWorkers();

        Assert.Equal(closeEarly ? 0 : reward, StoreManager.GetCoins());
        Assert.Equal(!closeEarly, card.RewardRaised);
        // Watching to the end does not close the card; it stays until the player closes it.
        Assert.Equal(closeEarly, card.IsClosed);
        if (!closeEarly)
        {
            // Paid once, however long the card then stays open.
            world.Host.RunFor(3);
            world.SettleWorkers();
            Assert.Equal(reward, StoreManager.GetCoins());
            card.CloseButton.Click();
            Assert.True(card.IsClosed);
        }
    }

    [Fact]
    public void A_load_that_fails_is_reported_and_the_next_request_thirty_seconds_later_fills()
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        world.AddPageController();
        // Set after the opening loads are done, so the show below still has an ad and it is the
        // load following it that fails.
        world.Breaks!.LoadFailureChance = 1;
        world.Ads.ShowRewarded();
        world.Breaks.CurrentCard!.TryClose();
        world.SettleWorkers();
        world.Host.Step();
        // Kept to tell the failed ad from the one that the retry puts in its place.
        IRewardedAd failed = world.Ads._rewardedView!;
        Assert.Contains(world.Host.Log!.ErrorLines, l => l.StartsWith("Rewarded video not loaded"));

        world.Breaks.LoadFailureChance = 0;
        world.Host.RunFor(AdManager.RetryDelay + 0.1);
        world.SettleWorkers();
        Assert.NotSame(failed, world.Ads._rewardedView);
        // The retry has made its request, but the hold-back counted from the show still applies,
        // so the new ad is not ready yet.
        Assert.False(world.Ads.IsRewardedReady);

        // Completes the hold-back: 30.1 s have run since the failure, and 60 more make 90.1 s,
        // just past the 90 s interval.
        world.Host.RunFor(SponsorBreaks.RewardedFillInterval - AdManager.RetryDelay);
        Assert.True(world.Ads.IsRewardedReady);
    }

    private static void Show(AdsWorld world, bool rewarded)
    {
        if (rewarded) world.Ads.ShowRewarded();
        else world.Ads.ShowInterstitial();
    }

    private static bool Loaded(AdsWorld world, bool rewarded) =>
        rewarded ? world.Ads.IsRewardedReady : world.Ads._interstitialView!.IsLoaded;

    /// <summary>
    /// Escape goes through the host's input and the button is clicked directly, so both ways of
    /// closing are held to the same delay.
    /// </summary>
    private static void Close(AdsWorld world, SponsorCard card, bool byEscape)
    {
        if (byEscape) world.PressEscape();
        else card.CloseButton.Click();
    }

    /// <summary>A page that records, on each Escape, whether a break was showing (it would then leave the key alone).</summary>
    private sealed class EscapeProbe : Component
    {
        public List<bool> ShowingOnEscape { get; } = [];

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) ShowingOnEscape.Add(AdManager.Instance!.IsShowingBreak);
        }
    }
}
