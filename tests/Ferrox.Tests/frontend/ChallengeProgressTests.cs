/*
 * Plays challenge matches in a simulated front end and reads the resulting HUD and game-over
 * labels. StartOn supplies the ladder, presses the challenge button and waits for the match; the
 * tests then alter the player, advance the host's time or lose the match, and compare the text
 * shown. The handler, panel and lines are looked up afresh at each use, so they reflect the
 * current scene.
 */
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// What a running challenge shows on the gameplay HUD (its targets and the progress toward each, every frame, clear of
/// the other gauges and controls) and what the game-over page says when the player's tank is destroyed in one.
/// </summary>
public sealed class ChallengeProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own world and
    /// disposes of it afterwards.
    /// </summary>
    private readonly FrontEndWorld world = new();

    public void Dispose() => world.Dispose();

    private static ChallangesHandler Handler => ChallangesHandler.instance!;

    private GameObject Panel => world.Object("UIHandler/Canvas/Gameplay/ChallengeProgress/Panel");

    /// <summary>
    /// Labels switched off are left out, so the array holds just the lines of the targets in play.
    /// </summary>
    private string[] Lines => Panel.GetComponentsInChildren<Label>().Where(l => l.gameObject.activeSelf).Select(l => l.text).ToArray();

    // The main page's challenge button with the ladder given, then the match, with a tank that cannot be destroyed.
    private double StartOn(params ChallangeData[] ladder)
    {
        // Has to be set before the button is pressed, since the press starts the challenge from
        // this ladder.
        Handler._challanges = ladder;
        // Taken before the press and returned, so callers can time the first check from the press
        // and not from the match's start.
        double pressed = world.Host.Now;
        world.Press("MainPage/Challenges");
        Assert.True(world.WaitForMatch(), "the challenge match did not begin");
        world.Host.RunFor(0.1);
        Player p = Live.Player;
        p.maxHealth = p.health = 1e6f;
        return pressed;
    }

    /// <summary>
    /// A bar separates the expected lines. A target of zero gets no line, and 3700 seconds is 1
    /// hour, 1 minute and 40 seconds, hence 1:01:40.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, "Survive 1:30", "Survive 1:29")]
    [InlineData(3700, 0, 0, "Survive 1:01:40", "Survive 1:01:39")]
    [InlineData(0, 50, 0, "Score 0 / 50", "Score 12 / 50")]
    [InlineData(0, 0, 10, "Kills 0 / 10", "Kills 3 / 10")]
    [InlineData(42, 50, 0, "Survive 0:42|Score 0 / 50", "Survive 0:41|Score 12 / 50")]
    public void Each_target_shows_its_progress_from_the_start_and_after_the_first_check(int seconds, int score, int kills, string atStart, string later)
    {
        double t0 = StartOn(new ChallangeData { timeToSurvive = seconds, taregetScore = score, targetsToKill = kills });
        Assert.True(Panel.activeInHierarchy);
        Assert.Equal(atStart.Split('|'), Lines);

        Player p = Live.Player;
        p.Score = 12;
        p.kills = 3;
        // Runs only the time still left until just after the first check, as waiting for the match
        // has already used some of it.
        world.Host.RunFor(t0 + ChallangesHandler.FirstCheckSeconds + 0.05 - world.Host.Now);
        Assert.Equal(later.Split('|'), Lines);
    }

    [Fact]
    public void A_classic_match_shows_no_challenge_panel_and_its_game_over_page_names_no_challenge()
    {
        world.Ui.PlayGame(false);
        if (world.Ui.currentPage == UIHandler.RewardOfferPage) world.Press("RewardOfferPage/Panel/Skip");
        Assert.True(world.WaitForMatch());
        world.Host.RunFor(1);
        Assert.False(Panel.activeSelf);

        world.LoseMatch();
        // The line may be missing altogether or present but switched off; either counts as naming
        // no challenge.
        GameObject? line = world.Object("UIHandler/Canvas/GameOverPage/Panel").FindChild(ChallengeVerdict.ObjectName);
        Assert.True(line is null || !line.activeSelf, "a classic match's game-over page names a challenge");
    }

    // Measured at 1920 × 1080 with all three lines: the panel overlaps nothing the player reads or presses in a match.
    [Fact]
    public void With_three_targets_the_panel_covers_no_gauge_list_map_or_control()
    {
        StartOn(new ChallangeData { timeToSurvive = 60, taregetScore = 50, targetsToKill = 5 });
        Assert.Equal(3, Lines.Length);
        CanvasRect mine = UILayout.RectOf(Panel);
        foreach (string other in (string[])["Gauges", "TopList", "Rank", "Minimap", "Pause", "ShowTopList", "Controls/Joystick", "Controls/Fire"])
        {
            CanvasRect r = UILayout.RectOf(world.Object("UIHandler/Canvas/Gameplay/" + other));
            // The comparisons are strict, so rectangles that merely share an edge do not overlap.
            bool overlap = mine.x < r.xMax && r.x < mine.xMax && mine.y < r.yMax && r.y < mine.yMax;
            Assert.False(overlap, "the challenge panel " + mine + " covers " + other + " " + r);
        }
    }

    [Theory]
    [InlineData(-1, "Challenge 1 failed")]
    [InlineData(3, "Challenge 4 failed")]
    public void A_challenge_lost_by_the_tank_s_destruction_says_so_on_the_game_over_page(int stored, string verdict)
    {
        // Stored before the match starts. A value of -1 leaves the setting unwritten and expects
        // challenge 1; 3 completed challenges put the player on number 4.
        if (stored >= 0) Prefs.SetInt("challangesDone", stored);
        StartOn(ChallengeLadder.Levels());
        world.LoseMatch();

        Label line = world.Object("UIHandler/Canvas/GameOverPage/Panel/" + ChallengeVerdict.ObjectName).GetComponent<Label>()!;
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal(verdict, line.text);
    }
}
