namespace Ferrox.Platform.Core;

/// <summary>
/// Sees every tick's input right after the engine takes it from the host (step 1), before the widgets take the pointer.
/// A match recorder reads the frame; a replay overwrites it with the recorded one. Called once per <see cref="Engine.Tick"/>,
/// paused ticks included, on the main thread.
/// </summary>
public interface IInputFeed
{
    /// <param name="frame">The tick's input; the feed may change it, and the game then sees the change.</param>
    /// <param name="engine">The engine running the tick.</param>
    void Feed(InputFrame frame, Engine engine);
}
