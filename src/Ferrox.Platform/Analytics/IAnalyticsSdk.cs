namespace Ferrox.Platform.Analytics;

/// <summary>
/// The analytics library: a dependency check that may complete on another thread, the collection switch (safe from
/// any thread), and the play counters the game records (main thread). Nothing is recorded while collection is off.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>True once collection is switched on.</summary>
    bool CollectionEnabled { get; }

    /// <summary>Checks, and where needed repairs, what the library needs; completes on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Switches collection on or off; safe from any thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Adds one to the counter <paramref name="name"/>.</summary>
    void Count(string name);

    /// <summary>Raises the counter <paramref name="name"/> to <paramref name="value"/> when that is higher (a level reached).</summary>
    void CountMax(string name, int value);
}
