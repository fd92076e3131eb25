using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Routines;

/// <summary>Resumes the routines of one engine in step 5 of each tick, in the order they were started.</summary>
internal sealed class RoutineRunner(Engine engine)
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            // A routine cannot start on an inactive object.
            Log.Error("Routine not started: " + owner + " is inactive");
            routine.Stop();
            return routine;
        }

        _routines.Add(routine);
        owner.RoutineEntries++;
        routine.Advance(engine.Now, engine.CurrentTickId);
        return routine;
    }

    public void StopAll(Component owner)
    {
        // Most components (every bullet) never start one: no walk over every routine of the scene for them.
        if (owner.RoutineEntries == 0) return;
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner) r.Stop();
        }
    }

    public void Step(double now, long tick)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.Due(now, tick)) r.Advance(now, tick);
        }

        // The ended ones go, in one pass that keeps the order, and their owners count them out.
        int write = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning) _routines[write++] = r;
            else r.Owner.RoutineEntries--;
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }
}
