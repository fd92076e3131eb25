using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>Scene loads: at the end of the tick that asked for them, or at once between ticks.</summary>
public sealed partial class Engine
{
    private readonly Dictionary<int, (string Name, Action Build)> _sceneBuilders = [];

    // ---- scenes ----

    /// <summary>The scene builders registered with this engine (<see cref="SceneManager.Register"/>), by build index.</summary>
    internal Dictionary<int, (string Name, Action Build)> SceneBuilders => _sceneBuilders;

    internal void RequestLoad(int buildIndex)
    {
        if (_inTick) _pendingLoad = buildIndex;
        else LoadNow(buildIndex);
    }

    private void LoadNow(int buildIndex)
    {
        if (!_sceneBuilders.TryGetValue(buildIndex, out (string Name, Action Build) entry))
        {
            Log.Error("Scene not registered: " + buildIndex);
            return;
        }

        // A new scene never opens paused.
        Paused = false;
        foreach (GameObject root in Scene.Roots.ToArray())
        {
            if (!root.KeepAcrossLoads) DestroyNow(root);
        }

        // Nothing of the old scene stays reachable: timed calls waiting for their tick, destroyed components left in
        // the update order until its next compaction.
        TimedCalls.DropDead();
        DropDestroyedFromUpdateOrder();
        Tweens.KillUntargeted();
        Pool.DropDestroyed();
        Physics.RestartIfEmpty();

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
