using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests.Frontend;

/// <summary>The ladder the game scene ships, and the scripted player's challenges.</summary>
public sealed class ChallengeLadderTests
{
    // At least 24 rungs, each with exactly one target, all three kinds, and each kind asking more at every turn.
    [Fact]
    public void The_ladder_has_two_dozen_rungs_of_one_target_each_rising_within_each_kind()
    {
        ChallangeData[] ladder = ChallengeLadder.Levels();
        Assert.True(ladder.Length >= 24, ladder.Length + " rungs");
        Assert.All(ladder, c => Assert.Equal(1, (c.timeToSurvive > 0 ? 1 : 0) + (c.taregetScore > 0 ? 1 : 0) + (c.targetsToKill > 0 ? 1 : 0)));
        foreach (Func<ChallangeData, int> kind in new Func<ChallangeData, int>[] { c => c.timeToSurvive, c => c.taregetScore, c => c.targetsToKill })
        {
            int[] amounts = ladder.Select(kind).Where(a => a > 0).ToArray();
            Assert.True(amounts.Length >= 8);
            Assert.True(amounts.Zip(amounts.Skip(1)).All(p => p.Second > p.First), string.Join(", ", amounts));
        }

        Assert.NotSame(ladder[0], ChallengeLadder.Levels()[0]);
    }

    // The main page is visited once per match here: the third and sixth visits (2 and 5 matches played) press the
    // challenge button, the others a mode button.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void The_scripted_player_presses_the_challenge_button_on_every_third_visit(int played, bool challenge)
    {
        using var world = new FrontEndWorld();
        Autopilot.Enabled = true;
        GameManager.playsCount = played;
        SceneManager.ReloadActiveScene();
        world.Host.Step(2);
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        world.Host.RunFor(MenuAutopilot.DwellSeconds + 0.1);
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        Assert.Equal(challenge, GameManager.isChallengeMode);
        Assert.Equal(challenge, world.Info.Contains("challenge level 0"));
    }

    // The scripted player at the controls and on the menus, from the third match on (a challenge): the rungs it wins
    // lead straight into the next, a loss back to the menus. Nothing throws, and the opponents a completed challenge
    // takes out of the arena are not counted as deaths waiting for a replacement.
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void The_scripted_player_climbs_the_ladder_with_nothing_thrown()
    {
        using var host = FreshGame.NewHost(1.0 / 60.0, seed: 77);
        GameManager.playsCount = 2;
        using var driver = new MatchDriver(online: false, matchSeconds: 150);
        driver.Begin();
        while (driver.CompletedMatches < 4 && host.Now < 700)
        {
            host.Step();
            driver.AfterTick();
        }

        MatchWatch watch = driver.Watch;
        List<string> exceptions = FreshGame.LoggedExceptions(host);
        Assert.True(exceptions.Count == 0, "logged exceptions:\n" + string.Join("\n", exceptions.Take(3)));
        Assert.Contains("challenge level 0", host.Log!.InfoLines);
        Assert.True(watch.ChallengesCompleted >= 1, watch.Summary());
        Assert.True(Prefs.GetInt("challangesDone", 0) >= 1);
        Assert.True(watch.MaxOpponentGap <= 6.0, watch.Summary());
        Assert.Equal(0, watch.DuplicateRows);
    }
}
