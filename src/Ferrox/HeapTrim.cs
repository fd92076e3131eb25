using System.Runtime;
using Ferrox.Platform.Core;

namespace Ferrox;

/// <summary>
/// Hands the memory a scene load leaves behind back to the system. A load ends a whole scene (a match's tanks,
/// bullets, pages and physics world, tens of megabytes once a long match has run) and the start paints and
/// synthesises into large buffers that are garbage once made; the collector would otherwise carry them, and the gaps
/// they leave in the large-object heap, for a long time. So, once per load of the game scene (told by its new page
/// controller, <see cref="UIHandler.Instance"/>), when the scene has run for
/// <see cref="SettleSeconds"/> of game time, the start's work is done and no match is on screen (a main, shop or
/// loading page), one full compacting collection runs and gives back what it freed: a pause of some milliseconds on a
/// page that does not move, never during play. The native heap's free pages go back with it (<see cref="NativeHeap.Trim"/>).
/// Called by the hosts after each frame's ticks. The window's start adds one more, as soon as the pictures it paints ahead on workers are done
/// (<see cref="CollectAfter"/>): they leave some 20 MB of scratch canvases behind in the large-object heap, which would
/// otherwise still be held while the first frame's textures arrive and the sounds are made, the start's highest point
/// (a pause of a few milliseconds, on a worker, before or just after the first frame).
/// </summary>
public sealed class HeapTrim
{
    /// <summary>
    /// Game seconds a freshly loaded scene runs before the collection. Short on purpose: at the window's start the
    /// collector holds some 30 MB of the painting's scratch from before the first frame, and the sooner it goes (here as
    /// soon as the sounds are made, about half a second after the first frame) the less of it is still there when the
    /// first textures and their mipmaps arrive; two seconds let the two add up into the start's peak (about 20 MB more).
    /// </summary>
    public const double SettleSeconds = 0.5;

    // The page controller of the game scene last seen (each load of the game scene makes its own), and whether the
    // collection has followed its load. A flag, not the controller the collection followed: holding on to that one
    // would keep the whole previous scene alive through the next match when that match shows straight after its load.
    private UIHandler? _loaded;
    private double _loadedAt;
    private bool _trimmedLoaded;

    private int _collections;

    /// <summary>Collections run so far.</summary>
    public int Collections => Volatile.Read(ref _collections);

    /// <summary>
    /// Runs the collection when it is due: true when it ran. <paramref name="matchShowing"/> holds it back while a
    /// match is on screen; <paramref name="startDone"/> while the start's sounds and pictures are still being made.
    /// </summary>
    public bool AfterFrame(Engine engine, bool matchShowing, bool startDone)
    {
        UIHandler? pages = UIHandler.Instance;
        if (!ReferenceEquals(pages, _loaded))
        {
            _loaded = pages;
            _loadedAt = engine.Now;
            _trimmedLoaded = false;
        }

        if (_loaded is null || _trimmedLoaded || engine.Now - _loadedAt < SettleSeconds - 1e-9 || matchShowing || !startDone) return false;
        _trimmedLoaded = true;
        CollectNow();
        return true;
    }

    /// <summary>
    /// One full compacting collection once <paramref name="painting"/> has ended (on the thread pool); the task returned
    /// ends after it.
    /// </summary>
    public Task CollectAfter(Task painting) =>
        painting.ContinueWith(_ => CollectNow(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>One full compacting collection now, on the calling thread (any thread), the native heap's free pages after it.</summary>
    public void CollectNow()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        Interlocked.Increment(ref _collections);
    }
}
