using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Services;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The challenge ladder in the game scene: a rung started from the main page's button, its overlay, the checks once a
/// second from 6 s after the start, the completion with its page, coins and stored progress, the way on by Retry, and
/// what a destroyed player's tank does to the checks.
/// </summary>
public sealed class ChallengeTests : IDisposable
{
    private readonly FrontEndWorld world = new();

    public void Dispose() => world.Dispose();

    private static ChallangesHandler Handler => ChallangesHandler.instance!;

    private string Timer => Handler.timerTxt!.text;

    private string Details => Handler.detailsTxt!.text;

    private static int Stored => Prefs.GetInt("challangesDone", -1);

    private static ChallangeData Survive(int seconds) => new() { timeToSurvive = seconds };

    private static ChallangeData Score(int points) => new() { taregetScore = points };

    private static ChallangeData Kills(int tanks) => new() { targetsToKill = tanks };

    // Presses the main page's challenge button with the ladder given (the scene's own when none is), then waits for the
    // match and makes the player's tank impossible to destroy, so only the target decides. Returns the game time of
    // the press, from which the checks count.
    private double StartOn(params ChallangeData[] ladder)
    {
        if (ladder.Length > 0) Handler._challanges = ladder;
        double pressed = world.Host.Now;
        world.Press("MainPage/Challenges");
        Assert.True(world.WaitForMatch(), "the challenge match did not begin");
        world.Host.RunFor(0.1);
        Player p = Live.Player;
        p.maxHealth = p.health = 1e6f;
        return pressed;
    }

    // Runs until <paramref name="seconds"/> of game time after <paramref name="from"/>.
    private void RunTo(double from, double seconds) => world.Host.RunFor(from + seconds - world.Host.Now);

    [Fact]
    public void A_ninety_second_survival_counts_down_from_the_first_check_and_pays_two_hundred_at_zero()
    {
        double t0 = StartOn(Survive(90));
        Assert.True(Handler.challengeUI!.activeInHierarchy);
        Assert.Equal("00:01:30", Timer);
        Assert.Equal("Survive for 90 seconds", Details);
        Assert.Equal("", Handler.ingameDetail!.text);
        Assert.True(GameManager.isChallengeMode);
        Assert.False(GameManager.isOnline);
        Assert.Contains("challenge level 0", world.Info);

        RunTo(t0, 5.95);
        Assert.Equal("00:01:30", Timer);
        Assert.True(GameManager.isChallengeMode, "no check has run yet");
        RunTo(t0, 6.05);
        Assert.Equal("00:01:29", Timer);
        Assert.Equal("Survive for 90 seconds", Handler.ingameDetail.text);
        Assert.False(GameManager.isChallengeMode, "a check that finds the target unmet clears the flag");

        RunTo(t0, 6 + 88 + 0.05);
        Assert.Equal("00:00:01", Timer);
        Assert.Equal(UIHandler.GameplayPage, world.Ui.currentPage);
        Assert.Equal(0, StoreManager.GetCoins());

        RunTo(t0, 6 + 89 + 0.05);
        Assert.Equal("00:00:00", Timer);
        Assert.Equal(UIHandler.ChallengeCompletePage, world.Ui.currentPage);
        Assert.Equal("Coins : 200", world.Ui.pagesInfo[2].fields[2].text);
        // Opponents that ram the (unkillable) tank die of it in time and count as its kills.
        Assert.Equal(["Score : 0", "Kills : " + Live.Player.kills], world.Ui.pagesInfo[2].fields.Take(2).Select(f => f.text));
        Assert.Equal(200, StoreManager.GetCoins());
        Assert.Equal(200, world.Ui.Match!.Payout);
        Assert.Equal(MatchKind.Challenge, world.Ui.Match.Kind);
        Assert.Equal(1, Stored);
        Assert.True(GameManager.isChallengeMode);
        Assert.False(Live.Player.gameObject.activeSelf);

        // The timer's own success cancelled it: nothing more is paid while the page shows.
        world.Host.RunFor(5);
        Assert.Equal(200, StoreManager.GetCoins());
        Assert.Equal(1, Stored);
    }

    // A description panel leaves to x = 1500 over 1 s, 5 s after the start (2 s into the match).
    [Fact]
    public void The_description_panel_slides_away_five_seconds_after_the_start()
    {
        double t0 = StartOn(Score(500));
        Transform panel = Handler.detailsTxt!.transform.parent!;
        float home = panel.localPosition.X;
        RunTo(t0, 4.95);
        Assert.Equal(home, panel.localPosition.X);
        RunTo(t0, 5.5);
        Assert.InRange(panel.localPosition.X, home + 1f, 1499f);
        RunTo(t0, 6.05);
        Assert.Equal(1500f, panel.localPosition.X);
    }

    // The timer's panel is empty until the first check writes what is missing: no empty box shows meanwhile.
    [Fact]
    public void The_timer_panel_shows_only_once_it_has_something_to_say()
    {
        double t0 = StartOn(Score(500));
        Image backdrop = Handler.timerTxt!.transform.parent!.gameObject.GetComponent<Image>()!;
        RunTo(t0, 1);
        Assert.False(backdrop.enabled, "an empty timer panel shows");
        RunTo(t0, 6.05);
        Assert.Equal("Score 500", Timer);
        Assert.True(backdrop.enabled);
    }

    [Theory]
    [InlineData("score", 500, 320, "Score 500", "Score 180")]
    [InlineData("kills", 3, 1, "Destroy 3 Tanks", "Destroy 2 Tanks")]
    public void Score_and_kill_targets_show_what_is_missing_and_complete_at_the_first_check_that_finds_them_met(
        string kind, int target, int reached, string description, string missing)
    {
        double t0 = StartOn(kind == "score" ? Score(target) : Kills(target));
        Assert.Equal(description, Details);
        Assert.Equal("", Timer);
        Player p = Live.Player;
        Set(p, kind, reached);
        RunTo(t0, 6.05);
        Assert.Equal(missing, Timer);
        Assert.Equal(UIHandler.GameplayPage, world.Ui.currentPage);

        Set(p, kind, target);
        RunTo(t0, 7.05);
        Assert.Equal(UIHandler.ChallengeCompletePage, world.Ui.currentPage);
        Assert.Equal(kind == "score" ? "Score : 500" : "Kills : 3", world.Ui.pagesInfo[2].fields[kind == "score" ? 0 : 1].text);
        Assert.Equal(200, StoreManager.GetCoins());
        Assert.Equal(1, Stored);
    }

    private static void Set(Player p, string kind, int value)
    {
        if (kind == "score") p.Score = value;
        else p.kills = value;
    }

    // The ladder's records set one target each; a record with two runs both checks, shows the later
    // description (score over time), and each success pays and advances on its own.
    [Fact]
    public void A_record_with_a_time_and_a_score_target_runs_both_checks_and_pays_for_each()
    {
        // The record is the ladder's only one: once the score check has advanced the level past it, the survival
        // check must still read its own record (it used to read the next level's, out of the ladder, every second).
        double t0 = StartOn(new ChallangeData { timeToSurvive = 3, taregetScore = 10 });
        Assert.Equal("Score 10", Details);
        Live.Player.Score = 10;
        RunTo(t0, 6.05);
        Assert.Equal(UIHandler.ChallengeCompletePage, world.Ui.currentPage);
        Assert.Equal(200, StoreManager.GetCoins());
        Assert.Equal(1, Stored);

        RunTo(t0, 8.05);
        Assert.Equal("Survive for 3 seconds", Handler.ingameDetail!.text);
        Assert.Equal("00:00:00", Timer);
        Assert.Equal(400, StoreManager.GetCoins());
        Assert.Equal(400, world.Ui.Match!.Payout);
        Assert.Equal(2, Stored);
        Assert.True(GameManager.isChallengeMode);
    }

    [Fact]
    public void Retry_after_a_completed_challenge_starts_the_next_one_without_the_main_page()
    {
        double t0 = StartOn(Score(10), Kills(5));
        Live.Player.Score = 10;
        RunTo(t0, 6.05);
        Assert.Equal(UIHandler.ChallengeCompletePage, world.Ui.currentPage);
        UIHandler old = world.Ui;

        world.Press("ChallengeCompletePage/Panel/Retry");
        world.Host.Step(2);
        Assert.NotSame(old, world.Ui);
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        Assert.True(GameManager.isChallengeMode);
        Assert.Equal(["challenge level 0", "challenge level 1"], world.Info.Where(l => l.StartsWith("challenge level", StringComparison.Ordinal)));
        // The reloaded scene has its own ladder: its second rung is one tank to destroy.
        Assert.Equal("Destroy 1 Tanks", Details);
        Assert.True(world.WaitForMatch());
    }

    [Fact]
    public void Past_the_top_of_the_ladder_a_random_rung_is_played_and_the_ladder_goes_on_after_it()
    {
        var ladder = Enumerable.Range(0, 10).Select(i => Score(1000 + i)).ToArray();
        Prefs.SetInt("challangesDone", 10);
        double t0 = StartOn(ladder);
        int level = Handler.challengeLevel;
        Assert.InRange(level, 0, 9);
        Assert.Equal("Score " + (1000 + level), Details);
        Assert.Contains("challenge level " + level, world.Info);

        Live.Player.Score = 5000;
        RunTo(t0, 6.05);
        Assert.Equal(level + 1, Stored);

        world.Press("ChallengeCompletePage/Panel/Retry");
        world.Host.Step(2);
        if (level < 9)
        {
            Assert.Equal(level + 1, Handler.challengeLevel);
        }
        else
        {
            Assert.InRange(Handler.challengeLevel, 0, 9);
        }
    }

    // With Ratelvlnum 3: completing the rung at index 2 (the level becomes 3) opens the prompt a second later, once.
    [Theory]
    [InlineData(2, null, true)]
    [InlineData(2, "false", true)]
    [InlineData(2, "true", false)]
    [InlineData(1, null, false)]
    [InlineData(3, null, false)]
    public void The_rate_prompt_is_offered_a_second_after_reaching_the_third_level_until_it_is_answered(int stored, string? rated, bool offered)
    {
        Assert.Equal(3, AdManager.Instance!.Ratelvlnum);
        Prefs.SetInt("challangesDone", stored);
        if (rated is not null) Prefs.SetString("IsRated", rated);
        GameObject prompt = world.Object("RatePrompt");
        Assert.False(prompt.activeSelf);
        double t0 = StartOn(Score(10), Score(10), Score(10), Score(10), Score(10));
        Live.Player.Score = 10;
        RunTo(t0, 6.05);
        Assert.Equal(UIHandler.ChallengeCompletePage, world.Ui.currentPage);
        RunTo(t0, 6.95);
        Assert.False(prompt.activeSelf);
        RunTo(t0, 7.1);
        Assert.Equal(offered, prompt.activeSelf);
        if (!offered) return;
        Assert.Same(prompt, AdManager.Instance.Ratepopup);
        Assert.Equal(AdManagerSetup.RateText, RatePopHandler.instance!.Desc!.text);
    }

    // The prompt's object belongs to the scene, the ads manager outlives it: after a reload the manager holds the new
    // scene's prompt, and the prompt still opens.
    [Fact]
    public void After_a_reload_the_ads_manager_holds_the_new_scenes_prompt()
    {
        GameObject first = world.Object("RatePrompt");
        Assert.Same(first, AdManager.Instance!.Ratepopup);
        world.PlayOneMatch();
        GameObject second = world.Object("RatePrompt");
        Assert.NotSame(first, second);
        Assert.Same(second, AdManager.Instance.Ratepopup);

        Prefs.SetInt("challangesDone", 2);
        double t0 = StartOn(Score(10), Score(10), Score(10), Score(10));
        Live.Player.Score = 10;
        RunTo(t0, 7.1);
        Assert.True(second.activeSelf);
    }

    // The survival check used to count on over the game-over page and complete there, paying a dead player 200
    // coins. Now the destruction of the tank stops every check; the flag stays as the last check left it (false).
    [Fact]
    public void A_destroyed_tank_stops_the_survival_check_so_nothing_completes_over_the_game_over_page()
    {
        double t0 = StartOn(Survive(10));
        RunTo(t0, 7.05);
        Assert.Equal("00:00:08", Timer);
        Destroy(Live.Player);
        Assert.True(world.Host.RunUntil(() => world.Ui.currentPage == UIHandler.GameOverPage, 3.0));

        RunTo(t0, 30);
        Assert.Equal(UIHandler.GameOverPage, world.Ui.currentPage);
        Assert.Equal(0, StoreManager.GetCoins());
        Assert.Equal(-1, Stored);
        Assert.Equal("00:00:08", Timer);
        Assert.False(GameManager.isChallengeMode);
        Assert.False(Handler.IsInvoking(Handler.RunTimer));

        world.RetryAndReload();
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("kills")]
    public void A_destroyed_tank_stops_the_score_and_kill_checks_too(string kind)
    {
        double t0 = StartOn(kind == "score" ? Score(10) : Kills(1));
        RunTo(t0, 6.05);
        Player p = Live.Player;
        Set(p, kind, 10);
        Destroy(p);
        RunTo(t0, 10);
        // Only the death's own pay: twice the score.
        Assert.Equal(kind == "score" ? 20 : 0, StoreManager.GetCoins());
        Assert.Equal(UIHandler.GameOverPage, world.Ui.currentPage);
        Assert.Equal(-1, Stored);
        Assert.False(GameManager.isChallengeMode);
    }

    // A death before the first check leaves the flag as PlayChallenge set it, so Retry plays the same rung again.
    [Fact]
    public void A_death_before_the_first_check_restarts_the_same_level()
    {
        double t0 = StartOn(Survive(10), Survive(20));
        RunTo(t0, 4);
        Destroy(Live.Player);
        Assert.True(world.Host.RunUntil(() => world.Ui.currentPage == UIHandler.GameOverPage, 3.0));
        RunTo(t0, 12);
        Assert.True(GameManager.isChallengeMode);
        Assert.Equal("00:00:10", Timer);

        world.RetryAndReload();
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        Assert.Equal(0, Handler.challengeLevel);
        Assert.Equal(2, world.Info.Count(l => l == "challenge level 0"));
    }

    [Theory]
    [InlineData(-1, "Challenge 1")]
    [InlineData(0, "Challenge 1")]
    [InlineData(3, "Challenge 4")]
    [InlineData(29, "Challenge 30")]
    [InlineData(30, "Bonus challenge")]
    [InlineData(31, "Bonus challenge")]
    public void The_challenge_button_names_the_next_level(int stored, string caption)
    {
        if (stored >= 0) Prefs.SetInt("challangesDone", stored);
        world.Ui.ShowPage(UIHandler.LoadingPage);
        world.Ui.ShowPage(UIHandler.MainPage);
        Assert.Equal(caption, MenuWidgets.CaptionOf(world.Object("UIHandler/Canvas/MainPage/Challenges").GetComponent<Button>()!).text);
    }

    [Fact]
    public void A_stored_level_below_zero_plays_the_first_rung()
    {
        Prefs.SetInt("challangesDone", -5);
        StartOn(Score(111), Score(222));
        Assert.Equal(0, Handler.challengeLevel);
        Assert.Equal("Score 111", Details);
    }

    [Fact]
    public void A_completion_whose_progress_cannot_be_stored_still_shows_its_page_and_pays()
    {
        var store = new FailingPreferenceStore();
        FreshGame.UseStore(store);
        double t0 = StartOn(Score(10), Score(10));
        Live.Player.Score = 10;
        store.FailWrites = true;
        RunTo(t0, 6.05);
        Assert.Equal(UIHandler.ChallengeCompletePage, world.Ui.currentPage);
        Assert.Contains(world.Host.Log!.ErrorLines, l => l.Contains("Challenge progress not stored", StringComparison.Ordinal));
        Assert.Equal(1, Handler.challengeLevel);
        Assert.True(GameManager.isChallengeMode);
    }

    private static void Destroy(Player p)
    {
        p.health = 1f;
        p.StartRoutine(p.makeDamage(0f));
    }
}
