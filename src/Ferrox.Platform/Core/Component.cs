using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Routines;

namespace Ferrox.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its steps at fixed moments:
/// <see cref="Awake"/> once when the object first becomes active (creation step), <see cref="OnEnable"/> each time it
/// becomes enabled and active, <see cref="Start"/> once before its first <see cref="Update"/> (after the creation steps
/// of everything activated with it), <see cref="Update"/> once per tick, <see cref="OnContactEnter"/> when one of the
/// object's colliders starts touching another, <see cref="OnSenseEnter"/> when a collider enters the object's trigger,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>. An exception thrown by a step is logged and the game goes on.
/// </summary>
[DynamicallyAccessedMembers(KeptMethods)]
public abstract class Component
{
    /// <summary>The methods a trimmed build keeps on every component class: the engine looks for a frame step by name.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    /// <summary>Enabled components get their frame step; toggling runs the enable or disable step while active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed || !gameObject.activeInHierarchy) return;
            if (value)
            {
                Engine.Current.Run(this, ComponentStep.Enable);
                Engine.Current.QueueStart(this);
            }
            else
            {
                Engine.Current.Run(this, ComponentStep.Disable);
            }
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool IsDestroyed { get; set; }

    internal bool WantsUpdate { get; set; } = true;

    /// <summary>Its index in the engine's update order while it is there (−1 otherwise); kept by the engine.</summary>
    internal int OrderIndex { get; set; } = -1;

    /// <summary>Routines of this component in the engine's list (running, or stopped and not yet swept out).</summary>
    internal int RoutineEntries { get; set; }

    /// <summary>True for a component that gives its object a physics body (a rigid body): its object counts them.</summary>
    internal virtual bool HoldsBody => false;

    /// <summary>True for components whose frame step runs while the engine is paused (the pause overlay's keys).</summary>
    protected internal virtual bool UpdateWhilePaused => false;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnContactEnter(Contact contact)
    {
    }

    protected internal virtual void OnSenseEnter(Collider other)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait, then resumes in step 5 of later
    /// ticks; it stops when this object is destroyed or deactivated, or when stopped.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Current.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    // ---- timed calls by name ----

    /// <summary>Calls the method once after the delay in seconds of game time. Its name is the method's name.</summary>
    public void Invoke(Action method, float delay) => Engine.Current.TimedCalls.Schedule(this, method, delay, -1f);

    /// <summary>Calls the method after the first delay, then every period seconds, until cancelled or destroyed.</summary>
    public void InvokeRepeating(Action method, float firstDelay, float period) =>
        Engine.Current.TimedCalls.Schedule(this, method, firstDelay, period);

    /// <summary>Cancels every pending call of this component's method of that name.</summary>
    public void CancelInvoke(Action method) => Engine.Current.TimedCalls.Cancel(this, method.Method.Name);

    public void CancelInvoke(string methodName) => Engine.Current.TimedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => Engine.Current.TimedCalls.CancelAll(this);

    public bool IsInvoking(Action method) => Engine.Current.TimedCalls.IsPending(this, method.Method.Name);

    public override string ToString() => GetType().Name + " on " + (gameObject?.name ?? "?");
}
