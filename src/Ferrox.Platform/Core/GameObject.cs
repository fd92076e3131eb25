using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// A scene object: a name, exactly one tag, an active flag, a place in the hierarchy, a <see cref="Transform"/> and
/// components. Objects are created inside the current engine's scene. A new object is active; while a template is
/// being built (see <see cref="Template"/>) creation steps wait until the whole copy is assembled.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = [];

    // Most objects (bullets, feed, coins) never get a child: they share one empty list, read-only by convention, and
    // get a list of their own on their first child (see SetParent).
    private static readonly List<GameObject> NoChildren = [];
    private List<GameObject>? _children;
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        Engine = Engine.Current;
        Engine.Scene.AddRoot(this);
        ActiveInHierarchyCache = true;
        OrderPending = true;
        Engine.OnObjectCreated(this);
    }

    public string name { get; set; }

    /// <summary>Exactly one tag; "Untagged" by default.</summary>
    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => ChildList;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active and every ancestor active too.</summary>
    public bool activeInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>True once destroyed (or scheduled and the destruction has happened).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>The template this object was copied from, if any (the pool uses it).</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>Layer-like grouping number free for the game (sorting, filtering); 0 by default.</summary>
    public int layer { get; set; }

    internal Engine Engine { get; }

    /// <summary>The children in order. Never add to it here: only <see cref="SetParent"/> adds, through its own list.</summary>
    internal List<GameObject> ChildList => _children ?? NoChildren;

    /// <summary>Active here and in every ancestor, kept by activation and destruction; the engine's update order follows it.</summary>
    internal bool ActiveInHierarchyCache
    {
        get => _activeInHierarchy;
        set
        {
            if (_activeInHierarchy == value) return;
            _activeInHierarchy = value;
            Engine.ActivityChanged(this, value);
        }
    }

    private bool _activeInHierarchy;

    /// <summary>The object's slot among the scene's roots while it is one (see <see cref="Scene"/>); −1 otherwise.</summary>
    internal int RootSlot { get; set; } = -1;

    /// <summary>
    /// Made since the engine last laid out its update order, and not in it yet: its components join the order when
    /// the object's root is appended at the next frame steps (see Engine.RunFrameSteps).
    /// </summary>
    internal bool OrderPending { get; set; }

    /// <summary>
    /// Components on the object that give it a physics body (see <see cref="Component.HoldsBody"/>), destroyed ones
    /// included until they leave the list: the physics world looks for a collider's body only on objects that have one.
    /// </summary>
    internal int BodyHolders { get; set; }

    /// <summary>Retired by <see cref="Retire"/> and waiting for the end of the tick (a second retire is ignored).</summary>
    internal bool RetirePending { get; set; }

    /// <summary>Made inside the build still open: its creation steps wait for the build's end (see Engine.EndBuild).</summary>
    internal bool InOpenBuild { get; set; }

    /// <summary>"The object still exists": not null and not destroyed.</summary>
    public static bool Exists(GameObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Adds a component. On an active object outside a template build its creation and enable steps run now.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject is not null) throw new InvalidOperationException("component already attached");
        component.gameObject = this;
        ComponentList.Add(component);
        if (component.HoldsBody) BodyHolders++;
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) found.Add(t);
        }

        return found.ToArray();
    }

    /// <summary>First component of the type on this object or a descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (GameObject child in ChildList)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) found.Add(t);
        }

        foreach (GameObject child in ChildList) child.CollectInChildren(found, includeInactive);
    }

    /// <summary>Removes one component now: its disable and destroy steps run, and it gets no further steps.</summary>
    public static void DestroyComponent(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.gameObject.Engine.DestroyComponentNow(component);
    }

    /// <summary>A direct child by name, or a path of child names separated by '/'.</summary>
    public GameObject? FindChild(string path)
    {
        GameObject current = this;
        foreach (string part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (GameObject child in current.ChildList)
            {
                if (child.name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    /// <summary>Activates or deactivates the object. Activation runs pending creation steps, then enable steps.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        bool parentActive = Parent is null || Parent.activeInHierarchy;
        if (!parentActive) return;
        if (value) Engine.Activate(this);
        else Engine.Deactivate(this);
    }

    /// <summary>Moves the object under a new parent (null: a root). By default its world position and rotation stay.</summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        for (GameObject? p = newParent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        }

        Vector3 worldPos = transform.position;
        Quaternion worldRot = transform.rotation;
        bool wasActive = activeInHierarchy;

        if (Parent is null) Engine.Scene.RemoveRoot(this);
        else Parent.ChildList.Remove(this);
        Parent = newParent;
        if (newParent is null) Engine.Scene.AddRoot(this);
        else (newParent._children ??= []).Add(this);

        if (worldPositionStays)
        {
            transform.position = worldPos;
            transform.rotation = worldRot;
        }

        // A new object put under another new one joins the update order with its parent's root; any other move
        // changes the order of objects already in it, unless nothing in the moved subtree has a frame step (feed put
        // under its spawner): the order holds only components with one, so it stays as it is.
        if (!OrderPending || newParent is null || !newParent.OrderPending)
        {
            if (HasFrameSteps(this)) Engine.HierarchyChanged();
            else SettleOrder(this);
        }
        bool nowActive = _activeSelf && (newParent is null || newParent.activeInHierarchy);
        if (nowActive && !wasActive) Engine.Activate(this);
        else if (!nowActive && wasActive) Engine.Deactivate(this);
    }

    /// <summary>Copies a template: builds it, places it, and runs the creation steps of the whole copy together.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, GameObject? parent = null) =>
        Engine.Current.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template, Vector3 position) =>
        Engine.Current.Instantiate(template, position, template.Rotation, null);

    public static GameObject Instantiate(Template template, GameObject? parent = null) =>
        Engine.Current.Instantiate(template, null, null, parent);

    /// <summary>Destroys the object at the end of this tick, or after a delay in seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Engine.ScheduleDestroy(obj, delay);
    }

    /// <summary>
    /// Takes the object out of play at the end of this tick, when <see cref="Destroy"/> would destroy it (until then it
    /// is in play as an object about to be destroyed is, its contacts of this tick still told), but keeps it: it is deactivated, its bodies go back
    /// to the physics world's spares as a destroyed object's do, and then <paramref name="retired"/> is called with it.
    /// A root retired this way can come back with <see cref="Revive"/>, for objects made and ended many times a second.
    /// Retiring it again before the tick ends does nothing more.
    /// </summary>
    public static void Retire(GameObject obj, Action<GameObject> retired)
    {
        if (obj.IsDestroyed) return;
        obj.Engine.ScheduleRetire(obj, retired);
    }

    /// <summary>
    /// Brings back an inactive root (one that <see cref="Retire"/> took out of play) as a new copy of it would come:
    /// placed, last among the roots and in the update order, then activated, so the tick runs it, and the physics
    /// world adds its body, where it would a new object's. Its creation and start steps do not run again.
    /// </summary>
    public void Revive(Vector3 position, Quaternion rotation) => Engine.Revive(this, position, rotation);

    /// <summary>Destroys the object and its subtree now.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Engine.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        GameObject root = obj;
        while (root.Parent is not null) root = root.Parent;
        root.KeepAcrossLoads = true;
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) Engine.Scene.RemoveRoot(this);
        else Parent.ChildList.Remove(this);
        Parent = null;
    }

    private static bool HasFrameSteps(GameObject o)
    {
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].WantsUpdate) return true;
        }

        List<GameObject> children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (HasFrameSteps(children[i])) return true;
        }

        return false;
    }

    // Counted as laid out: a component with a frame step added later lays the order out anew, as for any object in it.
    private static void SettleOrder(GameObject o)
    {
        o.OrderPending = false;
        List<GameObject> children = o.ChildList;
        for (int i = 0; i < children.Count; i++) SettleOrder(children[i]);
    }

    public override string ToString() => name;
}
