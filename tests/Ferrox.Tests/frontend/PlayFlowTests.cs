/*
 * Plays the front end from the main page through loading, match and game over to the reloaded
 * scene, and checks pages, counters, coins and log lines on the way. FrontEndWorld supplies the
 * steps: Press clicks a control by path, WaitForMatch runs until the match is up, LoseMatch ends
 * it with a given score, and RetryAndReload brings in the new scene. A reload replaces the
 * UIHandler, so tests read world.Ui again after it, while coins, scores and counts carry over. The
 * expected counts assume that each test begins with those values at their starting point.
 */
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>The play flow: main page → loading page (or reward offer) → match → game-over page → Retry → reload.</summary>
public sealed class PlayFlowTests : IDisposable
{
    private readonly FrontEndWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_scene_opens_on_the_main_page_with_the_arena_hidden_and_the_absent_name_defaults()
    {
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.True(world.Object("UIHandler/Canvas/MainPage").activeSelf);
        Assert.False(world.InMatch);
        // There is no GameManager until a match exists, so code on the main page cannot count on
        // an instance.
        Assert.Null(GameManager.instance);
        Assert.False(world.Ui.joysticks!.activeSelf);
        Assert.Equal("Player", world.Ui.playerNameTxt!.text);
        Assert.Equal("Your best Score : 0", world.Ui.pagesInfo[0].fields[0].text);
        Assert.Equal("Your last Score : 0", world.Ui.pagesInfo[0].fields[1].text);

        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        Assert.Equal("Player", Live.Player._name);
        Assert.Equal(UIHandler.GameplayPage, world.Ui.currentPage);
        Assert.True(world.Ui.joysticks.activeSelf);
    }

    // Six play requests in a fresh process: the first two play, the third offers the boost and sets the counter back to
    // 1; carrying on (the fourth request) plays (1 → 2), the fifth plays (2 → 3), and the sixth offers the boost again.
    [Fact]
    public void The_play_counter_offers_the_boost_on_every_third_request()
    {
        var pages = new List<int>();
        var counts = new List<int>();
        for (int request = 0; request < 6; request++)
        {
            // On the offer page Skip is the request that carries on; on other pages PlayGame is
            // called directly.
            if (world.Ui.currentPage == UIHandler.RewardOfferPage) world.Press("RewardOfferPage/Panel/Skip");
            else world.Ui.PlayGame(false);
            pages.Add(world.Ui.currentPage);
            // An offer ends the request without a match, so there is nothing to lose or retry.
            if (world.Ui.currentPage == UIHandler.RewardOfferPage)
            {
                counts.Add(UIHandler.gameviews);
                continue;
            }

            Assert.True(world.WaitForMatch());
            counts.Add(UIHandler.gameviews);
            world.LoseMatch();
            world.RetryAndReload();
            // The fourth request plays the third match, after which Retry opens the shop; going
            // back gives the next request its usual starting page.
            if (world.Ui.currentPage == UIHandler.ShopPage) world.Press("ShopPage/Back");
        }

        int L = UIHandler.LoadingPage, R = UIHandler.RewardOfferPage;
        Assert.Equal([L, L, R, L, L, R], pages);
        // The counter rises from 1 with each start: 2, 3, then the offer puts it back to 1, and
        // the same three steps repeat.
        Assert.Equal([2, 3, 1, 2, 3, 1], counts);
    }

    [Theory]
    [InlineData("online", 6.0)]
    [InlineData("offline", 3.0)]
    [InlineData("challenge", 3.0)]
    [InlineData("boost", 3.0)]
    public void The_loading_page_waits_six_seconds_before_an_online_match_and_three_before_the_others(string kind, double seconds)
    {
        switch (kind)
        {
            case "online": world.Press("MainPage/CrowdedArena"); break;
            case "offline": world.Press("MainPage/ClassicArena"); break;
            case "challenge": world.Press("MainPage/Challenges"); break;
            case "boost": world.Ui.BeforeGameReward(); break;
        }

        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        Assert.Single(world.Ui.loadingSlides, s => s.activeSelf);
        // The two waits bracket the change of page: for an online match, nothing at 5.95 s and the
        // match running at 6.05 s.
        world.Host.RunFor(seconds - 0.05);
        Assert.False(world.InMatch);
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        world.Host.RunFor(0.1);
        Assert.True(world.InMatch);
        Assert.Equal(UIHandler.GameplayPage, world.Ui.currentPage);
        Assert.Equal("Connecting 100%", world.Ui.loadingTxt!.text);
    }

    [Fact]
    public void The_loading_text_is_revealed_left_to_right_over_three_seconds()
    {
        // Uses the online start because its loading page stays for six seconds; the others leave
        // at three, when the reveal is only just done.
        world.Press("MainPage/CrowdedArena");
        Label text = world.Ui.loadingTxt!;
        var shown = new List<string>();
        // Eight samples at 0, 0.5 and so on up to 3.5 s, the last one past the end of the
        // three-second reveal.
        for (int i = 0; i <= 7; i++)
        {
            shown.Add(text.VisibleText);
            world.Host.RunFor(0.5);
        }

        Assert.Equal("", shown[0]);
        // Each sample must begin with the one before it, which proves the order of the reveal but
        // allows two equal samples in a row.
        for (int i = 1; i < shown.Count; i++) Assert.StartsWith(shown[i - 1], shown[i]);
        Assert.Equal("Connecting 100%", shown[^1]);
    }

    [Fact]
    public void A_boosted_start_gives_the_player_twenty_cannon_points()
    {
        world.Ui.BeforeGameReward();
        Assert.True(world.WaitForMatch());
        // Gives the tank's set-up time to run before the boosted values are read.
        world.Host.RunFor(0.1);
        Assert.Equal(20f, Live.Player._canonStrength);
        Assert.True(Live.Player.canSkinIndex >= 1);
    }

    [Fact]
    public void A_play_request_while_the_loading_page_shows_starts_nothing_more()
    {
        world.Press("MainPage/ClassicArena");
        // One second into the three-second wait, so the requests below arrive while the first
        // start is still pending.
        world.Host.RunFor(1.0);
        world.Press("MainPage/CrowdedArena");
        world.Ui.PlayGame(true);
        world.Ui.PlayChallenge();
        // The later online requests must not turn the pending offline match into an online one.
        Assert.False(GameManager.isOnline);
        Assert.True(world.WaitForMatch());
        // One counted start takes the counter from 1 to 2; a request that slipped through would
        // raise it further.
        Assert.Equal(2, UIHandler.gameviews);
        Assert.Single(world.Info, l => l.StartsWith("-- gameviews", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_field_still_reading_the_prompt_takes_the_focus_instead_of_a_match()
    {
        world.Ui.playerNameTxt!.text = "Your Name";
        world.Ui.PlayGame(false);
        world.Ui.PlayChallenge();
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.True(world.Ui.playerNameTxt.isFocused);
        // Four seconds outlast the three-second loading wait, so a start that was wrongly
        // scheduled would have become a match by now.
        world.Host.RunFor(4.0);
        Assert.False(world.InMatch);
    }

    [Fact]
    public void A_death_at_37_shows_the_game_over_texts_pays_74_and_the_main_page_shows_the_last_score()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.LoseMatch(37);
        Assert.False(world.InMatch);
        // pagesInfo[1] holds the game-over page's labels and pagesInfo[0] those of the main page.
        // Coins are twice the score: 37 × 2 = 74.
        Label[] texts = world.Ui.pagesInfo[1].fields;
        Assert.Equal(["Score : 37", "Kills : 0", "Coins : 74"], texts.Select(t => t.text));
        Assert.True(world.Object("UIHandler/Canvas/GameOverPage").activeSelf);
        Assert.Contains("--playsCount 1", world.Info);
        world.RetryAndReload();
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.Equal("Your last Score : 37", world.Ui.pagesInfo[0].fields[1].text);
        // With no earlier best, the first score becomes both last and best.
        Assert.Equal("Your best Score : 37", world.Ui.pagesInfo[0].fields[0].text);
        Assert.Equal(74, StoreManager.GetCoins());
        Assert.Equal("74", world.Object("UIHandler/Canvas/MainPage/Wallet/Balance").GetComponent<Label>()!.text);
    }

    // After the third match of the process (outside challenges) Retry reloads into the shop; after the fourth and fifth
    // into the main page.
    [Fact]
    public void Retry_after_every_third_match_opens_the_shop()
    {
        var opened = new List<int>();
        for (int match = 1; match <= 5; match++)
        {
            world.PlayOneMatch();
            opened.Add(world.Ui.currentPage);
            // The shop must be left before the next match can start from the main page.
            if (world.Ui.currentPage == UIHandler.ShopPage) world.Press("ShopPage/Back");
        }

        // Page indexes: 0 is the main page and 2 the shop, reached only after match 3 of the five.
        Assert.Equal([0, 0, 2, 0, 0], opened);
        Assert.Single(world.Info, l => l == "From reload");
        // The request to open the shop is used up by the reload; left set, it would affect the
        // next one too.
        Assert.False(UpgradeHandler.canReloadGame);
    }

    [Fact]
    public void The_shop_button_of_the_game_over_page_reloads_into_the_shop()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.LoseMatch();
        world.Press("GameOverPage/Panel/Shop");
        world.Host.Step(2);
        Assert.Equal(UIHandler.ShopPage, world.Ui.currentPage);
    }

    // A double click on Retry: the first click asks for the reload (done at the end of its tick); the second press
    // lands on the reloaded scene, whose game-over page is hidden.
    [Fact]
    public void A_double_click_on_retry_reloads_the_scene_once()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.LoseMatch();
        // The handler's identity tells reloads apart: a new scene has a new UIHandler, so a
        // changed reference means one took place.
        UIHandler before = world.Ui;
        world.PointerClick("GameOverPage/Panel/Retry");
        UIHandler after = world.Ui;
        world.PointerClick("GameOverPage/Panel/Retry");
        world.Host.Step(2);
        Assert.NotSame(before, after);
        // The same handler after the second click and two more ticks shows that no second reload
        // followed.
        Assert.Same(after, world.Ui);
        Assert.Single(world.Info, l => l == "Retry");
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
    }

    [Fact]
    public void Retry_and_the_shop_button_act_once_per_scene()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.LoseMatch();
        world.Host.Input.PointerHeld = false;
        UIHandler ui = world.Ui;
        // Both in one tick, as two controls pressed at once would be: the reload is asked once.
        Button retry = world.Object("UIHandler/Canvas/GameOverPage/Panel/Retry").GetComponent<Button>()!;
        Button shop = world.Object("UIHandler/Canvas/GameOverPage/Panel/Shop").GetComponent<Button>()!;
        // The clicks come from a component's Update so that both fall inside one engine tick,
        // before the reload can replace the scene.
        var both = new GameObject("BothButtons").AddComponent<PressBoth>();
        both.a = retry;
        both.b = shop;
        world.Host.Step(3);
        Assert.NotSame(ui, world.Ui);
        Assert.Single(world.Info, l => l == "Retry");
        // Retry is clicked first and wins: the main page opens, not the shop that the second
        // button asks for.
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
    }

    /// <summary>
    /// Clicks two buttons in a single Update, a before b. Both fields may be null, which covers
    /// ticks before they are assigned and after they are cleared.
    /// </summary>
    private sealed class PressBoth : Component
    {
        public Button? a;
        public Button? b;

        protected internal override void Update()
        {
            a?.Click();
            b?.Click();
            // Cleared after use so that later ticks do not click again.
            a = b = null;
        }
    }

    [Fact]
    public void A_typed_name_is_stored_and_labels_the_tank_and_a_blank_one_is_not()
    {
        InputField field = world.Ui.playerNameTxt!;
        field.text = "  Dunya ";
        // Setting the text does not end the edit, so the handler is called by hand; it stores the
        // name without the surrounding spaces.
        field.onEndEdit!(field.text);
        Assert.Equal("Dunya", Prefs.GetString("_ProfileName"));
        field.text = "   ";
        // A blank name is not stored; the field goes back to the stored one.
        world.Ui.EnterName();
        Assert.Equal("Dunya", field.text);
        Assert.Equal("Dunya", Prefs.GetString("_ProfileName"));

        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        Assert.Equal("Dunya", Live.Player._name);
    }

    [Fact]
    public void Coins_add_up_across_matches_and_scene_reloads()
    {
        world.PlayOneMatch(10);
        world.PlayOneMatch(25);
        // (10 + 25) × 2 = 70 coins: the balance adds up over reloads, while the best score keeps
        // the higher value, 25.
        Assert.Equal(70, StoreManager.GetCoins());
        Assert.Equal("70", world.Object("UIHandler/Canvas/MainPage/Wallet/Balance").GetComponent<Label>()!.text);
        Assert.Equal("Your best Score : 25", world.Ui.pagesInfo[0].fields[0].text);
    }
}
