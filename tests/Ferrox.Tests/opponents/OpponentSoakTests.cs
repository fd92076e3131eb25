namespace Ferrox.Tests.Opponents;

public class OpponentSoakTests
{
    // Three matches of up to 3 minutes of game time (online-styled first, then by turns), the scripted player at the
    // controls and on the menus, in the real arena: nothing throws, every dead opponent is back within 6 s, and the top list never holds a tank twice.
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void Three_online_matches_with_the_scripted_player_keep_the_arena_full_and_the_list_clean()
    {
        using var host = FreshGame.NewHost(1.0 / 60.0, seed: 2024);
        using var driver = new MatchDriver(online: true, matchSeconds: 180);
        driver.Begin();
        double limit = 3 * (180 + 20);
        while (driver.CompletedMatches < 3 && host.Now < limit)
        {
            host.Step();
            driver.AfterTick();
        }

        MatchWatch watch = driver.Watch;
        List<string> exceptions = FreshGame.LoggedExceptions(host);
        Assert.True(exceptions.Count == 0, "logged exceptions:\n" + string.Join("\n", exceptions.Take(3)));
        Assert.Equal(0, watch.Exceptions);
        Assert.Equal(3, driver.CompletedMatches);
        Assert.True(watch.OpponentDeaths >= 10, "too few opponent deaths to tell: " + watch.Summary());
        Assert.True(watch.MaxOpponentGap <= 6.0, watch.Summary());
        Assert.Equal(0, watch.DuplicateRows);
    }
}
