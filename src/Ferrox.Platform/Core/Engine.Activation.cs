using System.Numerics;

namespace Ferrox.Platform;

/// <summary>Activation, deactivation and template copies: when creation, enable and disable steps run.</summary>
public sealed partial class Engine
{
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
}
