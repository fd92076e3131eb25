using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// What the front end asks of the current engine's input feed: whether it plays a recording, and the last match's
/// recording to watch again.
/// </summary>
public static class MatchHooks
{
    /// <summary>True when the current engine plays a recording (a replay's input): nothing it credits is real.</summary>
    public static bool InReplay => Engine.HasCurrent && MatchRun.ObserverOf(Engine.Current) is { PlaysRecording: true };

    /// <summary>The current engine's keeper of the last match's recording, if its input feed is one.</summary>
    public static IReplayShelf? Shelf => Engine.HasCurrent ? Engine.Current.InputFeed as IReplayShelf : null;
}
