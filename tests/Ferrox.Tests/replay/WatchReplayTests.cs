using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;
using Ferrox.Replay;
using Ferrox.Services;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Replay;

/// <summary>
/// "Watch replay" on the game-over page, stepped the way the window does it: the host asks the game's engine which
/// engine to show before each frame, ticks that one, and goes back when the viewer leaves.
/// </summary>
public sealed class WatchReplayTests : WatchReplayWorld
{
    [Fact]
    public void The_match_just_lost_plays_again_to_its_hash_and_leaving_gives_back_the_game_over_page_as_it_was()
    {
        Engine game = world.Host.Engine;
        Button watch = LoseAMatch();
        UIHandler ui = world.Ui;
        int coins = StoreManager.GetCoins();
        int plays = GameManager.playsCount;
        FrontendValues state = FrontendValues.Current;
        IReadOnlyList<(string Name, int Value)> plain = ClassWideValues.Plain();

        watch.Click();
        Engine replay = game.Showing();
        Assert.NotSame(game, replay);
        ReplayViewer viewer = Viewer(replay);
        var replayLog = new CaptureLogSink();
        replay.AddLogSink(replayLog);
        for (long i = 0; i < recorder.LastRecording!.Ticks + 10 && !viewer.Hold.Finished; i++) replay.Tick();
        Assert.True(viewer.Hold.Finished, "the replay did not reach its end");

        // The replay's game registered its own page controller and player in values of its own; the game's still
        // name the game's.
        Assert.NotSame(state, FrontendValues.Of(replay));
        Assert.NotSame(ui, ServiceValues.Of(replay).Pages);
        Assert.NotSame(MatchValues.Of(game), MatchValues.Of(replay));
        Assert.Same(ui, ServiceValues.Of(game).Pages);
        // Its death's payout went to its own wallet: the game's heard nothing of it.
        Assert.NotSame(ServiceValues.Of(game).Wallet, ServiceValues.Of(replay).Wallet);
        Assert.Equal(coins, ServiceValues.Of(game).Wallet.TotalCoins);
        ulong endHash = StateHash.Of(replay.Scene);
        Assert.Equal(recorder.LastRecording!.EndHash, endHash);

        // The death's payout, as the match logged it, and as the replay logs it: its own, credited to nothing real.
        string paid = Assert.Single(world.Host.Log!.ErrorLines, l => l.Contains("AddCoins", StringComparison.Ordinal));
        Assert.StartsWith("-->> AddCoins ", paid);
        Assert.Equal(["Replay: " + paid], replayLog.ErrorLines.Where(l => l.Contains("AddCoins", StringComparison.Ordinal)));

        // Held on its last tick until the viewer leaves; the game's engine has not moved meanwhile.
        double end = replay.Now;
        replay.Tick();
        Assert.Equal(end, replay.Now);
        viewer.Leave();
        Assert.Same(game, game.Showing());
        Assert.Same(game, Engine.Current);
        Assert.Same(ui, UIHandler.Instance);
        Assert.Equal(UIHandler.GameOverPage, ui.currentPage);
        Assert.Equal(coins, StoreManager.GetCoins());
        Assert.Equal(plays, GameManager.playsCount);
        Assert.Same(state, FrontendValues.Current);
        Assert.Equal(plain, ClassWideValues.Plain());

        // The game goes on from the page: Retry reloads into a fresh main page, and nothing was recorded from the replay.
        world.Press("GameOverPage/Panel/Retry");
        Assert.True(world.Host.RunUntil(() => UIHandler.Instance is { currentPage: UIHandler.MainPage } u && !ReferenceEquals(u, ui), 10.0));
        Assert.True(recorder.WaitForWrites());
        Assert.Equal(1, recorder.Written);
    }

    // The slide is drawn from the visual stream, which the play request restarts from the match seed, live and replayed.
    [Fact]
    public void A_replay_s_loading_page_shows_the_slide_the_match_showed()
    {
        Engine game = world.Host.Engine;
        HeadlessHost host = world.Host;
        for (int match = 0; match < 4; match++)
        {
            Assert.True(host.RunUntil(() => UIHandler.Instance is { currentPage: UIHandler.MainPage }, 10.0));
            world.Press(match % 2 == 0 ? "MainPage/CrowdedArena" : "MainPage/ClassicArena");
            host.RunFor(0.5);
            int live = ShownSlide(UIHandler.Instance!);
            UIHandler.Instance!.LeaveMatch();
            host.Step();
            MatchRecording rec = recorder.LastRecording!;
            int slides = UIHandler.Instance!.loadingSlides.Length;
            Assert.Equal(new RandomStream(Engine.VisualSeedFor(rec.MatchSeed)).Range(0, slides), live);

            Assert.True(ReplayTheater.Watch(game, rec));
            Engine replay = game.Showing();
            UIHandler replayed = replay.Scene.Roots.Single(r => r.name == "UIHandler").GetComponent<UIHandler>()!;
            for (int i = 0; i < 30; i++) replay.Tick();
            Assert.Equal(UIHandler.LoadingPage, replayed.currentPage);
            Assert.Equal(live, ShownSlide(replayed));
            Viewer(replay).Leave();
            Assert.Same(game, game.Showing());
        }
    }

    [Fact]
    public void A_match_left_for_the_main_page_replays_to_its_end_with_the_panel_to_leave_by()
    {
        Engine game = world.Host.Engine;
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.Host.RunFor(1);
        // At the keys and the mouse, so the replay leaves the same way: Escape, then a click on "Leave match".
        world.Host.Input.Press(Key.Escape);
        world.Host.Step();
        world.Host.Input.Release(Key.Escape);
        var leave = UILayout.RectOf(world.Object("UIHandler/DialogCanvas/PauseOverlay/Panel/Leave")).center;
        world.Host.Input.PointerPosition = new System.Numerics.Vector2(leave.X, UILayout.ScreenCanvasSize.Y - leave.Y);
        world.Host.Input.PointerHeld = true;
        world.Host.Step();
        world.Host.Input.PointerHeld = false;
        world.Host.Step();
        Assert.True(world.Host.RunUntil(() => UIHandler.Instance is { currentPage: UIHandler.MainPage }, 5.0));
        MatchRecording rec = recorder.LastRecording!;
        Assert.NotEmpty(rec.Pauses);
        var overs = new List<bool>();
        Assert.True(ReplayTheater.Watch(game, rec, session => overs.Add(session.Matches)));
        Engine replay = game.Showing();
        for (long i = 0; i < rec.Ticks + 10; i++) replay.Tick();
        // Over once, with the hash the match was left with (taken as its scene began to unload).
        Assert.Equal([true], overs);
        ReplayViewer viewer = Viewer(replay);
        Assert.True(viewer.Hold.Finished);
        Assert.True(viewer.MovedAside);
        viewer.Leave();
        Assert.Same(game, game.Showing());
    }

    private static int ShownSlide(UIHandler ui) => Array.FindIndex(ui.loadingSlides, s => s.activeSelf);

    [Fact]
    public void A_second_request_while_a_replay_is_on_its_way_is_refused()
    {
        LoseAMatch();
        Assert.True(ReplayTheater.Watch(world.Host.Engine, recorder.LastRecording!));
        Assert.False(ReplayTheater.Watch(world.Host.Engine, recorder.LastRecording!));
    }
}
