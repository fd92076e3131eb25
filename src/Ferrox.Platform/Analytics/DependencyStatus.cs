namespace Ferrox.Platform.Analytics;

/// <summary>The outcome of the analytics library's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Everything it needs is present (or was repaired).</summary>
    Available,

    /// <summary>Something is missing and could not be repaired; collection still works where it can.</summary>
    Unavailable,
}
