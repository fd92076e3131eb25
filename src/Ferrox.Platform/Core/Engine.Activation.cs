using System.Numerics;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>Activation, deactivation and template copies: when creation, enable and disable steps run.</summary>
public sealed partial class Engine
{
    private static readonly List<Component> NoLateComponents = [];

    // ---- activation ----

    internal void OnComponentAdded(Component c)
    {
        c.WantsUpdate = UpdateOverrides.Overrides(c.GetType());
        // On a new object it joins the update order with the object; on one already in the order, the order is laid out
        // anew (only for a component with a frame step: the order holds no other).
        if (!c.gameObject.OrderPending && c.WantsUpdate) HierarchyChanged();
        if (_buildDepth > 0)
        {
            // An object made in this build has its steps run with the whole copy; one made before waits for the
            // build's end too, on its own.
            if (!c.gameObject.InOpenBuild) QueueLate(c);
            return;
        }

        if (!c.gameObject.activeInHierarchy) return;
        c.Awoken = true;
        Run(c, ComponentStep.Awake);
        if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy)
        {
            Run(c, ComponentStep.Enable);
            QueueStart(c);
        }
    }

    internal void OnObjectCreated(GameObject obj)
    {
        _newRoots.Add(obj);
        if (_buildDepth == 0) return;
        obj.InOpenBuild = true;
        _builtInScope.Add(obj);
    }

    /// <summary>
    /// A component of an object made before the open build, added or shown while it is open (a scene builder touching
    /// a kept object): its creation and enable steps run at the build's end, after those of the objects built in it.
    /// </summary>
    private void QueueLate(Component c)
    {
        if (!_lateInBuild.Contains(c)) _lateInBuild.Add(c);
    }

    internal void Activate(GameObject obj)
    {
        List<GameObject> objects = _objectScratch.Rent();
        try
        {
            CollectActivating(obj, objects);
            foreach (GameObject o in objects) o.ActiveInHierarchyCache = true;
            if (_buildDepth == 0)
            {
                RunActivationSteps(objects, NoLateComponents);
                return;
            }

            foreach (GameObject o in objects)
            {
                if (o.InOpenBuild) continue;
                foreach (Component c in o.ComponentList) QueueLate(c);
            }
        }
        finally
        {
            _objectScratch.Return(objects);
        }
    }

    private static void CollectActivating(GameObject obj, List<GameObject> into)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        into.Add(obj);
        foreach (GameObject child in obj.ChildList) CollectActivating(child, into);
    }

    /// <summary>
    /// Every creation step of the batch first, then the enable steps; start steps wait for step 3. The batch is the
    /// objects' components, then <paramref name="late"/> ones.
    /// </summary>
    private void RunActivationSteps(List<GameObject> objects, List<Component> late)
    {
        // The components as they stand now: steps that add or remove components do not change this batch.
        List<Component> comps = _componentScratch.Rent();
        try
        {
            foreach (GameObject o in objects) comps.AddRange(o.ComponentList);
            comps.AddRange(late);
            foreach (Component c in comps)
            {
                if (c.Awoken || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
                c.Awoken = true;
                Run(c, ComponentStep.Awake);
            }

            foreach (Component c in comps)
            {
                if (!c.Awoken || !c.enabled || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
                Run(c, ComponentStep.Enable);
                QueueStart(c);
            }
        }
        finally
        {
            _componentScratch.Return(comps);
        }
    }

    internal void Deactivate(GameObject obj)
    {
        List<GameObject> objects = _objectScratch.Rent();
        List<Component> comps = _componentScratch.Rent();
        try
        {
            CollectActive(obj, objects);
            foreach (GameObject o in objects) o.ActiveInHierarchyCache = false;
            foreach (GameObject o in objects)
            {
                // A copy: a disable step may add or remove components.
                comps.Clear();
                comps.AddRange(o.ComponentList);
                foreach (Component c in comps)
                {
                    // Hidden again before the open build ended: its enable step never ran, so neither does this.
                    if (_lateInBuild.Count > 0 && _lateInBuild.Remove(c)) continue;

                    // Components made in an open build have not been created yet: nothing to disable.
                    if (!c.Awoken || !c.enabled || c.IsDestroyed) continue;
                    Run(c, ComponentStep.Disable);
                }

                foreach (Component c in o.ComponentList) Routines.StopAll(c);
            }
        }
        finally
        {
            _componentScratch.Return(comps);
            _objectScratch.Return(objects);
        }
    }

    private static void CollectActive(GameObject obj, List<GameObject> into)
    {
        if (!obj.ActiveInHierarchyCache || obj.IsDestroyed) return;
        into.Add(obj);
        foreach (GameObject child in obj.ChildList) CollectActive(child, into);
    }

    /// <summary>Runs one step of a component, logging an exception instead of letting it end the tick.</summary>
    internal void Run(Component c, ComponentStep step)
    {
        try
        {
            switch (step)
            {
                case ComponentStep.Awake:
                    c.Awake();
                    break;
                case ComponentStep.Enable:
                    c.OnEnable();
                    break;
                case ComponentStep.Disable:
                    c.OnDisable();
                    break;
                default:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c + " " + StepName(step));
        }
    }

    // Named by role, as the start, frame, contact and sensing steps are in the log.
    private static string StepName(ComponentStep step) => step switch
    {
        ComponentStep.Awake => "creation step",
        ComponentStep.Enable => "enable step",
        ComponentStep.Disable => "disable step",
        _ => "destroy step",
    };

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

        // Taken out of the scope lists first: the creation steps may open builds of their own.
        List<GameObject> active = _objectScratch.Rent();
        List<Component> late = _componentScratch.Rent();
        try
        {
            foreach (GameObject o in _builtInScope)
            {
                o.InOpenBuild = false;
                if (o.activeInHierarchy) active.Add(o);
            }

            late.AddRange(_lateInBuild);
            _builtInScope.Clear();
            _lateInBuild.Clear();
            RunActivationSteps(active, late);
        }
        finally
        {
            _componentScratch.Return(late);
            _objectScratch.Return(active);
        }
    }
}
