using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// What the game-over page's "Watch replay" asks of the engine's input feed when the feed keeps the recording of the
/// last match played (the match recorder); <see cref="MatchHooks.Shelf"/> finds it there.
/// </summary>
public interface IReplayShelf
{
    /// <summary>The last match's recording is complete: false while a match is being recorded and before the first.</summary>
    bool HasLastMatch { get; }

    /// <summary>Shows the last match again on <paramref name="engine"/>, in place of its page, until the viewer leaves.</summary>
    void WatchLastMatch(Engine engine);
}
