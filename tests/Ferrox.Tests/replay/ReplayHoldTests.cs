using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Tests.Replay;

/// <summary>
/// Holding a replay (the viewer's pause) must not shift it: the same recorded frames reach the same ticks, and the
/// game's own pause (recorded, from the pause overlay) is as it was once the hold ends.
/// </summary>
public sealed class ReplayHoldTests
{
    private const int Length = 120;

    [Theory]
    [InlineData(-1, 0)]    // watched straight through
    [InlineData(10, 25)]   // held before the game's own pause
    [InlineData(45, 30)]   // held while the recorded game is paused (ticks 40..59)
    [InlineData(100, 1)]
    public void A_hold_anywhere_leaves_the_end_state_as_watching_straight_through(int holdAt, int holdTicks)
    {
        (double x, long ticks, float lastDraw, bool paused) straight = Play(-1, 0);
        (double x, long ticks, float lastDraw, bool paused) held = Play(holdAt, holdTicks);
        Assert.Equal(straight, held);
        Assert.False(straight.paused);
    }

    [Fact]
    public void A_hold_during_the_recorded_pause_gives_the_pause_back_when_it_ends()
    {
        var engine = new Engine(seed: 3);
        var hold = new ReplayHold(new Tape(Frames()), Length);
        engine.InputFeed = hold;
        new GameObject("mover").AddComponent<Mover>();
        while (hold.Played < 45) engine.Tick();
        Assert.True(engine.Paused);
        hold.HoldAsked = true;
        engine.Tick();
        Assert.True(hold.Holding);
        hold.HoldAsked = false;
        engine.Tick();
        Assert.True(engine.Paused);
        Assert.False(hold.Holding);
    }

    [Fact]
    public void Once_every_recorded_tick_is_played_the_replay_holds_and_time_stands_still()
    {
        var engine = new Engine(seed: 3);
        var hold = new ReplayHold(new Tape(Frames()), Length);
        engine.InputFeed = hold;
        new GameObject("mover").AddComponent<Mover>();
        while (!hold.Finished) engine.Tick();
        double end = engine.Now;
        engine.Tick();
        engine.Tick();
        Assert.True(hold.Holding);
        Assert.Equal(end, engine.Now);
        Assert.Equal(Length, hold.Played);
    }

    // The tape's pause: Escape at tick 40 pauses from tick 41 on, Escape at tick 60 resumes within that tick.
    private static readonly PausedSpan TapePause = new(41, 19);

    [Fact]
    public void A_recorded_pause_plays_at_once_and_the_play_clock_leaves_it_out()
    {
        var engine = new Engine(seed: 3);
        var hold = new ReplayHold(new Tape(Frames()), Length, [TapePause]);
        engine.InputFeed = hold;
        Mover mover = new GameObject("mover").AddComponent<Mover>();
        Assert.Equal(Length - TapePause.Ticks, hold.PlayLength);
        var skipped = new List<(long At, int Ticks)>();
        while (!hold.Finished)
        {
            // As the window steps: a tick a frame, then the pause that comes next.
            engine.Tick();
            if (ReplayHold.SkipPauses(engine) is int n and > 0) skipped.Add((hold.Played, n));
        }

        Assert.Equal([(TapePause.End, (int)TapePause.Ticks)], skipped);
        Assert.Equal(hold.PlayLength, hold.PlayPlayed);
        Assert.Equal(TapePause, hold.LastPause);
        Assert.Equal(Play(-1, 0), (mover.X, engine.TickCount, mover.LastDraw, engine.Paused));
    }

    [Fact]
    public void A_viewer_s_hold_stops_the_skip_and_a_feed_that_is_no_hold_skips_nothing()
    {
        var engine = new Engine(seed: 3);
        var hold = new ReplayHold(new Tape(Frames()), Length, [TapePause]);
        engine.InputFeed = hold;
        new GameObject("mover").AddComponent<Mover>();
        while (hold.Played < TapePause.Start) engine.Tick();
        Assert.True(hold.PauseNext);
        hold.HoldAsked = true;
        Assert.Equal(0, ReplayHold.SkipPauses(engine));
        hold.HoldAsked = false;
        Assert.Equal(5, ReplayHold.SkipPauses(engine, most: 5));
        Assert.Equal(TapePause.Start + 5, hold.Played);

        var plain = new Engine(seed: 3) { InputFeed = new Tape(Frames()) };
        Assert.Equal(0, ReplayHold.SkipPauses(plain));
    }

    private static (double, long, float, bool) Play(int holdAt, int holdTicks)
    {
        var engine = new Engine(seed: 3);
        var hold = new ReplayHold(new Tape(Frames()), Length);
        engine.InputFeed = hold;
        Mover mover = new GameObject("mover").AddComponent<Mover>();
        int heldFor = 0;
        while (!hold.Finished)
        {
            if (hold.Played == holdAt && heldFor < holdTicks)
            {
                hold.HoldAsked = true;
                heldFor++;
            }
            else
            {
                hold.HoldAsked = false;
            }

            engine.Tick();
        }

        return (mover.X, engine.TickCount, mover.LastDraw, engine.Paused);
    }

    // Right held for the first 80 ticks, Escape pressed at ticks 40 and 60 (the game pauses in between).
    private static List<InputFrame> Frames()
    {
        var frames = new List<InputFrame>();
        for (int i = 0; i < Length; i++)
        {
            var f = new InputFrame();
            if (i < 80) f.Held.Add(Key.Right);
            if (i is 40 or 60)
            {
                f.Pressed.Add(Key.Escape);
                f.Held.Add(Key.Escape);
            }

            frames.Add(f);
        }

        return frames;
    }

    private sealed class Tape(List<InputFrame> frames) : IInputFeed
    {
        private int _next;

        public void Feed(InputFrame frame, Engine engine) => frame.CopyFrom(frames[_next++]);
    }

    // Moves right while Right is held, by a random step; Escape pauses and resumes the engine, like the game's overlay.
    private sealed class Mover : Component
    {
        public double X { get; private set; }

        public float LastDraw { get; private set; }

        protected internal override bool UpdateWhilePaused => true;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Engine.Current.Paused = !Engine.Current.Paused;
            if (Engine.Current.Paused) return;
            LastDraw = Rng.value;
            if (Input.GetKey(Key.Right)) X += LastDraw;
        }
    }
}
