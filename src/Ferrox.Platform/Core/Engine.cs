using System.Numerics;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Net;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Routines;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;

namespace Ferrox.Platform.Core;

/// <summary>
/// The simulation: one scene, its objects, and the fixed tick that drives them. Everything runs on one thread.
/// Hosts (the desktop window, the headless test host, the benchmark) create an engine and call <see cref="Tick"/>.
/// The engine owns what its game reads through the static front doors (<see cref="Input"/>, <see cref="Rng"/>,
/// <see cref="MainThread"/>, <see cref="SceneManager"/>, <see cref="UIPointer"/>, <see cref="Time"/>, <see cref="Prefs"/>,
/// <see cref="Log"/>): they forward to <see cref="Current"/>, which belongs to a flow of execution, so two engines on two
/// threads (parallel tests) never see each other's state.
/// </summary>
public sealed partial class Engine
{
    // Per flow of execution: worker tasks and threads started from a flow carry its engine with their execution context.
    private static readonly AsyncLocal<Engine?> CurrentSlot = new();

    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _updateOrder = [];

    // The update order's slots whose components are on active objects (kept by ActivityChanged).
    private readonly LiveSlots _liveSlots = new();

    // Roots made since the update order was last laid out or patched, in creation order (see PatchUpdateOrder).
    private readonly List<GameObject> _newRoots = [];

    // Updating components destroyed since the update order was last compacted: a bound from above of its dead entries.
    private int _destroyedSinceCompaction;

    // Put in the update order where a revived object's components were (see Revive): skipped, then compacted away.
    private readonly Component _vacated = new VacatedSlot();

    // Dead entries the update order may hold however short it is.
    private const int CompactionFloor = 64;
    private readonly List<(GameObject Obj, double Due, Action<GameObject>? Retired)> _pendingDestroy = [];
    private readonly List<GameObject> _builtInScope = [];
    private readonly List<Component> _lateInBuild = [];

    // Reused lists for activation, deactivation, destruction and the end of a build (see ScratchLists).
    private readonly ScratchLists<GameObject> _objectScratch = new();
    private readonly ScratchLists<Component> _componentScratch = new();
    private int _buildDepth;
    private bool _hierarchyDirty = true;
    private int? _pendingLoad;
    private bool _inTick;
    private bool _pointerWasHeld;
    private Vector2 _screenCanvasSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>
    /// Seconds within which a due time counts as reached. Tick times are whole multiples of the tick length, so a
    /// wait of 0.3 s at 60 Hz ends on its 18th tick however the sum rounds. Timed calls, routine waits, tweens,
    /// delayed destruction and sounds all judge "due" with it, so they agree on which tick a moment falls in.
    /// </summary>
    internal const double TimeTolerance = 1e-6;

    /// <param name="tickLength">Seconds per tick.</param>
    /// <param name="seed">Seed of the game's random stream; the visual stream takes one derived from it. Without one
    /// both start from the clock.</param>
    /// <param name="firstTick">The tick count the engine starts at (a replay starts where its match started, so game
    /// time reads the same as it did).</param>
    public Engine(double tickLength = 1.0 / 60.0, int? seed = null, long firstTick = 0)
    {
        if (tickLength <= 0) throw new ArgumentOutOfRangeException(nameof(tickLength));
        if (firstTick < 0) throw new ArgumentOutOfRangeException(nameof(firstTick));
        TickLength = tickLength;
        TickCount = firstTick;
        int gameSeed = seed ?? Environment.TickCount;
        Random = new RandomStream(gameSeed);
        VisualRandom = new RandomStream(VisualSeedFor(gameSeed));
        Scene = new Scene(-1, "");
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCallRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Pool = new ObjectPool();
        MakeCurrent();
    }

    /// <summary>The visual stream's seed for a game seed: fixed, so screenshots of a seeded run repeat too.</summary>
    public static int VisualSeedFor(int gameSeed) => unchecked(gameSeed * -1640531535 + 0x5EED);

    /// <summary>
    /// The engine that new objects and the static helpers (<see cref="Time"/>, timed calls) belong to in this flow of
    /// execution: the last one created, made current or ticked here (or in the flow that started this one).
    /// </summary>
    public static Engine Current => CurrentSlot.Value ?? throw new InvalidOperationException("no engine has been created in this flow of execution");

    public static bool HasCurrent => CurrentSlot.Value is not null;

    /// <summary>The current engine, or null when this flow of execution has none.</summary>
    internal static Engine? CurrentOrNull => CurrentSlot.Value;

    /// <summary>Tick length in seconds.</summary>
    public double TickLength { get; }

    /// <summary>Game time of the current tick: ticks completed × tick length.</summary>
    public double Now => TickCount * TickLength;

    public long TickCount { get; private set; }

    /// <summary>
    /// The tick a routine or timed call made now belongs to: the running tick, or between ticks the last one run,
    /// so that work started between ticks may run in the very next tick.
    /// </summary>
    internal long CurrentTickId => _inTick ? TickCount : TickCount - 1;

    public Scene Scene { get; private set; }

    /// <summary>What the host has seen of the devices; taken into <see cref="InputFrame"/> each tick.</summary>
    public InputState InputState { get; } = new();

    /// <summary>The input of the running tick (or of the last one, between ticks); what <see cref="Input"/> answers.</summary>
    public InputFrame InputFrame { get; } = new();

    /// <summary>
    /// The host's own input of the running tick, as it was before <see cref="InputFeed"/> saw it: a replay's viewer reads
    /// its keys here while the game reads the recorded frame. The same object as <see cref="InputFrame"/> without a feed.
    /// </summary>
    public InputFrame LiveInput => InputFeed is null ? InputFrame : _liveInput;

    private readonly InputFrame _liveInput = new();

    /// <summary>Sees (a recorder) or replaces (a replay) every tick's input before the game reads it; null for none.</summary>
    public IInputFeed? InputFeed { get; set; }

    /// <summary>
    /// Raised at the very end of every <see cref="Tick"/>, paused ticks included, after game time advanced: the state a
    /// recorder hashes when a match ends, and the moment a replay compares.
    /// </summary>
    public event Action<Engine>? TickEnded;

    /// <summary>The game's random stream (<see cref="Rng"/>): draws that decide a match.</summary>
    public RandomStream Random { get; }

    /// <summary>The visual random stream (<see cref="VisualRng"/>): particles, shake, loading slides.</summary>
    public RandomStream VisualRandom { get; }

    internal RoutineRunner Routines { get; }

    internal TimedCallRunner TimedCalls { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public ObjectPool Pool { get; }

    /// <summary>
    /// True once game code asked the host to close the game (<see cref="RequestQuit"/>). The desktop window closes at
    /// the end of the frame with exit code 0; the headless run stops after the tick.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The keyboard focus of this engine's screen canvases (see <see cref="UIFocus"/>).</summary>
    internal FocusState Focus { get; } = new();

    /// <summary>Work other threads handed to this engine's main thread (<see cref="MainThread"/>), run in step 2 of a tick.</summary>
    public MainThreadQueue MainQueue { get; } = new();

    /// <summary>Who holds the pointer on this engine's widgets (see <see cref="UIPointer"/>).</summary>
    internal PointerRouting Pointer { get; } = new();

    /// <summary>The camera the host draws this engine's world with: the last one enabled (<see cref="Camera.main"/>).</summary>
    internal Camera? MainCamera { get; set; }

    /// <summary>
    /// When set, <see cref="Prefs"/> reads and writes this store instead of the process's one (<see cref="Prefs.Store"/>):
    /// a replay's engine keeps an in-memory store, so watching a match again never touches the wallet on disk. Null (the
    /// default) for the process's store.
    /// </summary>
    public IPreferenceStore? Preferences { get; set; }

    /// <summary>This engine's answer to <see cref="Network.Reachability"/> in place of the interfaces (tests); null for none.</summary>
    public Func<NetworkReachability>? ReachabilityOverride { get; set; }

    /// <summary>This engine's stand-in for starting the URL opener (<see cref="UrlOpener"/>, tests); null for the real one.</summary>
    internal Action<System.Diagnostics.ProcessStartInfo>? UrlLauncher { get; set; }

    /// <summary>
    /// Size of this engine's screen canvases in canvas pixels (<see cref="UILayout.ScreenCanvasSize"/>): the reference
    /// layout until the desktop host sets it from the window each frame.
    /// </summary>
    public Vector2 ScreenCanvasSize
    {
        get => _screenCanvasSize;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "a canvas needs a positive, finite size");
            }

            _screenCanvasSize = value;
        }
    }

    /// <summary>This engine's own log sinks (a headless host's capture): they hear what is logged while it is current.</summary>
    internal LogSinkSet LogSinks { get; } = new([]);

    /// <summary>Adds a sink that hears every line logged in a flow of execution where this engine is current.</summary>
    public void AddLogSink(ILogSink sink) => LogSinks.Add(sink);

    public void RemoveLogSink(ILogSink sink) => LogSinks.Remove(sink);

    /// <summary>Asks the host to close the game (the menu's quit confirmation). Asking again changes nothing.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this engine the current one of this flow of execution (tests that keep two engines).</summary>
    public void MakeCurrent()
    {
        // Setting the slot copies the execution context: skip it when nothing changes, so a tick allocates nothing.
        if (!ReferenceEquals(CurrentSlot.Value, this)) CurrentSlot.Value = this;
    }

    /// <summary>
    /// One tick of the simulation. The order decides many edge cases, so it is written here once:
    /// 1. input snapshot; 2. main-thread queue; 3. start steps of components activated since the last tick;
    /// 4. frame steps of every active, enabled component, in hierarchy order; 5. routines whose wait is over, then
    /// timed calls that are due, then tweens; 6. physics: one world step, then contact starts and trigger entries
    /// delivered (skipping objects destroyed or deactivated meanwhile); 7. deferred destruction (then a requested
    /// scene load); 8. game time advances.
    /// </summary>
    public void Tick()
    {
        MakeCurrent();
        _inTick = true;
        try
        {
            TickSections? laps = Sections;
            laps?.Begin();
            InputState.TakeInto(InputFrame, ref _pointerWasHeld); // 1
            if (InputFeed is IInputFeed feed)                 //   a recorder sees it, a replay replaces it
            {
                _liveInput.CopyFrom(InputFrame);
                feed.Feed(InputFrame, this);
            }
            UIPointer.Dispatch(this);                         //   widgets take the pointer, the focus keys and typed text
            laps?.Lap(0);
            MainQueue.Drain();                                // 2
            laps?.Lap(1);
            if (Paused)
            {
                TickPaused();
                _inTick = false;
                TickEnded?.Invoke(this);
                return;
            }

            RunStartSteps();                                  // 3
            laps?.Lap(2);
            RunFrameSteps();                                  // 4
            laps?.Lap(3);
            Routines.Step(Now, TickCount);                    // 5
            laps?.Lap(4);
            TimedCalls.Step(Now);
            laps?.Lap(5);
            Tweens.Step(Now);
            laps?.Lap(6);
            Physics.Step((float)TickLength, laps);            // 6 (laps 7 to 10)
            Physics.DeliverEvents();
            laps?.Lap(11);
            RunDeferredDestruction();                         // 7
            if (_pendingLoad is int index)
            {
                _pendingLoad = null;
                LoadNow(index);
            }

            laps?.Lap(12);
        }
        finally
        {
            _inTick = false;
        }

        if (!Paused) TickCount++;                             // 8
        TickEnded?.Invoke(this);
        if (Sections is TickSections ended)
        {
            ended.Lap(13);
            ended.End();
        }
    }

    /// <summary>Times the steps of every tick when set (the benchmark's breakdown); null (the default) for none.</summary>
    public TickSections? Sections { get; set; }

    /// <summary>
    /// True while the game is paused (the pause overlay of a match): a tick then takes the input, lets the widgets take
    /// the pointer, drains the main-thread queue and runs the frame steps of components that
    /// <see cref="Component.UpdateWhilePaused"/>; nothing else runs and game time stands still. A scene load clears it.
    /// </summary>
    public bool Paused { get; set; }

    private void TickPaused()
    {
        RunFrameSteps(pausedOnly: true);
        if (_pendingLoad is int index)
        {
            _pendingLoad = null;
            LoadNow(index);
        }
    }

    // ---- steps 3 and 4 ----

    internal void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    private void RunStartSteps()
    {
        // Start steps may activate more objects; those start in this same pass, before any frame step.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Component c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.isActiveAndEnabled) continue;
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e, c + " start step");
            }
        }

        _startQueue.Clear();
    }

    private void RunFrameSteps(bool pausedOnly = false)
    {
        if (_hierarchyDirty) RebuildUpdateOrder();
        else PatchUpdateOrder();
        // Iterate over the order as it stood when the tick began; objects made during frame steps wait for the next tick.
        // Only slots on active objects are visited (see LiveSlots), in order, as each is reached.
        int count = _updateOrder.Count;
        for (int i = _liveSlots.Next(0, count); i >= 0; i = _liveSlots.Next(i + 1, count))
        {
            Component c = _updateOrder[i];
            if (!c.Started || !c.enabled || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            if (pausedOnly && !c.UpdateWhilePaused) continue;
            try
            {
                if (Sections is { ByClass: true } timed)
                {
                    long began = System.Diagnostics.Stopwatch.GetTimestamp();
                    c.Update();
                    timed.AddFrameStep(c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - began);
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c + " frame step");
            }
        }
    }

    /// <summary>
    /// The object's active-in-hierarchy state changed (activation, deactivation, destruction): its components' slots in
    /// the update order follow, so the frame steps visit exactly the slots of active objects.
    /// </summary>
    internal void ActivityChanged(GameObject obj, bool active)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            int index = comps[i].OrderIndex;
            if (index >= 0 && index < _updateOrder.Count && ReferenceEquals(_updateOrder[index], comps[i])) _liveSlots.Set(index, active);
        }
    }

    /// <summary>
    /// Something moved in the hierarchy of objects already in the update order (a parent changed, a component was
    /// added to an object in the order): the next frame steps lay the order out anew from the scene.
    /// </summary>
    internal void HierarchyChanged() => _hierarchyDirty = true;

    // The update order is the hierarchy order: roots in creation order, each object's components in order, then its
    // children depth first. New roots are only ever appended to the scene, so the objects made since the last frame
    // steps come after everything already in the order, in creation order: appending their subtrees gives the very
    // order a full layout would. Destroyed components stay where they were, skipped, until they reach half the order.
    private void PatchUpdateOrder()
    {
        if (_destroyedSinceCompaction > CompactionFloor && _destroyedSinceCompaction * 2 > _updateOrder.Count)
        {
            DropDestroyedFromUpdateOrder();
        }

        if (_newRoots.Count == 0) return;
        for (int i = 0; i < _newRoots.Count; i++)
        {
            GameObject o = _newRoots[i];
            // Put under another object since (its parent's root brings it), or already destroyed.
            if (o.Parent is not null || o.IsDestroyed || o.RootSlot < 0) continue;
            AppendUpdaters(o);
        }

        _newRoots.Clear();
    }

    private void DropDestroyedFromUpdateOrder()
    {
        _updateOrder.RemoveAll(static c => c.IsDestroyed);
        _liveSlots.Clear();
        for (int i = 0; i < _updateOrder.Count; i++)
        {
            _updateOrder[i].OrderIndex = i;
            _liveSlots.Set(i, _updateOrder[i].gameObject.ActiveInHierarchyCache);
        }

        _newRoots.RemoveAll(static o => o.IsDestroyed);
        _destroyedSinceCompaction = 0;
    }

    private void RebuildUpdateOrder()
    {
        _updateOrder.Clear();
        _liveSlots.Clear();
        IReadOnlyList<GameObject> roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) AppendUpdaters(roots[i]);
        _newRoots.Clear();
        _destroyedSinceCompaction = 0;
        _hierarchyDirty = false;
    }

    private void AppendUpdaters(GameObject obj)
    {
        obj.OrderPending = false;
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].WantsUpdate) continue;
            comps[i].OrderIndex = _updateOrder.Count;
            _liveSlots.Set(_updateOrder.Count, obj.ActiveInHierarchyCache);
            _updateOrder.Add(comps[i]);
        }

        List<GameObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) AppendUpdaters(children[i]);
    }

    private sealed class VacatedSlot : Component
    {
        public VacatedSlot() => IsDestroyed = true;
    }
}
