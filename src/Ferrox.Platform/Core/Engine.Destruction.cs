using System.Numerics;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Physics;

namespace Ferrox.Platform.Core;

/// <summary>Destroying objects and components, now or at the end of the tick (step 7).</summary>
public sealed partial class Engine
{
    // ---- destruction ----

    internal void ScheduleDestroy(GameObject obj, float delay)
    {
        _pendingDestroy.Add((obj, Now + Math.Max(0f, delay), null));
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
            if (IsDue(_pendingDestroy[i].Due)) into.Add(_pendingDestroy[i].Obj);
        }

        return _pendingDestroy.Count;
    }

    private void RunDeferredDestruction()
    {
        if (_pendingDestroy.Count == 0) return;

        // One pass that keeps the entries not yet due in order, in place (a removal from the middle of the list would
        // move the rest every time). Entries a destroy step schedules meanwhile land after the read position and are
        // seen in this same pass, as the schedule's order has them.
        int write = 0;
        for (int read = 0; read < _pendingDestroy.Count; read++)
        {
            (GameObject obj, double due, Action<GameObject>? retired) = _pendingDestroy[read];
            if (!IsDue(due))
            {
                _pendingDestroy[write++] = (obj, due, retired);
                continue;
            }

            if (obj.IsDestroyed) continue;
            if (retired is null) DestroyNow(obj);
            else RetireNow(obj, retired);
        }

        _pendingDestroy.RemoveRange(write, _pendingDestroy.Count - write);
    }

    private bool IsDue(double due) => due <= Now + TimeTolerance;

    internal void DestroyNow(GameObject obj)
    {
        List<GameObject> objects = _objectScratch.Rent();
        List<Component> comps = _componentScratch.Rent();
        int destroyed = 0;
        try
        {
            CollectAll(obj, objects);
            foreach (GameObject o in objects)
            {
                if (!o.activeInHierarchy) continue;

                // Copies of the component lists: a disable or destroy step may add or remove components.
                comps.Clear();
                comps.AddRange(o.ComponentList);
                foreach (Component c in comps)
                {
                    if (c.Awoken && c.enabled && !c.IsDestroyed) Run(c, ComponentStep.Disable);
                }
            }

            foreach (GameObject o in objects)
            {
                comps.Clear();
                comps.AddRange(o.ComponentList);
                foreach (Component c in comps)
                {
                    if (c.IsDestroyed) continue;
                    if (c.Awoken) Run(c, ComponentStep.Destroy);
                    c.IsDestroyed = true;
                    if (c.WantsUpdate) destroyed++;
                    // Its timed calls die with it: the runner skips and sweeps out calls of destroyed components.
                    Routines.StopAll(c);
                }

                o.IsDestroyed = true;
                o.ActiveInHierarchyCache = false;
            }
        }
        finally
        {
            _componentScratch.Return(comps);
            _objectScratch.Return(objects);
        }

        obj.DetachForDestroy();
        // Its components stay in the update order, skipped as destroyed, until the order is compacted.
        _destroyedSinceCompaction += destroyed;
    }

    // ---- retiring: a destruction that keeps the object for reuse ----

    internal void ScheduleRetire(GameObject obj, Action<GameObject> retired)
    {
        if (obj.RetirePending) return;
        obj.RetirePending = true;
        _pendingDestroy.Add((obj, Now, retired));
    }

    // As DestroyNow up to the destroy steps: the subtree's disable steps run, then its bodies and fixtures go back to the
    // physics world's spares exactly as a destroyed object's do; the object stays, inactive, where it is.
    private void RetireNow(GameObject obj, Action<GameObject> retired)
    {
        obj.RetirePending = false;
        obj.SetActive(false);
        List<GameObject> objects = _objectScratch.Rent();
        try
        {
            CollectAll(obj, objects);
            foreach (GameObject o in objects)
            {
                List<Component> comps = o.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Rigidbody2D rb) Physics.ReleaseRigidbody(rb);
                    else if (comps[i] is Collider c) Physics.Release(c);
                }
            }
        }
        finally
        {
            _objectScratch.Return(objects);
        }

        try
        {
            retired(obj);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, obj.name + " retired");
        }
    }

    /// <summary>
    /// A retired root back in play as a new copy would come: last among the roots and in the update order (its old
    /// place is vacated), then placed and activated, so its enable steps and its body join the tick where a new
    /// object's would.
    /// </summary>
    internal void Revive(GameObject obj, Vector3 position, Quaternion rotation)
    {
        if (obj.IsDestroyed || obj.activeSelf || obj.Parent is not null) return;
        List<GameObject> objects = _objectScratch.Rent();
        try
        {
            CollectAll(obj, objects);
            foreach (GameObject o in objects)
            {
                List<Component> comps = o.ComponentList;
                for (int i = 0; i < comps.Count; i++) Vacate(comps[i]);
                o.OrderPending = true;
            }
        }
        finally
        {
            _objectScratch.Return(objects);
        }

        Scene.MoveRootToEnd(obj);
        _newRoots.Add(obj);
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        obj.SetActive(true);
    }

    // Its slot in the update order is skipped from now on (as a destroyed component's is) and dropped at the next compaction.
    private void Vacate(Component c)
    {
        int index = c.OrderIndex;
        c.OrderIndex = -1;
        if (index < 0 || index >= _updateOrder.Count || !ReferenceEquals(_updateOrder[index], c)) return;
        _updateOrder[index] = _vacated;
        _liveSlots.Set(index, false);
        _destroyedSinceCompaction++;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Awoken && c.enabled && c.gameObject.activeInHierarchy) Run(c, ComponentStep.Disable);
        if (c.Awoken) Run(c, ComponentStep.Destroy);
        c.IsDestroyed = true;
        Routines.StopAll(c);
        if (c.gameObject.ComponentList.Remove(c) && c.HoldsBody) c.gameObject.BodyHolders--;
        if (c.WantsUpdate) _destroyedSinceCompaction++;
    }

    private static void CollectAll(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (GameObject child in obj.ChildList) CollectAll(child, into);
    }
}
