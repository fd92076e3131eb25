using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Replay;

/// <summary>
/// Shows a recorded match in the window in place of the game: a replay session on an engine of its own, held by a
/// <see cref="ReplayHold"/> for the viewer's pause, with the <see cref="ReplayViewer"/> strip on top. The game's engine
/// waits as it stood (the game-over page, or the main page at start-up); the replay's engine has its own class-wide
/// values (<see cref="ClassWideValues"/>) and touches none of the game's, so the game goes on exactly where it was left.
/// </summary>
public static class ReplayTheater
{
    /// <summary>
    /// Asks the host of <paramref name="game"/> to show <paramref name="recording"/> from its next frame.
    /// <paramref name="over"/> runs once the last recorded tick has played (the replay holds on it until the viewer
    /// leaves). False when a replay is already on its way or showing.
    /// </summary>
    public static bool Watch(Engine game, MatchRecording recording, Action<ReplaySession>? over = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(recording);
        ReplaySession? session = null;
        bool asked = game.ShowGuest(
            () =>
            {
                session = ReplaySession.Start(recording);
                var hold = new ReplayHold(session, recording.Ticks, recording.Pauses);
                session.Engine.InputFeed = hold;
                ReplaySession opened = session;
                ReplayViewer.AddTo(hold, TitleOf(recording), () => over?.Invoke(opened));
                Log.Info("Watching a replay: " + recording.Ticks + " ticks, seed " + recording.MatchSeed);
                return session.Engine;
            },
            () =>
            {
                session?.Dispose();
                Log.Info("Left the replay");
            });
        if (!asked) Log.Info("A replay is already showing");
        return asked;
    }

    /// <summary>What the strip calls the match: its kind and its length of play (paused time left out), "Crowded Arena · 02:41".</summary>
    public static string TitleOf(MatchRecording recording)
    {
        string kind = recording.Kind switch
        {
            MatchKind.Challenge => "Challenge",
            MatchKind.Boosted => "Boosted start",
            _ => OnlineOf(recording) ? "Crowded Arena" : "Classic Arena",
        };
        return kind + " · " + ReplayViewer.Clock(recording.PlayTicks * recording.TickLength);
    }

    private static bool OnlineOf(MatchRecording recording) =>
        recording.ClassWide.Any(v => v.Name == "GameManager.isOnline" && v.Value != 0);

    /// <summary>The one line a finished replay prints: <c>replay ticks=N hash=0x… recorded=0x… match=yes|no</c>.</summary>
    public static string SummaryOf(ReplaySession session) =>
        "replay ticks=" + session.TicksPlayed + " hash=" + StateHash.Format(session.Hash) + " recorded="
        + StateHash.Format(session.Recording.EndHash) + " match=" + (session.Matches ? "yes" : "no");
}
