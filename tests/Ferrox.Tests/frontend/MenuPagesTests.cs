/*
 * Drives the front end's pages in a FrontEndWorld that starts with its network down, and checks
 * what buttons, keys and timers change on UI objects and in static state such as
 * GameManager.isNetActive and the SoundManager flags. xUnit builds a new instance of the class for
 * each test case and disposes it afterwards, so each case has its own world. Tests press controls
 * by path and move the game on through the host's RunFor and Step, which makes the order of
 * presses and waits part of what is checked. Tests about a running match start one and wait for it
 * before they look at match objects.
 */
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>What the pages do besides starting matches: the network check and alert, the coin video, the sound button,
/// the top list's panel, the pause overlay and the quit question.</summary>
public sealed class MenuPagesTests : IDisposable
{
    /// <summary>
    /// The network begins down here; tests that need it up set NetworkUp themselves. ClassicArena
    /// starts a match without one, so the match tests need no change to it.
    /// </summary>
    private readonly FrontEndWorld world = new(network: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void During_the_first_second_the_network_counts_as_found_so_an_online_request_passes()
    {
        // Half a second ends before the first network check, so the flag still holds its
        // optimistic starting value although the network is down.
        world.Host.RunFor(0.5);
        Assert.True(GameManager.isNetActive);
        world.Press("MainPage/CrowdedArena");
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
    }

    [Fact]
    public void Without_a_network_an_online_request_shows_the_alert_for_three_seconds_and_starts_nothing()
    {
        // 1.1 s lies just past the first check at about 1 s, which turns the flag off.
        world.Host.RunFor(1.1);
        Assert.False(GameManager.isNetActive);
        GameObject alert = world.Ui.netAlert!;
        // Read before the press, because the alert jumps to full opacity when shown and then fades
        // back to this value.
        float resting = alert.GetComponent<Image>()!.color.a;

        world.Press("MainPage/CrowdedArena");
        Assert.True(alert.activeSelf);
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.Equal(1f, alert.GetComponent<Image>()!.color.a);
        world.Host.RunFor(1.2);
        Assert.Equal(resting, alert.GetComponent<Image>()!.color.a, 3);
        // 1.2 + 1.85 = 3.05 s since the press, just beyond the three seconds the alert stays up.
        world.Host.RunFor(1.85);
        Assert.False(alert.activeSelf);
        // A hide call still pending here would close the next alert before its own three seconds
        // were over.
        Assert.False(world.Ui.IsInvoking(world.Ui.HideAlert));
        // A new request shows it again with a fresh 3 s.
        world.Press("MainPage/CrowdedArena");
        Assert.True(alert.activeSelf);
        Assert.True(world.Ui.IsInvoking(world.Ui.HideAlert));
        world.Host.RunFor(3.05);
        Assert.False(alert.activeSelf);

        // ClassicArena goes to the loading page with the network still down: only the online
        // request depends on the check.
        world.Press("MainPage/ClassicArena");
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
    }

    [Fact]
    public void Once_found_the_network_is_not_checked_again_in_that_scene()
    {
        // Set before the first check runs, so that check succeeds and ends the repetition.
        world.NetworkUp = true;
        world.Host.RunFor(1.1);
        Assert.True(GameManager.isNetActive);
        Assert.False(world.Ui.IsInvoking(world.Ui.ConnectionCheck));
        world.NetworkUp = false;
        // Seven seconds would hold at least two more checks at three-second spacing; had they gone
        // on, one would have seen the network down and cleared the flag.
        world.Host.RunFor(7.0);
        Assert.True(GameManager.isNetActive);
    }

    [Fact]
    public void The_network_check_runs_every_three_seconds_until_it_finds_the_network()
    {
        world.Host.RunFor(1.1);
        Assert.False(GameManager.isNetActive);
        // 1.1 + 2.0 = 3.1 s, still short of the second check at about 4 s.
        world.Host.RunFor(2.0);
        world.NetworkUp = true;
        // Bringing the network up changes nothing by itself; the flag waits for the next check,
        // which the run to 4.1 s below takes in.
        Assert.False(GameManager.isNetActive);
        world.Host.RunFor(1.0);
        Assert.True(GameManager.isNetActive);
    }

    // 1000, then 2000, then 3000 for that and every later coin video; the reward labels show the next payout.
    [Fact]
    public void Coin_videos_pay_1000_2000_and_then_3000_each()
    {
        var balances = new List<int>();
        var labels = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            world.Ui.RewardCallback();
            balances.Add(StoreManager.GetCoins());
            labels.Add(world.Ui._rewardTxt!.text);
        }

        // Running totals from an empty wallet: 1000, + 2000 = 3000, + 3000 = 6000, + 3000 = 9000.
        Assert.Equal([1000, 3000, 6000, 9000], balances);
        // Each label is read after its payout, so the first entry already announces the second
        // video's 2000.
        Assert.Equal(["2000", "3000", "3000", "3000"], labels);
        Assert.Equal("3000", world.Ui._lfrewardTxt!.text);
        Assert.Equal("3000", world.Ui._lcrewardTxt!.text);
        Assert.Equal("9000", world.Object("UIHandler/Canvas/MainPage/Wallet/Balance").GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_sound_button_switches_music_and_effects_together_and_shows_the_matching_face()
    {
        Assert.True(world.Ui.sounOn!.activeSelf);
        Assert.False(world.Ui.soundOff!.activeSelf);
        // The two faces are separate objects and the visible one is pressed: SoundOn mutes and
        // gives way to SoundOff, which undoes both flags.
        world.Press("MainPage/Sound/SoundOn");
        Assert.True(SoundManager.ismutesound);
        Assert.True(SoundManager.ismutemusic);
        Assert.False(world.Ui.sounOn.activeSelf);
        Assert.True(world.Ui.soundOff.activeSelf);
        world.Press("MainPage/Sound/SoundOff");
        Assert.False(SoundManager.ismutesound);
        Assert.False(SoundManager.ismutemusic);
        Assert.True(world.Ui.sounOn.activeSelf);
    }

    [Fact]
    public void The_top_list_panel_and_its_button_take_turns()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        // The panel is open when a match begins, so hiding it has to come first.
        Assert.True(world.Ui.leaderBoard!.activeSelf);
        Assert.False(world.Ui.lbBtn!.activeSelf);
        world.Press("Gameplay/TopList/Hide");
        Assert.False(world.Ui.leaderBoard.activeSelf);
        Assert.True(world.Ui.lbBtn.activeSelf);
        world.Press("Gameplay/ShowTopList");
        Assert.True(world.Ui.leaderBoard.activeSelf);
        Assert.False(world.Ui.lbBtn.activeSelf);
    }

    [Theory]
    [InlineData(UIHandler.MainPage)]
    [InlineData(UIHandler.GameOverPage)]
    [InlineData(UIHandler.ShopPage)]
    [InlineData(UIHandler.GameplayPage)]
    [InlineData(UIHandler.LoadingPage)]
    [InlineData(UIHandler.ChallengeCompletePage)]
    [InlineData(UIHandler.RewardOfferPage)]
    public void Exactly_one_page_shows_and_the_controls_only_on_the_gameplay_page(int index)
    {
        // The index is a position in Ui.pages, so the loop can compare it with each slot's own
        // index.
        world.Ui.ShowPage(index);
        for (int i = 0; i < world.Ui.pages.Length; i++)
        {
            // The pattern skips null slots, so an index without a page object does not fail the
            // test.
            if (world.Ui.pages[i] is GameObject page) Assert.Equal(i == index, page.activeSelf);
        }

        Assert.Equal(index == UIHandler.GameplayPage, world.Ui.joysticks!.activeSelf);
    }

    [Fact]
    public void Escape_in_a_match_pauses_it_under_the_overlay_and_game_time_stands_still_until_resume()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.Host.RunFor(0.5);
        Escape();
        Assert.True(world.Host.Engine.Paused);
        Assert.True(world.Object("UIHandler/DialogCanvas/PauseOverlay").activeSelf);
        // Taken after Escape returns, since that helper itself steps the host twice.
        double now = world.Host.Now;
        var tank = Live.Player.transform.position;
        // 120 ticks would show any drift: neither the clock nor the tank's position may change
        // while paused.
        world.Host.Step(120);
        Assert.Equal(now, world.Host.Now);
        Assert.Equal(tank, Live.Player.transform.position);

        Escape();
        Assert.False(world.Host.Engine.Paused);
        Assert.False(world.Object("UIHandler/DialogCanvas/PauseOverlay").activeSelf);
        world.Host.Step();
        Assert.True(world.Host.Now > now);
    }

    [Fact]
    public void Leaving_a_paused_match_goes_back_to_the_main_page_with_nothing_paid()
    {
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.Host.RunFor(0.2);
        // A finished match pays two coins a point (37 pays 74 in PlayFlowTests), so a score of 50
        // makes the zero balance below meaningful.
        Live.Player.Score = 50;
        Escape();
        world.Object("UIHandler/DialogCanvas/PauseOverlay/Panel/Leave").GetComponent<Button>()!.Click();
        world.Host.Step(2);
        Assert.False(world.Host.Engine.Paused);
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.Equal(0, StoreManager.GetCoins());
        Assert.False(world.InMatch);
    }

    [Fact]
    public void Escape_on_the_main_page_asks_whether_to_quit_and_a_second_escape_stays()
    {
        Escape();
        GameObject dialog = world.Object("UIHandler/DialogCanvas/QuitDialog");
        Assert.True(dialog.activeSelf);
        Escape();
        Assert.False(dialog.activeSelf);
        Assert.False(world.Host.Engine.QuitRequested);
        // The dialog was closed by the second Escape, so a third one opens it again before its
        // Quit button is clicked.
        Escape();
        dialog.FindChild("Panel/Quit")!.GetComponent<Button>()!.Click();
        Assert.True(world.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// Taps the key: one tick with it down and one after its release, so that a following call
    /// counts as a new press and not as the same key still held.
    /// </summary>
    private void Escape()
    {
        world.Host.Input.Press(Key.Escape);
        world.Host.Step();
        world.Host.Input.Release(Key.Escape);
        world.Host.Step();
    }
}
