/*
 * Drives the ad manager against a fake network, so a test decides when an ad loads, fails or earns
 * its reward. The tests build their own AdsWorld and reach the ads through the fake's
 * Interstitials and Rewardeds lists, where a new request is added at the end: index 0 is the ad
 * requested at creation, index 1 its replacement. Fill makes an ad ready at once, while
 * EarnOnWorker and FailOnWorker raise their event on another thread, so the effect is asserted
 * after a host step. The reward kind, the registered manager, the coin event and the URL launcher
 * are static, so a test sets the kind it needs and puts back a hook it replaced.
 */
using System.Diagnostics;
using Ferrox.Frontend;
using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.UI;
using Ferrox.Services;

namespace Ferrox.Tests.Services;

/// <summary>The ad manager on a fake network: registration, requests, shows, rewards and their receivers, retries.</summary>
public sealed class AdManagerTests
{
    private const int ReloadScene = 91;

    /// <summary>
    /// The first manager and its two filled ads outlive the scene load. The manager built by the
    /// new scene has to notice the registered one and give way before it touches its network, which
    /// is why the second fake must end with no initialisation and no ads.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_keeps_its_loaded_ads_across_the_load()
    {
        using AdsWorld world = AdsWorld.WithFake();
        FakeAdsSdk first = world.Fake!;
        first.Interstitials[0].Fill();
        first.Rewardeds[0].Fill();
        var second = new FakeAdsSdk();
        AdManager? built = null;
        // The builder stores the duplicate in a local because AdManager.Instance only leads to the
        // first manager.
        SceneManager.Register(ReloadScene, "AdsReload", () => built = AdManagerSetup.AddTo(_ => second));

        world.Host.LoadScene(ReloadScene);
        world.Host.Step();

        Assert.Same(world.Ads, AdManager.Instance);
        Assert.True(GameObject.Exists(world.Ads.gameObject));
        Assert.NotNull(built);
        Assert.True(built!.gameObject.IsDestroyed);
        Assert.Equal(0, second.InitializeCalls);
        Assert.Empty(second.Interstitials);
        Assert.Empty(second.Rewardeds);
        Assert.Equal(1, first.InitializeCalls);
        // Same views and single-item lists together show that the load neither swapped the loaded
        // ads nor requested them again.
        Assert.Same(first.Interstitials[0], world.Ads._interstitialView);
        Assert.Same(first.Rewardeds[0], world.Ads._rewardedView);
        Assert.True(world.Ads.IsRewardedReady);
        Assert.Single(first.Interstitials);
        Assert.Single(first.Rewardeds);
    }

    /// <summary>
    /// Clearing the static field makes the getter search the scene. The second assertion reads the
    /// field itself, to show that the getter stored what it found and did not merely return it.
    /// </summary>
    [Fact]
    public void Without_a_registration_the_first_live_manager_is_found_and_registered()
    {
        using AdsWorld world = AdsWorld.WithFake();
        AdManager._instance = null;
        Assert.Same(world.Ads, AdManager.Instance);
        Assert.Same(world.Ads, AdManager._instance);
    }

    // Kind 0 opens the loading page for the boosted match; kind 1 pays the coin video; 2 waits for the shop; 3 and -1 pay
    // nothing. A page of -1 means the page shown stays as it was.
    [Theory]
    [InlineData(-1, false, -1)]
    [InlineData(0, false, 6)]
    [InlineData(1, true, -1)]
    [InlineData(2, false, -1)]
    [InlineData(3, false, -1)]
    public void The_rewarded_button_pays_the_kind_set_last(int kind, bool paysCoins, int page)
    {
        using AdsWorld world = AdsWorld.WithFake();
        UIHandler pages = world.AddPageController();
        Button button = RewardedButton();
        world.Host.Step();
        // Read before the video, because paying the coin reward raises this static amount for the
        // next one.
        int reward = UIHandler.reward;
        int before = pages.currentPage;

        AdManager.rewardType = kind;
        world.Fake!.Rewardeds[0].Fill();
        button.Click();
        Assert.Equal(1, world.Fake.Rewardeds[0].Shows);
        world.Fake.Rewardeds[0].EarnOnWorker();
        // The reward was raised on a worker thread; this step carries it to the page controller.
        world.Host.Step();

        Assert.Equal(paysCoins ? reward : 0, StoreManager.GetCoins());
        Assert.Equal(page < 0 ? before : page, pages.currentPage);
        // Paying leaves the kind as it was, so a later video pays the same kind until someone sets
        // another.
        Assert.Equal(kind, AdManager.rewardType);
    }

    /// <summary>
    /// The kind is set once and two videos are watched, which fails if paying were to clear the
    /// kind.
    /// </summary>
    [Fact]
    public void After_a_coin_offer_the_rewarded_button_pays_the_coin_reward_again()
    {
        using AdsWorld world = AdsWorld.WithFake();
        world.AddPageController();
        Button button = RewardedButton();
        world.Host.Step();
        int first = UIHandler.reward;

        AdManager.rewardType = 1;
        for (int video = 0; video < 2; video++)
        {
            // A show appends its replacement to the list, so the last item is index 0 in the first
            // round and index 1 in the second.
            FakeAd ad = world.Fake!.Rewardeds[^1];
            ad.Fill();
            button.Click();
            ad.EarnOnWorker();
            world.Host.Step();
        }

        // The second payment is 1000 more than the first, capped at 3000. If the first were 500,
        // the second would be 1500 and the total 2000.
        Assert.Equal(first + Math.Min(first + 1000, 3000), StoreManager.GetCoins());
        // One ad from creation and one replacement for each of the two shows.
        Assert.Equal(3, world.Fake!.Rewardeds.Count);
    }

    [Fact]
    public void A_reward_raised_on_a_worker_thread_reaches_its_receiver_on_the_main_thread_at_the_next_tick()
    {
        using AdsWorld world = AdsWorld.WithFake();
        world.AddPageController();
        var payingThreads = new List<int>();
        void Record() => payingThreads.Add(Environment.CurrentManagedThreadId);
        StoreManager.coinsUpdatedEvent += Record;
        try
        {
            AdManager.rewardType = 1;
            FakeAd ad = world.Fake!.Rewardeds[0];
            ad.Fill();
            world.Ads.ShowRewarded();
            // The call returns the id of the thread that raised the reward. By then the reward is
            // raised but not delivered, so the list of paying threads is still empty.
            int raisingThread = ad.EarnOnWorker();
            Assert.Empty(payingThreads);

            world.Host.Step();

            Assert.NotEqual(Environment.CurrentManagedThreadId, raisingThread);
            // The host steps on the test's own thread, so a list of exactly this id proves both
            // the thread and a single delivery.
            Assert.Equal([Environment.CurrentManagedThreadId], payingThreads);
        }
        finally
        {
            // The event is static: a handler left on it would go on recording coin changes in
            // later tests.
            StoreManager.coinsUpdatedEvent -= Record;
        }
    }

    /// <summary>
    /// Showing an ad requests its replacement at once, so when the reward arrives the manager's
    /// current view is already another ad. The payment therefore has to hang on the ad that was
    /// shown, not on the current view.
    /// </summary>
    [Fact]
    public void A_video_shown_while_its_replacement_loads_still_pays_through_its_own_handler()
    {
        using AdsWorld world = AdsWorld.WithFake();
        world.AddPageController();
        int reward = UIHandler.reward;
        AdManager.rewardType = 1;
        FakeAd shown = world.Fake!.Rewardeds[0];
        shown.Fill();

        world.Ads.ShowRewarded();
        FakeAd replacement = world.Fake.Rewardeds[1];
        Assert.Same(replacement, world.Ads._rewardedView);
        Assert.False(replacement.IsLoaded);
        shown.EarnOnWorker();
        world.Host.Step();

        Assert.Equal(reward, StoreManager.GetCoins());
        Assert.False(world.Ads.IsRewardedReady);
    }

    /// <summary>
    /// The first call shows the filled ad, destroys it and requests another. The second call meets
    /// that unfilled replacement and does nothing: no show, no further request.
    /// </summary>
    [Fact]
    public void A_second_interstitial_right_after_the_first_shows_only_once_the_replacement_has_loaded()
    {
        using AdsWorld world = AdsWorld.WithFake();
        FakeAdsSdk fake = world.Fake!;
        fake.Interstitials[0].Fill();

        world.Ads.ShowInterstitial();
        world.Ads.ShowInterstitial();

        Assert.Equal(1, fake.Interstitials[0].Shows);
        Assert.True(fake.Interstitials[0].Destroyed);
        Assert.Equal(2, fake.Interstitials.Count);
        Assert.Equal(0, fake.Interstitials[1].Shows);
        // One such line for two calls: the refused show does not write it. A refused rewarded show
        // does log, with its loaded state.
        Assert.Single(world.Host.Log!.InfoLines, l => l == "ShowInterstitial ");

        fake.Interstitials[1].Fill();
        world.Ads.ShowInterstitial();
        Assert.Equal(1, fake.Interstitials[1].Shows);
        Assert.Equal(3, fake.Interstitials.Count);
    }

    // The switch lives in the front end's settings, which the ad manager finds on the scene's keeper; with no settings
    // made yet (a bare scene) the cards show. A rewarded break is the player's own request and shows either way.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(null, 1)]
    public void The_players_switch_of_the_cards_between_matches_decides_whether_an_interstitial_shows(bool? cardsOn, int shows)
    {
        using AdsWorld world = AdsWorld.WithFake();
        if (cardsOn is bool on) GameSettingsKeeper.Ensure().SponsorCards = on;
        FakeAdsSdk fake = world.Fake!;
        fake.Interstitials[0].Fill();
        fake.Rewardeds[0].Fill();

        world.Ads.ShowInterstitial();
        world.Ads.ShowRewarded();

        Assert.Equal(shows, fake.Interstitials[0].Shows);
        Assert.Equal(1, fake.Rewardeds[0].Shows);
    }

    /// <summary>
    /// The first call finds the ad not loaded, logs False and leaves the list at one ad. After Fill
    /// the same call logs True and brings the count to two.
    /// </summary>
    [Fact]
    public void A_rewarded_show_logs_the_loaded_state_and_an_unloaded_one_requests_nothing()
    {
        using AdsWorld world = AdsWorld.WithFake();
        world.Ads.ShowRewarded();
        Assert.Single(world.Fake!.Rewardeds);

        world.Fake.Rewardeds[0].Fill();
        world.Ads.ShowRewarded();
        Assert.Equal(2, world.Fake.Rewardeds.Count);
        Assert.Equal(["ShowRewarded False", "ShowRewarded True"], world.Host.Log!.InfoLines.Where(l => l.StartsWith("ShowRewarded")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_request_of_both_ads_marks_the_two_test_devices_in_test_mode(bool testMode)
    {
        using AdsWorld world = AdsWorld.WithFake(ads => ads._testMode = testMode);
        FakeAdsSdk fake = world.Fake!;
        fake.Interstitials[0].Fill();
        fake.Rewardeds[0].Fill();
        world.Ads.ShowInterstitial();
        world.Ads.ShowRewarded();
        // Index 1 is the replacement requested by the show above. Failing it adds the retry, the
        // third way in which a request is made, after creation and a show.
        fake.Rewardeds[1].FailOnWorker();
        world.Host.RunFor(AdManager.RetryDelay + 0.1);

        // Two interstitials come from creation and the show; the third rewarded ad comes from the
        // retry.
        Assert.Equal(2, fake.Interstitials.Count);
        Assert.Equal(3, fake.Rewardeds.Count);
        string[] expected = testMode ? [AdRequest.SimulatorDevice, AdManagerSetup.TestDeviceId] : [];
        foreach (FakeAd ad in fake.Interstitials.Concat(fake.Rewardeds))
        {
            AdRequest request = Assert.Single(ad.Requests);
            Assert.Equal(expected, request.TestDevices);
        }

        // The id is 32 upper-case hexadecimal digits in either mode: outside test mode it stays
        // set on the manager and is only left out of the requests.
        Assert.Matches("^[0-9A-F]{32}$", world.Ads.testDeviceId);
    }

    /// <summary>
    /// Both kinds of ad follow the same retry path, checked just before and just after the delay
    /// ends. For a delay of 30 seconds the checks fall at about 29.9 and 30.1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ad_that_failed_to_load_is_requested_again_30_seconds_later(bool rewarded)
    {
        using AdsWorld world = AdsWorld.WithFake();
        List<FakeAd> ads = rewarded ? world.Fake!.Rewardeds : world.Fake!.Interstitials;
        world.Host.Step();

        ads[0].FailOnWorker();
        // The failure reaches the manager in this step, and the delay counts from here.
        world.Host.Step();
        // RewardedReadyIn counts down to the retry; up to 0.05 seconds may already have passed.
        if (rewarded) Assert.InRange(world.Ads.RewardedReadyIn, AdManager.RetryDelay - 0.05, AdManager.RetryDelay);
        world.Host.RunFor(AdManager.RetryDelay - 0.1);
        Assert.Single(ads);

        world.Host.RunFor(0.2);
        Assert.Equal(2, ads.Count);
        Assert.Single(ads[1].Requests);
        Assert.Same(ads[1], rewarded ? world.Ads._rewardedView : world.Ads._interstitialView);
        // Zero again once the retry has been requested, and zero too when only the interstitial
        // had failed.
        Assert.Equal(0, world.Ads.RewardedReadyIn);

        // The new one loads and shows as the first would have.
        ads[1].Fill();
        if (rewarded) world.Ads.ShowRewarded();
        else world.Ads.ShowInterstitial();
        Assert.Equal(1, ads[1].Shows);
    }

    /// <summary>
    /// The show has already replaced the first ad, so its late failure must not start a retry.
    /// Running one second past the delay would reveal a third request.
    /// </summary>
    [Fact]
    public void A_failure_of_an_ad_already_replaced_requests_nothing()
    {
        using AdsWorld world = AdsWorld.WithFake();
        FakeAd first = world.Fake!.Interstitials[0];
        first.Fill();
        world.Ads.ShowInterstitial();

        first.FailOnWorker();
        world.Host.RunFor(AdManager.RetryDelay + 1);

        Assert.Equal(2, world.Fake.Interstitials.Count);
    }

    [Fact]
    public void The_store_page_is_opened_only_when_one_is_set_and_as_it_is_set()
    {
        using AdsWorld world = AdsWorld.WithFake();
        Action<ProcessStartInfo> real = UrlOpener.Launcher;
        var started = new List<ProcessStartInfo>();
        // Captures the start requests, so no browser is launched; the finally block restores the
        // static launcher.
        UrlOpener.Launcher = started.Add;
        try
        {
            // None by default: the game has no store page of its own.
            Assert.Null(world.Ads.StorePage);
            world.Ads.RateUS();
            Assert.Empty(started);
            Assert.Contains("No store page is set: nothing to open", world.Host.Log!.InfoLines);

            world.Ads.StorePage = "https://games.example.org/ferrox?from=rate";
            world.Ads.RateUS();
            // A page that is no http or https address is refused by the opener itself.
            world.Ads.StorePage = "file:///etc/passwd";
            world.Ads.RateUS();
        }
        finally
        {
            UrlOpener.Launcher = real;
        }

        // On Windows the address is the file name to start, elsewhere it is the only argument of
        // the command. The refused file address adds nothing, which leaves one entry.
        string[] opened = started.Select(s => OperatingSystem.IsWindows() ? s.FileName : s.ArgumentList.Single()).ToArray();
        Assert.Equal(["https://games.example.org/ferrox?from=rate"], opened);
    }

    [Fact]
    public void Leaving_the_first_scene_loads_the_game_scene_and_hides_the_loading_popup()
    {
        using AdsWorld world = AdsWorld.WithFake();
        var popup = new GameObject("Loadingpopup");
        // Kept across the load, so that the later check sees a popup that was hidden rather than
        // one destroyed with its scene.
        GameObject.DontDestroyOnLoad(popup);
        world.Ads.Loadingpopup = popup;
        bool built = false;
        // Replaces the builder of index 1 with one that only records its call. The registry is
        // static, so Game.RegisterScenes in the finally block has to put the game's own scenes
        // back.
        SceneManager.Register(1, "Game", () => built = true);
        try
        {
            world.Ads.Callnextscene();
        }
        finally
        {
            Game.RegisterScenes();
        }

        // No host step runs before this check: the load happens inside Callnextscene.
        Assert.True(built);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(popup.activeSelf);
        Assert.Same(world.Ads, AdManager.Instance);
    }

    /// <summary>
    /// The test adds no click listener, so a click shows a video only through ShowRewardedAdButton.
    /// Both callers run a host step before the first click.
    /// </summary>
    private static Button RewardedButton()
    {
        var obj = new GameObject("CoinVideo");
        Button button = obj.AddComponent<Button>();
        obj.AddComponent<ShowRewardedAdButton>();
        return button;
    }
}
