using Ferrox.Frontend;
using Ferrox.Platform;

namespace Ferrox.Replay;

/// <summary>The page controller's two calls to the current engine's match observer (if its input feed is one).</summary>
public static class MatchHooks
{
    /// <summary>Called by the page controller as the loading page begins.</summary>
    public static void PlayRequested(UIHandler ui, MatchKind kind) => Observer()?.PlayRequested(ui, kind);

    /// <summary>Called by the page controller when a requested match ends (its last page, or the scene unloading).</summary>
    public static void MatchEnded(UIHandler ui, bool sceneUnloading)
    {
        if (ui.MatchRequested) Observer()?.MatchEnded(ui, sceneUnloading);
    }

    private static IMatchObserver? Observer() => Engine.HasCurrent ? Engine.Current.InputFeed as IMatchObserver : null;
}
