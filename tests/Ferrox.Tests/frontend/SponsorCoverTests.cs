using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Replay;
using Ferrox.Services;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// Sponsor breaks never cover play: a match asked for while a card is open waits for it on the loading page, a card
/// over a live arena holds the game until it closes, and the card between matches follows only a long enough match.
/// The game scene as launched, with its own sponsor breaks (real loads, on workers).
/// </summary>
public class SponsorCoverTests
{
    private static readonly TimeSpan WorkerBound = TimeSpan.FromSeconds(10);

    private static SponsorBreaks Breaks => (SponsorBreaks)AdManager.Instance!.adsSdk!;

    // Loads on the provider's workers take real time; then one tick so what they posted arrives.
    private static void Settle(FrontEndWorld world)
    {
        Assert.True(Breaks.WaitForWorkers(WorkerBound));
        world.Host.Step();
    }

    private static List<AIPlayer> Opponents(Engine engine) =>
        engine.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<AIPlayer>()).Where(a => a.gameObject.activeInHierarchy).ToList();

    private static (float Health, Vector3 Position, Vector3[] Opponents) Snapshot(Engine engine)
    {
        Player p = Live.Player;
        return (p.health, p.transform.position, Opponents(engine).Select(a => a.transform.position).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_that_shows_over_a_live_match_holds_it_for_sixty_seconds_and_the_match_goes_on_when_it_closes(bool rewarded)
    {
        using var world = new FrontEndWorld();
        Engine engine = world.Host.Engine;
        Settle(world);
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch(), "the match did not begin");
        // Opponents arrive and drive; the player's tank stands where the test leaves it.
        world.Host.RunFor(3);
        Assert.NotEmpty(Opponents(engine));

        // As a sponsor-break button on the arena would.
        if (rewarded) AdManager.Instance!.ShowRewarded();
        else AdManager.Instance!.ShowInterstitial();
        SponsorCard card = Assert.IsType<SponsorCard>(Breaks.CurrentCard);
        Assert.True(engine.Paused);
        var before = Snapshot(engine);
        double timeBefore = world.Host.Now;

        world.Host.Step(60 * 60);

        var after = Snapshot(engine);
        Assert.Equal(before.Health, after.Health);
        Assert.Equal(before.Position, after.Position);
        Assert.Equal(before.Opponents, after.Opponents);
        Assert.Equal(timeBefore, world.Host.Now);
        Assert.True(AdManager.Instance.HoldsGameForBreak);

        // The card counted its seconds while the game stood still (an interstitial may be closed, a rewarded one has
        // paid); closed, the match goes on.
        Assert.True(card.IsClosable);
        if (rewarded) Assert.True(card.RewardRaised);
        card.CloseButton.Click();
        world.Host.Step(2);
        Assert.False(engine.Paused);
        world.Host.RunFor(2);
        Assert.True(world.Host.Now > timeBefore);
        Assert.NotEqual(before.Opponents, Snapshot(engine).Opponents);
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("challenge")]
    [InlineData("boosted")]
    public void A_match_asked_for_while_a_card_is_open_waits_on_the_loading_page_until_it_closes(string start)
    {
        using var world = new FrontEndWorld();
        Settle(world);
        if (start == "boosted")
        {
            UIHandler.gameviews = 3;
            world.Ui.PlayGame(false);
            Assert.Equal(UIHandler.RewardOfferPage, world.Ui.currentPage);
            world.Ui.WatchBeforeGame();
            // The reward is earned at the end of the countdown, with the card still open.
            world.Host.RunFor(SponsorBreaks.RewardedWatchTime + 0.5);
            Assert.True(Breaks.WaitForWorkers(WorkerBound));
            world.Host.Step(2);
        }
        else
        {
            AdManager.Instance!.ShowInterstitial();
            if (start == "classic") world.Ui.PlayGame(false);
            else world.Ui.PlayChallenge();
        }

        SponsorCard card = Assert.IsType<SponsorCard>(Breaks.CurrentCard);
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        if (start == "boosted") Assert.Equal("Reward earned! Close the break to start your match", card.Countdown.text);
        world.Host.RunFor(30);
        Assert.Equal(UIHandler.LoadingPage, world.Ui.currentPage);
        Assert.False(world.InMatch);
        Assert.False(world.Ui.MatchRequested);
        Assert.False(world.Host.Engine.Paused);
        // A second request while the start waits starts nothing more.
        world.Ui.PlayGame(false);
        Assert.False(world.Ui.MatchRequested);

        card.CloseButton.Click();
        double closedAt = world.Host.Now;
        Assert.True(world.WaitForMatch(), "the match did not begin after the card closed");
        Assert.Null(Breaks.CurrentCard);
        // The loading page's own wait counts from the close.
        Assert.True(world.Host.Now - closedAt >= UIHandler.OfflineLoadingSeconds - 1e-6);
        Assert.Equal(UIHandler.GameplayPage, world.Ui.currentPage);
        if (start == "boosted") Assert.Equal(UIHandler.BoostCanonPoints, Live.Player._canonStrength);
        if (start == "challenge") Assert.True(GameManager.isChallengeMode);
    }

    // The challenge's own timings count from the close, not from the request under the card.
    [Fact]
    public void A_challenge_asked_for_under_a_card_starts_its_ladder_rung_only_when_the_card_closes()
    {
        using var world = new FrontEndWorld();
        Settle(world);
        AdManager.Instance!.ShowInterstitial();
        world.Ui.PlayChallenge();
        world.Host.RunFor(20);
        ChallangesHandler ladder = ChallangesHandler.instance!;
        Assert.False(ladder.IsRunning);
        Breaks.CurrentCard!.CloseButton.Click();
        Assert.True(world.Host.RunUntil(() => ladder.IsRunning, 0.1), "the rung did not start as the card closed");
        Assert.True(world.WaitForMatch());
        Assert.True(GameManager.isChallengeMode);
    }

    [Theory]
    [InlineData(5.0, false)]
    [InlineData(58.0, false)]
    [InlineData(61.0, true)]
    public void Retry_shows_the_card_between_matches_only_after_a_match_of_a_minute_or_more(double seconds, bool card)
    {
        using var world = new FrontEndWorld();
        Settle(world);
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch());
        Player p = Live.Player;
        // The player's tank is kept whole, so the match lasts as long as the test says.
        for (double t = 0; t < seconds; t += 0.5)
        {
            p.health = p.maxHealth;
            world.Host.RunFor(0.5);
        }

        world.LoseMatch();
        Assert.InRange(world.Ui.MatchSeconds, seconds, seconds + 1.5);
        world.RetryAndReload();
        Assert.Equal(card, Breaks.CurrentCard is not null);
    }

    // The match waits for the card and its recording begins with the match, so a replay (which has no sponsor breaks)
    // asks for it at once and comes out at the same hash. The card is closed with the pointer, as a player does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_match_that_waited_for_a_card_replays_to_the_hash_it_ended_with(bool boosted)
    {
        string folder = Directory.CreateTempSubdirectory("ferrox-card-").FullName;
        MatchRecording? rec;
        try
        {
            using (var world = new FrontEndWorld())
            {
                using var recorder = new MatchRecorder(world.Host.Engine, folder);
                Settle(world);
                if (boosted)
                {
                    UIHandler.gameviews = 3;
                    world.Ui.PlayGame(false);
                    world.Ui.WatchBeforeGame();
                    world.Host.RunFor(SponsorBreaks.RewardedWatchTime + 0.5);
                    Assert.True(Breaks.WaitForWorkers(WorkerBound));
                }
                else
                {
                    AdManager.Instance!.ShowInterstitial();
                    world.Ui.PlayGame(false);
                }

                world.Host.RunFor(7.3);
                Assert.False(recorder.Recording);
                SponsorCard card = Breaks.CurrentCard!;
                var centre = UILayout.RectOf(card.CloseButton.gameObject).center;
                world.Host.Input.PointerPosition = new Vector2(centre.X, UILayout.ScreenCanvasSize.Y - centre.Y);
                world.Host.Input.PointerHeld = true;
                world.Host.Step();
                world.Host.Input.PointerHeld = false;
                world.Host.Step();
                Assert.True(card.IsClosed);
                Assert.True(world.WaitForMatch());
                Assert.True(recorder.Recording);
                world.Host.Input.Press(Key.W);
                world.Host.RunFor(8);
                world.Host.Input.Release(Key.W);
                world.LoseMatchAsPlayed();
                Assert.True(recorder.WaitForWrites());
                rec = recorder.LastRecording;
                Assert.NotNull(rec);
                Assert.Equal(boosted ? MatchKind.Boosted : MatchKind.Standard, rec!.Kind);
            }

            using ReplaySession replay = ReplaySession.Start(rec);
            Assert.True(replay.RunToEnd(), StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
