using System.Collections.Concurrent;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>
/// One engine's queue of work handed to its main thread by other threads (web request completions, an ad's reward
/// event). Drained once per tick, in step 2 of <see cref="Engine.Tick"/>. Work that starts on the main thread and
/// finishes on a thread the execution context may not reach keeps the queue it was started with
/// (<see cref="MainThread.Queue"/>), so it lands in the engine that started it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Safe from any thread. The action runs on the engine's main thread at its next tick.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Actions posted and not yet run.</summary>
    public int Count => _queue.Count;

    /// <summary>Runs everything posted so far (the engine's tick only); a throwing action is logged and the rest run.</summary>
    internal void Drain()
    {
        while (_queue.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread callback");
            }
        }
    }
}
