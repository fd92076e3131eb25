using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Replay;

namespace Ferrox.Tests.Replay;

/// <summary>
/// The long "Watch replay" cases: whole matches watched with the viewer's pause and double speed, and a match paused
/// while it was played (a class of their own, so they run beside the short ones).
/// </summary>
public sealed class WatchReplaySoakTests : WatchReplayWorld
{
    [Trait(TestCategory.Key, TestCategory.Soak)]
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
    [Trait(TestCategory.Key, TestCategory.Soak)]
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
}
