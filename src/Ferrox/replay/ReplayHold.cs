using Ferrox.Frontend;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>
/// Stands between the engine and a replay's own feed so a viewer can stop the picture without shifting the recording:
/// while held, no recorded frame is used, the game sees no input, and the engine is paused (game time stands still),
/// then the game's own pause comes back as it was. Counts the recorded ticks played, paused ones included. It stands in
/// for the replay's feed to the engine, so it passes the match's calls on to it too.
/// The ticks the recorded match spent paused (<see cref="MatchRecording.Pauses"/>) are for playing at once: after each
/// frame's ticks the window calls <see cref="SkipPauses"/>, which plays on while the next recorded tick is a paused one
/// (up to <see cref="SkipTicksPerFrame"/>), so a pause of minutes passes in a few frames. The play clock
/// (<see cref="PlayPlayed"/> of <see cref="PlayLength"/>) leaves paused ticks out.
/// </summary>
public sealed class ReplayHold : IInputFeed, IMatchObserver
{
    /// <summary>Paused ticks a frame plays at most while a recorded pause is skipped (a minute of pause in six frames).</summary>
    public const int SkipTicksPerFrame = 600;

    private readonly IInputFeed _recording;
    private readonly IReadOnlyList<PausedSpan> _pauses;
    private int _nextPause;
    private bool _holding;
    private bool _gamePaused;

    /// <param name="recording">The feed that writes the recorded frames, one per tick.</param>
    /// <param name="length">How many ticks the recording holds.</param>
    /// <param name="pauses">The recording's paused spans, in order (none: every tick is play).</param>
    public ReplayHold(IInputFeed recording, long length, IReadOnlyList<PausedSpan>? pauses = null)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
        Length = Math.Max(0, length);
        _pauses = pauses ?? [];
        PlayLength = Length - _pauses.Sum(p => p.Ticks);
    }

    /// <summary>The feed that writes the recorded frames.</summary>
    public IInputFeed Inner => _recording;

    /// <summary>Held over a replay's session, the hold plays a recording too.</summary>
    public bool PlaysRecording => _recording is ReplaySession;

    /// <summary>Ticks the recording holds.</summary>
    public long Length { get; }

    /// <summary>Ticks of the recording that were played (not paused): the replay's length as the viewer shows it.</summary>
    public long PlayLength { get; }

    /// <summary>Recorded ticks played so far (0..<see cref="Length"/>).</summary>
    public long Played { get; private set; }

    /// <summary>Recorded play ticks (not paused ones) played so far (0..<see cref="PlayLength"/>).</summary>
    public long PlayPlayed { get; private set; }

    /// <summary>True once every recorded tick has been played: the replay holds from then on.</summary>
    public bool Finished => Played >= Length;

    /// <summary>Set by the viewer: hold the replay from the next tick (or let it go on).</summary>
    public bool HoldAsked { get; set; }

    /// <summary>True while the replay is held (the viewer asked, or the recording is over).</summary>
    public bool Holding => _holding;

    /// <summary>True when the next tick to play is one the recorded match spent paused (and the viewer does not hold).</summary>
    public bool PauseNext
    {
        get
        {
            if (HoldAsked || Finished) return false;
            int i = _nextPause;
            while (i < _pauses.Count && _pauses[i].End <= Played) i++;
            return i < _pauses.Count && _pauses[i].Holds(Played);
        }
    }

    /// <summary>The last recorded pause reached (skipped or being skipped), or null before the first.</summary>
    public PausedSpan? LastPause { get; private set; }

    /// <summary>Play ticks played since <see cref="LastPause"/> ended (0 while it is skipped).</summary>
    public long PlayedSinceLastPause { get; private set; }

    /// <summary>
    /// Plays the ticks of a recorded pause that come next on <paramref name="engine"/>, when a replay's hold feeds it:
    /// until the next recorded tick is play again, the viewer holds, the engine asks to quit, or <paramref name="most"/>
    /// ticks have run. Called by the window between frames' ticks; returns the ticks played.
    /// </summary>
    public static int SkipPauses(Engine engine, int most = SkipTicksPerFrame)
    {
        if (engine.InputFeed is not ReplayHold hold) return 0;
        int n = 0;
        while (n < most && hold.PauseNext && !engine.QuitRequested)
        {
            engine.Tick();
            n++;
        }

        return n;
    }

    public void Feed(InputFrame frame, Engine engine)
    {
        if (HoldAsked || Finished)
        {
            if (!_holding)
            {
                _holding = true;
                _gamePaused = engine.Paused;
                engine.Paused = true;
            }

            frame.Clear();
            return;
        }

        if (_holding)
        {
            _holding = false;
            engine.Paused = _gamePaused;
        }

        Count(Played);
        Played++;
        _recording.Feed(frame, engine);
    }

    public bool DrawsSeed => _recording is IMatchObserver { DrawsSeed: true };

    public int? RecordedSeed => (_recording as IMatchObserver)?.RecordedSeed;

    public void MatchBegan(MatchRun match) => (_recording as IMatchObserver)?.MatchBegan(match);

    public void MatchEnded(MatchRun match, bool sceneUnloading) => (_recording as IMatchObserver)?.MatchEnded(match, sceneUnloading);

    // Recorded tick `index` is about to play: a paused one or one of play.
    private void Count(long index)
    {
        while (_nextPause < _pauses.Count && _pauses[_nextPause].End <= index) _nextPause++;
        bool paused = _nextPause < _pauses.Count && _pauses[_nextPause].Holds(index);
        if (paused)
        {
            PausedSpan span = _pauses[_nextPause];
            LastPause = span;
            PlayedSinceLastPause = 0;
        }
        else
        {
            PlayPlayed++;
            PlayedSinceLastPause++;
        }
    }
}
