using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// The page controller's two calls to the current engine's match observer (if its input feed is one), and what the
/// front end asks of that feed: whether it plays a recording, and the last match's recording to watch again.
/// </summary>
public static class MatchHooks
{
    /// <summary>Called by the page controller as the loading page begins.</summary>
    public static void PlayRequested(UIHandler ui, MatchKind kind) => Observer()?.PlayRequested(ui, kind);

    /// <summary>Called by the page controller when a requested match ends (its last page, or the scene unloading).</summary>
    public static void MatchEnded(UIHandler ui, bool sceneUnloading)
    {
        if (ui.MatchRequested) Observer()?.MatchEnded(ui, sceneUnloading);
    }

    /// <summary>True when the current engine plays a recording (a replay's input): nothing it credits is real.</summary>
    public static bool InReplay => Observer() is { PlaysRecording: true };

    /// <summary>The current engine's keeper of the last match's recording, if its input feed is one.</summary>
    public static IReplayShelf? Shelf => Engine.HasCurrent ? Engine.Current.InputFeed as IReplayShelf : null;

    private static IMatchObserver? Observer() => Engine.HasCurrent ? Engine.Current.InputFeed as IMatchObserver : null;
}
