using Ferrox.Platform;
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
        for (long i = 0; i < recorder.LastRecording!.Ticks + 10 && !viewer.Hold.Finished; i++) replay.Tick();
        Assert.True(viewer.Hold.Finished, "the replay did not reach its end");
        ulong endHash = StateHash.Of(replay.Scene);
        Assert.Equal(recorder.LastRecording!.EndHash, endHash);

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

    [Fact]
    public void A_second_request_while_a_replay_is_on_its_way_is_refused()
    {
        LoseAMatch();
        Assert.True(ReplayTheater.Watch(world.Host.Engine, recorder.LastRecording!));
        Assert.False(ReplayTheater.Watch(world.Host.Engine, recorder.LastRecording!));
    }

    // A crowded match played at the keys until the tank is destroyed: the death comes from the game itself, so the
    // recording holds everything that led to it. The button is usable once the recording is complete.
    private Button LoseAMatch()
    {
        world.Press("MainPage/CrowdedArena");
        Assert.True(world.WaitForMatch());
        // The window turns W A S D (or a gamepad's stick) into the drive direction of the tick's input.
        System.Numerics.Vector2[] drives = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-0.6f, 0.8f)];
        HeadlessHost host = world.Host;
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

    private static ReplayViewer Viewer(Engine replay) =>
        replay.Scene.Roots.Single(r => r.name == "ReplayViewer").GetComponent<ReplayViewer>()!;
}
