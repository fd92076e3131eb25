using System.Numerics;

namespace Ferrox.Platform;

/// <summary>
/// The simulation: one scene, its objects, and the fixed tick that drives them. Everything runs on one thread.
/// Hosts (the desktop window, the headless test host, the benchmark) create an engine and call <see cref="Tick"/>.
/// </summary>
public sealed partial class Engine
{
    private static Engine? _current;

    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _updateOrder = [];
    private readonly List<(GameObject Obj, double Due)> _pendingDestroy = [];
    private readonly List<GameObject> _builtInScope = [];
    private int _buildDepth;
    private bool _hierarchyDirty = true;
    private int? _pendingLoad;
    private bool _inTick;

    public Engine(double tickLength = 1.0 / 60.0)
    {
        if (tickLength <= 0) throw new ArgumentOutOfRangeException(nameof(tickLength));
        TickLength = tickLength;
        Scene = new Scene(-1, "");
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCallRunner(this);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Pool = new ObjectPool(this);
        _current = this;
        MainThread.Clear();
        Input.Reset();
    }

    /// <summary>The engine that new objects and the static helpers (<see cref="Time"/>, timed calls) belong to.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine has been created");

    public static bool HasCurrent => _current is not null;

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

    /// <summary>What the host has seen of the devices; snapshotted into <see cref="Input"/> each tick.</summary>
    public InputState InputState { get; } = new();

    internal RoutineRunner Routines { get; }

    internal TimedCallRunner TimedCalls { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public ObjectPool Pool { get; }

    /// <summary>Makes this engine the current one again (tests that keep two engines).</summary>
    public void MakeCurrent() => _current = this;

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
        _current = this;
        _inTick = true;
        try
        {
            Input.Snapshot(InputState);                       // 1
            UIPointer.Dispatch(this);                         //   widgets take the pointer and typed text
            MainThread.Drain();                               // 2
            RunStartSteps();                                  // 3
            RunFrameSteps();                                  // 4
            Routines.Step(Now, TickCount);                    // 5
            TimedCalls.Step(Now);
            Tweens.Step(Now);
            Physics.Step((float)TickLength);                  // 6
            Physics.DeliverEvents();
            RunDeferredDestruction();                         // 7
            if (_pendingLoad is int index)
            {
                _pendingLoad = null;
                LoadNow(index);
            }
        }
        finally
        {
            _inTick = false;
        }

        TickCount++;                                          // 8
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

    private void RunFrameSteps()
    {
        if (_hierarchyDirty) RebuildUpdateOrder();
        // Iterate over the order as it stood when the tick began; objects made during frame steps wait for the next tick.
        int count = _updateOrder.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _updateOrder[i];
            if (!c.Started || !c.enabled || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, c + " frame step");
            }
        }
    }

    internal void HierarchyChanged() => _hierarchyDirty = true;

    private void RebuildUpdateOrder()
    {
        _updateOrder.Clear();
        IReadOnlyList<GameObject> roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) AppendUpdaters(roots[i]);
        _hierarchyDirty = false;
    }

    private void AppendUpdaters(GameObject obj)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].WantsUpdate) _updateOrder.Add(comps[i]);
        }

        List<GameObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) AppendUpdaters(children[i]);
    }

    // ---- activation ----

    internal void OnComponentAdded(Component c)
    {
        c.WantsUpdate = UpdateOverrides.Overrides(c.GetType());
        HierarchyChanged();
        if (_buildDepth > 0 || !c.gameObject.activeInHierarchy) return;
        c.Awoken = true;
        Run(c, c.Awake);
        if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy)
        {
            Run(c, c.OnEnableStep);
            QueueStart(c);
        }
    }

    internal void OnObjectCreated(GameObject obj)
    {
        HierarchyChanged();
        if (_buildDepth > 0) _builtInScope.Add(obj);
    }

    internal void Activate(GameObject obj)
    {
        var objects = new List<GameObject>();
        CollectActivating(obj, objects);
        foreach (GameObject o in objects) o.ActiveInHierarchyCache = true;
        if (_buildDepth > 0) return;
        RunActivationSteps(objects);
    }

    private static void CollectActivating(GameObject obj, List<GameObject> into)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        into.Add(obj);
        foreach (GameObject child in obj.ChildList) CollectActivating(child, into);
    }

    /// <summary>Every creation step of the batch first, then the enable steps; start steps wait for step 3.</summary>
    private void RunActivationSteps(List<GameObject> objects)
    {
        var comps = new List<Component>();
        foreach (GameObject o in objects) comps.AddRange(o.ComponentList);
        foreach (Component c in comps)
        {
            if (c.Awoken || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            c.Awoken = true;
            Run(c, c.Awake);
        }

        foreach (Component c in comps)
        {
            if (!c.Awoken || !c.enabled || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            Run(c, c.OnEnableStep);
            QueueStart(c);
        }
    }

    internal void Deactivate(GameObject obj)
    {
        var objects = new List<GameObject>();
        CollectActive(obj, objects);
        foreach (GameObject o in objects) o.ActiveInHierarchyCache = false;
        if (_buildDepth > 0) return;
        foreach (GameObject o in objects)
        {
            foreach (Component c in o.ComponentList.ToArray())
            {
                if (!c.Awoken || !c.enabled || c.IsDestroyed) continue;
                Run(c, c.OnDisableStep);
            }

            foreach (Component c in o.ComponentList) Routines.StopAll(c);
        }
    }

    private static void CollectActive(GameObject obj, List<GameObject> into)
    {
        if (!obj.ActiveInHierarchyCache || obj.IsDestroyed) return;
        into.Add(obj);
        foreach (GameObject child in obj.ChildList) CollectActive(child, into);
    }

    /// <summary>Runs one step of a component, logging an exception instead of letting it end the tick.</summary>
    internal void Run(Component c, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e, c + " " + step.Method.Name);
        }
    }

    // ---- templates ----

    internal GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, GameObject? parent)
    {
        GameObject obj;
        BeginBuild();
        try
        {
            obj = template.Build();
            if (parent is not null) obj.SetParent(parent, worldPositionStays: false);
            if (position is Vector3 p) obj.transform.position = p;
            if (rotation is Quaternion r) obj.transform.rotation = r;
        }
        finally
        {
            EndBuild();
        }

        return obj;
    }

    /// <summary>While a build is open, new objects and components wait for their creation steps.</summary>
    public void BeginBuild() => _buildDepth++;

    /// <summary>Closes a build; the outermost one runs the creation steps of everything built in it, together.</summary>
    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        var built = _builtInScope.ToList();
        _builtInScope.Clear();
        var active = built.Where(o => o.activeInHierarchy).ToList();
        RunActivationSteps(active);
    }

    // ---- destruction ----

    internal void ScheduleDestroy(GameObject obj, float delay)
    {
        _pendingDestroy.Add((obj, Now + Math.Max(0f, delay)));
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the objects whose destruction falls due in this tick's step 7, looking at the
    /// schedule from entry <paramref name="from"/> on; returns where to look next time. Physics delivery (step 6)
    /// skips contacts of such objects.
    /// </summary>
    internal int CollectDestroyDue(int from, HashSet<GameObject> into)
    {
        for (int i = from; i < _pendingDestroy.Count; i++)
        {
            if (_pendingDestroy[i].Due <= Now + 1e-6) into.Add(_pendingDestroy[i].Obj);
        }

        return _pendingDestroy.Count;
    }

    private void RunDeferredDestruction()
    {
        if (_pendingDestroy.Count == 0) return;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            (GameObject obj, double due) = _pendingDestroy[i];
            if (due > Now + 1e-6) continue;
            _pendingDestroy.RemoveAt(i--);
            if (!obj.IsDestroyed) DestroyNow(obj);
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        var objects = new List<GameObject>();
        CollectAll(obj, objects);
        foreach (GameObject o in objects)
        {
            if (!o.activeInHierarchy) continue;
            foreach (Component c in o.ComponentList.ToArray())
            {
                if (c.Awoken && c.enabled && !c.IsDestroyed) Run(c, c.OnDisableStep);
            }
        }

        foreach (GameObject o in objects)
        {
            foreach (Component c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c.Awoken) Run(c, c.OnDestroy);
                c.IsDestroyed = true;
                Routines.StopAll(c);
                TimedCalls.CancelAll(c);
            }

            o.IsDestroyed = true;
            o.ActiveInHierarchyCache = false;
        }

        obj.DetachForDestroy();
        HierarchyChanged();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Awoken && c.enabled && c.gameObject.activeInHierarchy) Run(c, c.OnDisableStep);
        if (c.Awoken) Run(c, c.OnDestroy);
        c.IsDestroyed = true;
        Routines.StopAll(c);
        TimedCalls.CancelAll(c);
        c.gameObject.ComponentList.Remove(c);
        HierarchyChanged();
    }

    private static void CollectAll(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (GameObject child in obj.ChildList) CollectAll(child, into);
    }

    // ---- scenes ----

    internal void RequestLoad(int buildIndex)
    {
        if (_inTick) _pendingLoad = buildIndex;
        else LoadNow(buildIndex);
    }

    private void LoadNow(int buildIndex)
    {
        if (!SceneManager.TryGet(buildIndex, out (string Name, Action Build) entry))
        {
            Log.Error("Scene not registered: " + buildIndex);
            return;
        }

        foreach (GameObject root in Scene.Roots.ToArray())
        {
            if (!root.KeepAcrossLoads) DestroyNow(root);
        }

        _pendingDestroy.RemoveAll(p => p.Obj.IsDestroyed);
        Scene.Rename(buildIndex, entry.Name);
        BeginBuild();
        try
        {
            entry.Build();
        }
        catch (Exception e)
        {
            Log.Exception(e, "scene builder " + entry.Name);
        }
        finally
        {
            EndBuild();
        }
    }
}
