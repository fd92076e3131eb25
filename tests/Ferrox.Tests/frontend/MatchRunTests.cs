/*
 * Follows a MatchRun from the call that begins it to the scene reload after it. Tests take the
 * object from the page controller and hold on to it, since the reload replaces the controller
 * while FrontendValues goes on naming the same match. A CountingObserver set as the engine's input
 * feed before the match begins supplies the seeding and hears the begin and the end. The replay
 * test runs a second engine beside the game's, each with its own frontend values.
 */
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The match the loading page begins: its kind, seed and first tick, one end told once whatever ends it, the coins it
/// pays, and a replay's match kept in the replay's own game.
/// </summary>
public sealed class MatchRunTests : IDisposable
{
    private readonly FrontEndWorld world = new();

    public void Dispose() => world.Dispose();

    // An input feed that leaves the input as it is and counts what the match tells it.
    private sealed class CountingObserver(bool drawsSeed, int? recordedSeed) : IInputFeed, IMatchObserver
    {
        public readonly List<MatchRun> Began = [];
        /// <summary>
        /// The flag tells the two endings apart: false when a page ended the match, true when
        /// leaving the scene did.
        /// </summary>
        public readonly List<(MatchRun Match, bool SceneUnloading)> Ended = [];

        /// <summary>
        /// With this set and no recorded seed, the match draws its seed from the game's random
        /// stream.
        /// </summary>
        public bool DrawsSeed => drawsSeed;

        /// <summary>
        /// A value here becomes the match's seed unchanged, as 77 does in the seeding rows.
        /// </summary>
        public int? RecordedSeed => recordedSeed;

        public void Feed(InputFrame frame, Engine engine)
        {
        }

        public void MatchBegan(MatchRun match) => Began.Add(match);

        public void MatchEnded(MatchRun match, bool sceneUnloading) => Ended.Add((match, sceneUnloading));
    }

    private void Begin(MatchKind kind)
    {
        if (kind == MatchKind.Challenge) world.Ui.PlayChallenge();
        else world.Ui.PlayGame(false);
    }

    public static TheoryData<MatchKind, bool, int?> Seeding => new()
    {
        { MatchKind.Standard, false, null },   // nothing observes: the game stream goes on untouched
        { MatchKind.Standard, true, null },    // a recorder: a seed drawn from the stream
        { MatchKind.Challenge, false, 77 },    // a replay: the recorded seed
        { MatchKind.Challenge, true, null },
    };

    [Theory]
    [MemberData(nameof(Seeding))]
    public void The_loading_page_begins_a_match_with_its_kind_seed_and_first_tick(MatchKind kind, bool draws, int? recorded)
    {
        // The row that neither draws nor replays gets no feed at all, and its match must have a
        // null seed.
        CountingObserver? observer = draws || recorded is not null ? new CountingObserver(draws, recorded) : null;
        world.Host.Engine.InputFeed = observer;
        // Moves the clock on, so that FirstTick and StartedAt are compared with values later than
        // the world's own start.
        world.Host.Step(3);
        // Tick and time are read before Begin and must equal the match's own: the match is made
        // within the call, with no tick in between.
        long tick = world.Host.Engine.TickCount;
        double now = world.Host.Now;
        Assert.Null(world.Ui.Match);
        Assert.False(world.Ui.MatchRequested);

        Begin(kind);

        MatchRun match = Assert.IsType<MatchRun>(world.Ui.Match);
        Assert.True(world.Ui.MatchRequested);
        Assert.Same(match, FrontendValues.Current.Match);
        Assert.Equal(kind, match.Kind);
        Assert.Equal(tick, match.FirstTick);
        Assert.Equal(now, match.StartedAt);
        Assert.False(match.Ended);
        Assert.Null(match.EndTick);
        Assert.Null(match.EndedAt);
        Assert.Equal(0, match.Payout);
        if (observer is null) Assert.Null(match.Seed);
        else if (recorded is int r) Assert.Equal(r, match.Seed);
        else Assert.InRange(match.Seed ?? -1, 0, int.MaxValue - 1);
        if (observer is not null) Assert.Same(match, Assert.Single(observer.Began));
        Assert.True(world.WaitForMatch());
        // StartedAt belongs to the loading page; PlayStartedAt is filled in by the time the arena
        // is shown.
        Assert.NotNull(match.PlayStartedAt);
    }

    // A match ended by its game-over page and left by Retry, or left for the main page without one.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_match_ended_twice_tells_its_observer_once(bool lost)
    {
        var observer = new CountingObserver(drawsSeed: true, recordedSeed: null);
        world.Host.Engine.InputFeed = observer;
        world.Ui.PlayGame(false);
        MatchRun match = world.Ui.Match!;
        Assert.True(world.WaitForMatch());
        if (lost)
        {
            world.LoseMatch(3);
            long endTick = match.EndTick ?? -1;
            Assert.True(match.Ended);
            // Showing the page again is a second attempt to end the match; the end tick must stay
            // that of the first.
            world.Ui.ShowPage(UIHandler.GameOverPage);
            Assert.Equal(endTick, match.EndTick);
            // An ended match still has its scene while the game-over page is up; SceneLeft turns
            // true only with the reload.
            Assert.False(match.SceneLeft);
            world.RetryAndReload();
        }
        else
        {
            world.Host.RunFor(1);
            world.Ui.LeaveMatch();
            world.Host.Step(2);
        }

        Assert.True(match.Ended);
        Assert.True(match.SceneLeft);
        // After a loss the reload must not report another end, so the single entry carries false;
        // a match left without a page is ended by the unloading itself and carries true.
        Assert.Equal((match, !lost), Assert.Single(observer.Ended));
        Assert.Single(observer.Began);
        Assert.False(world.Ui.MatchRequested, "the new scene's page controller has begun no match");
        // The last match stays known after the reload, although the new page controller has begun
        // none.
        Assert.Same(match, FrontendValues.Current.Match);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(1_500_000_000)] // twice the score held within the wallet's range
    public void A_lost_match_pays_twice_its_score_into_the_store_once(int score)
    {
        world.Ui.PlayGame(false);
        MatchRun match = world.Ui.Match!;
        Assert.True(world.WaitForMatch());
        world.LoseMatch(score);
        // Multiplies as long before capping: 1,500,000,000 doubled is 3,000,000,000, past the int
        // range, so 2,147,483,647 is paid.
        int coins = (int)Math.Min(2L * score, int.MaxValue);
        Assert.Equal(coins, match.Payout);
        // The match's length counts from the start of play, so time on the loading page is left
        // out.
        Assert.Equal(match.EndedAt - match.PlayStartedAt, world.Ui.MatchSeconds);
        // Time on the page and then the reload give a second payment the chance to happen; the
        // wallet and the single AddCoins line below rule it out.
        world.Host.RunFor(2);
        world.RetryAndReload();
        Assert.Equal(coins, StoreManager.GetCoins());
        Assert.Equal(coins, match.Payout);
        Assert.Single(world.Host.Log!.ErrorLines, l => l.Contains("-->> AddCoins " + coins, StringComparison.Ordinal));
    }

    [Fact]
    public void Coins_of_a_death_with_no_match_begun_go_straight_to_the_store()
    {
        Assert.Null(FrontendValues.Current.Match);
        // With no match to carry a payout, the 12 coins must reach the wallet as given, and no
        // match may be made for them.
        StoreManager.PayMatchCoins(12, false);
        Assert.Equal(12, StoreManager.GetCoins());
        Assert.Null(FrontendValues.Current.Match);
    }

    [Fact]
    public void A_replay_s_match_is_its_own_and_leaves_the_game_s_as_it_was()
    {
        string folder = Directory.CreateTempSubdirectory("ferrox-matchrun-").FullName;
        try
        {
            // The recorder has to exist before the match begins, to hear its begin and take its
            // seed. Being declared inside the try, it is disposed before the folder is deleted.
            using var recorder = new MatchRecorder(world.Host.Engine, folder);
            world.Ui.PlayGame(false);
            MatchRun match = world.Ui.Match!;
            Assert.True(world.WaitForMatch());
            world.Host.RunFor(2);
            world.Ui.LeaveMatch();
            world.Host.Step(2);
            MatchRecording rec = Assert.IsType<MatchRecording>(recorder.LastRecording);
            Assert.Equal(match.Seed, rec.MatchSeed);
            Assert.Equal(match.FirstTick, rec.FirstTick);
            Assert.Equal(match.Kind, rec.Kind);

            Engine game = world.Host.Engine;
            MatchRun? replayed;
            using (ReplaySession replay = ReplaySession.Start(rec))
            {
                Assert.True(replay.RunToEnd());
                // Read while the session is still open, and by engine, as the replay's match lives
                // in the replay engine's values.
                replayed = FrontendValues.Of(replay.Engine).Match;
            }

            // Makes the game's engine current again after the replay, since UIHandler.Instance
            // below is looked up in the current game.
            game.MakeCurrent();
            Assert.NotNull(replayed);
            Assert.NotSame(match, replayed);
            Assert.Equal(rec.MatchSeed, replayed.Seed);
            Assert.Equal(rec.Kind, replayed.Kind);
            Assert.Equal(rec.FirstTick, replayed.FirstTick);
            Assert.Same(match, FrontendValues.Of(game).Match);
            Assert.Same(world.Ui, UIHandler.Instance);
            Assert.False(world.Ui.MatchRequested, "the game's page controller after the match was left");
            // Waits for the recording to be written, so that the folder is not deleted under a
            // write still going on.
            Assert.True(recorder.WaitForWrites());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
