using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Analytics;

/// <summary>
/// The desktop's analytics: play counters kept in the preference store under "analytics." + the counter's name, and
/// nothing sent anywhere. Counts made before collection is on wait in memory and are stored once it is switched on
/// (on the main thread, at the next tick); switched off, waiting counts are dropped and new ones ignored. The
/// dependency check has nothing to repair on a desktop and completes on a worker.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string KeyPrefix = "analytics.";

    private readonly Dictionary<string, int> _waitingCounts = [];
    private readonly Dictionary<string, int> _waitingMax = [];

    // The queue of the engine that made this (the switch may come from a worker's continuation); null when made with no
    // engine, then the switch posts to whichever engine is current where it is called.
    private readonly MainThreadQueue? _mainThread = Engine.CurrentOrNull?.MainQueue;
    private volatile bool _enabled;

    public bool CollectionEnabled => _enabled;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _enabled = enabled;
        Action work = enabled ? StoreWaiting : DropWaiting;
        if (_mainThread is not null) _mainThread.Post(work);
        else MainThread.Post(work);
    }

    public void Count(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _waitingCounts[name] = _waitingCounts.GetValueOrDefault(name) + 1;
        if (_enabled) StoreWaiting();
    }

    public void CountMax(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _waitingMax[name] = Math.Max(value, _waitingMax.GetValueOrDefault(name, int.MinValue));
        if (_enabled) StoreWaiting();
    }

    /// <summary>The stored value of a counter (0 when never counted).</summary>
    public static int Stored(string name) => Prefs.GetInt(KeyPrefix + name);

    private void StoreWaiting()
    {
        if (!_enabled) return;
        try
        {
            foreach ((string name, int n) in _waitingCounts) Prefs.AddInt(KeyPrefix + name, n, 0, 0, int.MaxValue);
            foreach ((string name, int v) in _waitingMax) Prefs.SetIntMax(KeyPrefix + name, v);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Analytics: counters not stored: " + e.Message);
        }

        _waitingCounts.Clear();
        _waitingMax.Clear();
    }

    private void DropWaiting()
    {
        if (_enabled) return;
        _waitingCounts.Clear();
        _waitingMax.Clear();
    }
}
