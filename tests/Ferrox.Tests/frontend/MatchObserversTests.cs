using Ferrox.Frontend;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The observers of a match: one given to the page controller hears the begin, the play start, each payment and the end
/// once, whichever way the match ends; the scene's own observers come after the engine's input feed; the challenge
/// checks stop as the game-over page ends the match.
/// </summary>
public sealed class MatchObserversTests : IDisposable
{
    private readonly FrontEndWorld world = new();

    public void Dispose() => world.Dispose();

    // Writes down what it is told, in order.
    private sealed class Listener : IMatchObserver
    {
        public readonly List<string> Heard = [];
        public readonly List<MatchRun> Matches = [];

        public void MatchBegan(MatchRun match)
        {
            Matches.Add(match);
            Heard.Add("began");
        }

        public void MatchPlayStarted(MatchRun match) => Heard.Add("play");

        public void MatchPaid(MatchRun match, int coins) => Heard.Add("paid " + coins);

        public void MatchEnded(MatchRun match, bool sceneUnloading) => Heard.Add(sceneUnloading ? "ended, scene unloading" : "ended on its page");
    }

    // An input feed that observes matches, as the recorder does.
    private sealed class FeedListener : IInputFeed, IMatchObserver
    {
        public void Feed(InputFrame frame, Engine engine)
        {
        }
    }

    [Theory]
    [InlineData("death", "ended on its page", "paid 42")]
    [InlineData("challenge complete", "ended on its page", "paid 200")]
    [InlineData("scene unloading", "ended, scene unloading", null)]
    public void An_observer_hears_begin_play_pay_and_end_once_whichever_way_the_match_ends(string way, string end, string? paid)
    {
        var listener = new Listener();
        world.Ui.Observe(listener);
        world.Ui.Observe(listener); // given twice, told once

        if (way == "challenge complete")
        {
            ChallangesHandler.instance!._challanges = [new ChallangeData { taregetScore = 10 }];
            world.Press("MainPage/Challenges");
        }
        else
        {
            world.Ui.PlayGame(false);
        }

        Assert.True(world.WaitForMatch(), "the match did not begin");
        MatchRun match = world.Ui.Match!;
        switch (way)
        {
            case "death":
                world.LoseMatch(21);
                world.Host.RunFor(2);
                world.RetryAndReload();
                break;
            case "challenge complete":
                world.Host.RunFor(0.1);
                Live.Player.maxHealth = Live.Player.health = 1e6f;
                Live.Player.Score = 10;
                Assert.True(world.Host.RunUntil(() => world.Ui.currentPage == UIHandler.ChallengeCompletePage, 10.0));
                world.Host.RunFor(2);
                world.Press("ChallengeCompletePage/Panel/Retry");
                world.Host.Step(2);
                break;
            default:
                world.Host.RunFor(1);
                world.Ui.LeaveMatch();
                world.Host.Step(2);
                break;
        }

        string[] expected = paid is null ? ["began", "play", end] : ["began", "play", end, paid];
        Assert.Equal(expected, listener.Heard);
        Assert.Same(match, Assert.Single(listener.Matches));
        Assert.True(match.SceneLeft);
    }

    [Fact]
    public void The_input_feed_is_told_first_then_the_scene_s_observers_then_those_given()
    {
        var feed = new FeedListener();
        world.Host.Engine.InputFeed = feed;
        var listener = new Listener();
        world.Ui.Observe(listener);

        world.Ui.PlayGame(false);

        IReadOnlyList<IMatchObserver> observers = world.Ui.Match!.Observers;
        Assert.Same(feed, observers[0]);
        Assert.Same(listener, observers[^1]);
        Assert.Contains(observers, o => o is ChallangesHandler);
        Assert.Contains(observers, o => o is MatchCounters);
        Assert.Contains(observers, o => o is DeathRecap);
        Assert.Contains(observers, o => o is ControlHints);
        Assert.Equal(observers.Count, observers.Distinct().Count());
    }

    // The game-over page ends the match; a challenge whose tank was destroyed stops its checks there and then, saying
    // so once, even when no check has run since the death.
    [Fact]
    public void The_game_over_page_stops_the_challenge_checks_of_a_destroyed_tank_at_once()
    {
        ChallangesHandler.instance!._challanges = [new ChallangeData { timeToSurvive = 30 }];
        world.Press("MainPage/Challenges");
        Assert.True(world.WaitForMatch());
        world.Host.RunFor(0.1);
        ChallangesHandler ladder = ChallangesHandler.instance!;
        Assert.True(ladder.IsInvoking(ladder.RunTimer));
        Player p = Live.Player;
        p._collider!.enabled = false; // as the death does, before any check has seen it

        world.Ui.ShowPage(UIHandler.GameOverPage);

        Assert.False(ladder.IsInvoking(ladder.RunTimer));
        world.Host.RunFor(10);
        Assert.Single(world.Info, l => l == "challenge lost at level 0");
    }
}
