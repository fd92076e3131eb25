using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Stands between the engine and a replay's own feed so a viewer can stop the picture without shifting the recording:
/// while held, no recorded frame is used, the game sees no input, and the engine is paused (game time stands still),
/// then the game's own pause comes back as it was. Counts the recorded ticks played, paused ones included. It stands in
/// for the replay's feed to the engine, so it passes the match's calls on to it too.
/// </summary>
public sealed class ReplayHold : IInputFeed, IMatchObserver
{
    private readonly IInputFeed _recording;
    private bool _holding;
    private bool _gamePaused;

    /// <param name="recording">The feed that writes the recorded frames, one per tick.</param>
    /// <param name="length">How many ticks the recording holds.</param>
    public ReplayHold(IInputFeed recording, long length)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
        Length = Math.Max(0, length);
    }

    /// <summary>Ticks the recording holds.</summary>
    public long Length { get; }

    /// <summary>Recorded ticks played so far (0..<see cref="Length"/>).</summary>
    public long Played { get; private set; }

    /// <summary>True once every recorded tick has been played: the replay holds from then on.</summary>
    public bool Finished => Played >= Length;

    /// <summary>Set by the viewer: hold the replay from the next tick (or let it go on).</summary>
    public bool HoldAsked { get; set; }

    /// <summary>True while the replay is held (the viewer asked, or the recording is over).</summary>
    public bool Holding => _holding;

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

        Played++;
        _recording.Feed(frame, engine);
    }

    public void PlayRequested(UIHandler ui, MatchKind kind) => (_recording as IMatchObserver)?.PlayRequested(ui, kind);

    public void MatchEnded(UIHandler ui, bool sceneUnloading) => (_recording as IMatchObserver)?.MatchEnded(ui, sceneUnloading);
}
