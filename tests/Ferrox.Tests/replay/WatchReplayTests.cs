using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;
using Ferrox.Replay;
using Ferrox.Scenes;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Replay;

/// <summary>
/// "Watch replay" on the game-over page, stepped the way the window does it: the host asks the game's engine which
/// engine to show before each frame, ticks that one, and goes back when the viewer leaves.
/// </summary>
public sealed class WatchReplayTests : IDisposable
{
    private readonly FrontEndWorld world = new();
    private readonly string folder = Directory.CreateTempSubdirectory("ferrox-watch-").FullName;
    private readonly MatchRecorder recorder;

    public WatchReplayTests()
    {
        recorder = new MatchRecorder(world.Host.Engine, folder);
    }

    public void Dispose()
    {
        recorder.Dispose();
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_match_just_lost_plays_again_to_its_hash_and_leaving_gives_back_the_game_over_page_as_it_was()
    {
        Engine game = world.Host.Engine;
        Button watch = LoseAMatch();
        UIHandler ui = world.Ui;
        int coins = StoreManager.GetCoins();
        int plays = GameManager.playsCount;

        watch.Click();
        Engine replay = game.Showing();
        Assert.NotSame(game, replay);
        ReplayViewer viewer = Viewer(replay);
        var replayLog = new CaptureLogSink();
        replay.AddLogSink(replayLog);
        for (long i = 0; i < recorder.LastRecording!.Ticks + 10 && !viewer.Hold.Finished; i++) replay.Tick();
        Assert.True(viewer.Hold.Finished, "the replay did not reach its end");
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

        // The game goes on from the page: Retry reloads into a fresh main page, and nothing was recorded from the replay.
        world.Press("GameOverPage/Panel/Retry");
        Assert.True(world.Host.RunUntil(() => UIHandler.Instance is { currentPage: UIHandler.MainPage } u && !ReferenceEquals(u, ui), 10.0));
        Assert.True(recorder.WaitForWrites());
        Assert.Equal(1, recorder.Written);
    }

    [Fact]
    public void Pause_and_double_speed_while_watching_leave_the_end_of_the_replay_unchanged()
    {
        Engine game = world.Host.Engine;
        LoseAMatch().Click();
        Engine replay = game.Showing();
        ReplayViewer viewer = Viewer(replay);
        int tick = 0;
        while (!viewer.Hold.Finished && tick++ < recorder.LastRecording!.Ticks + 100)
        {
            if (tick == 100 || tick == 160) viewer.TogglePause();
            if (tick == 200) viewer.ToggleSpeed();
            replay.Tick();
        }

        Assert.Equal(2, replay.TicksPerStep);
        Assert.Equal(recorder.LastRecording!.EndHash, StateHash.Of(replay.Scene));
        viewer.Leave();
        Assert.Same(game, game.Showing());
    }

    // Stepped as the window does: each frame one tick, then the recorded pause that comes next played at once.
    [Fact]
    public void A_paused_match_replays_without_its_pause_and_the_panel_clears_the_game_over_page_at_the_end()
    {
        Engine game = world.Host.Engine;
        LoseAMatch(pauseAfter: 300, pauseTicks: 1500).Click();
        MatchRecording rec = recorder.LastRecording!;
        PausedSpan pause = Assert.Single(rec.Pauses);
        Assert.InRange(pause.Ticks, 1500, 1502);
        Assert.Equal(rec.Ticks - pause.Ticks, rec.PlayTicks);
        Assert.EndsWith(ReplayViewer.Clock(rec.PlayTicks * rec.TickLength), ReplayTheater.TitleOf(rec));

        Engine replay = game.Showing();
        ReplayViewer viewer = Viewer(replay);
        Label state = Label(replay, "ReplayViewer/Strip/State");
        long frames = 0;
        string? marker = null;
        while (!viewer.Hold.Finished && frames++ < rec.Ticks + 100)
        {
            replay.Tick();
            if (ReplayHold.SkipPauses(replay) > 0) marker = state.text;
        }

        // One frame a tick of play, the pause in a few frames of its own.
        Assert.InRange(frames, rec.PlayTicks, rec.PlayTicks + pause.Ticks / ReplayHold.SkipTicksPerFrame + 2);
        Assert.Equal("paused 0:25", marker);
        Assert.Equal(rec.EndHash, StateHash.Of(replay.Scene));
        replay.Tick();
        Assert.Equal(ReplayViewer.Clock(rec.PlayTicks * rec.TickLength) + " / " + ReplayViewer.Clock(rec.PlayTicks * rec.TickLength),
            Label(replay, "ReplayViewer/Strip/Clock").text);

        // Over: the panel is clear of every button of the page the match ended on.
        Assert.True(viewer.MovedAside);
        CanvasRect strip = UILayout.RectOf(In(replay, "ReplayViewer/Strip"));
        foreach (string button in new[] { "Panel/Retry", "Panel/Shop", "WatchReplay", "Panel", "Wallet", "CoinVideo" })
        {
            CanvasRect b = UILayout.RectOf(In(replay, "UIHandler/Canvas/GameOverPage/" + button));
            bool apart = strip.xMax <= b.x || b.xMax <= strip.x || strip.yMax <= b.y || b.yMax <= strip.y;
            Assert.True(apart, button + " " + b + " is under the replay's panel " + strip);
        }

        viewer.Leave();
        Assert.Same(game, game.Showing());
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

    // A crowded match played at the keys until the tank is destroyed: the death comes from the game itself, so the
    // recording holds everything that led to it. The button is usable once the recording is complete.
    private Button LoseAMatch(long pauseAfter = -1, long pauseTicks = 0)
    {
        world.Press("MainPage/CrowdedArena");
        Assert.True(world.WaitForMatch());
        // The window turns W A S D (or a gamepad's stick) into the drive direction of the tick's input.
        System.Numerics.Vector2[] drives = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-0.6f, 0.8f)];
        HeadlessHost host = world.Host;
        long start = host.Engine.TickCount;
        if (pauseAfter >= 0)
        {
            // The pause key, then as long again with the game paused (game time stands still), then the key again.
            host.RunFor(pauseAfter * host.Engine.TickLength);
            host.Input.Press(Key.P);
            host.Step();
            host.Input.Release(Key.P);
            Assert.True(host.Engine.Paused, "the match did not pause");
            for (long i = 1; i < pauseTicks; i++) host.Step();
            host.Input.Press(Key.P);
            host.Step();
            host.Input.Release(Key.P);
            Assert.False(host.Engine.Paused, "the match did not resume");
        }

        bool lost = host.RunUntil(() =>
        {
            long t = host.Engine.TickCount;
            if (t % 40 == 0) host.Input.Drive = drives[t / 40 % 4];

            if (t % 9 == 0) host.Input.Press(Key.Space);
            if (t % 9 == 5) host.Input.Release(Key.Space);
            return world.Ui.currentPage == UIHandler.GameOverPage;
        }, 600.0);
        Assert.True(lost, "the tank was not destroyed in 10 minutes");
        host.Input.Drive = System.Numerics.Vector2.Zero;
        host.Input.Release(Key.Space);
        Button watch = world.Object("UIHandler/Canvas/GameOverPage/WatchReplay").GetComponent<Button>()!;
        host.Step();
        Assert.True(watch.interactable, "no recording of the match to watch");
        Assert.Equal(ReplayButton.Caption, MenuWidgets.CaptionOf(watch).text);
        return watch;
    }

    private static GameObject In(Engine replay, string path)
    {
        string[] parts = path.Split('/', 2);
        GameObject root = replay.Scene.Roots.Single(r => r.name == parts[0]);
        return root.FindChild(parts[1]) ?? throw new InvalidOperationException("no object at " + path);
    }

    private static Label Label(Engine replay, string path) => In(replay, path).GetComponent<Label>()!;

    private static ReplayViewer Viewer(Engine replay) =>
        replay.Scene.Roots.Single(r => r.name == "ReplayViewer").GetComponent<ReplayViewer>()!;
}
