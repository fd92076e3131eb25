using System.Collections.Concurrent;

namespace Ferrox.Platform;

/// <summary>
/// The queue through which other threads (web request completions, the ads stand-in's reward event) hand work
/// to the game's one main thread. Drained once per tick, in step 2 of <see cref="Engine.Tick"/>.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    /// <summary>Safe from any thread. The action runs on the main thread at the next tick.</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>Runs everything posted so far; called by the engine only.</summary>
    internal static void Drain()
    {
        while (Queue.TryDequeue(out Action? action))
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

    /// <summary>Drops anything still queued (a new engine in tests starts clean).</summary>
    internal static void Clear() => Queue.Clear();
}
