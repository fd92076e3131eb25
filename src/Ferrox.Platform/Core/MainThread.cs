using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>
/// The way other threads (web request completions, the ads stand-in's reward event) hand work to the game's one main
/// thread: the current engine's <see cref="MainThreadQueue"/>, drained once per tick, in step 2 of
/// <see cref="Engine.Tick"/>. The current engine flows with the execution context, so a worker the main thread started
/// posts to the engine that started it.
/// </summary>
public static class MainThread
{
    /// <summary>
    /// Safe from any thread. The action runs on the main thread at the current engine's next tick. With no engine in
    /// this flow of execution (a thread started with the context suppressed) the action is dropped and an error logged.
    /// </summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Engine.CurrentOrNull is Engine engine)
        {
            engine.MainQueue.Post(action);
            return;
        }

        Log.Error("Main-thread work posted with no engine in this flow of execution was dropped");
    }

    /// <summary>
    /// The current engine's queue. Work that may finish where the execution context does not reach (a callback of a
    /// library's own thread) takes it on the main thread when it starts and posts to it.
    /// </summary>
    public static MainThreadQueue Queue => Engine.Current.MainQueue;
}
