using Ferrox.Platform.Analytics;
using Ferrox.Platform.Core;

/// <summary>
/// Switches analytics collection on at start: it asks the library to check (and repair) its dependencies and, when the
/// check completes, whatever its outcome, turns collection on. The completion may arrive on a worker thread and
/// touches nothing but the library. Then it counts this launch (held by the library until collection is on).
/// </summary>
public class AnalyticsInit : Component
{
    /// <summary>The launches counter.</summary>
    public const string LaunchesCounter = "launches";

    /// <summary>Matches begun, by kind (with "matches." before the kind).</summary>
    public const string ClassicMatches = "matches.classic";
    public const string CrowdedMatches = "matches.crowded";
    public const string ChallengeMatches = "matches.challenge";

    /// <summary>The highest challenge level completed.</summary>
    public const string ChallengeLevelReached = "challenges.levelReached";

    /// <summary>The analytics library (the desktop's local counters unless the scene gives another).</summary>
    public IAnalyticsSdk? analytics;

    protected override void Start()
    {
        if (analytics is null) return;
        IAnalyticsSdk sdk = analytics;
        sdk.CheckAndFixDependenciesAsync().ContinueWith(_ => sdk.SetAnalyticsCollectionEnabled(true), TaskScheduler.Default);
        sdk.Count(LaunchesCounter);
    }

    /// <summary>
    /// Counts a match that has just begun under its kind: a challenge, else the crowded (online-styled) arena, else the
    /// classic one. Called as a match's play starts with its match-wide values.
    /// </summary>
    public static void CountMatch(bool challenge, bool online)
    {
        string kind = challenge ? ChallengeMatches : online ? CrowdedMatches : ClassicMatches;
        Find()?.Count(kind);
    }

    /// <summary>Records the challenge level just completed (called when a challenge is met).</summary>
    public static void CountLevel(int level) => Find()?.CountMax(ChallengeLevelReached, level);

    // The library of the start-up object kept across loads (none in a scene built without one).
    private static IAnalyticsSdk? Find()
    {
        if (!Engine.HasCurrent) return null;
        foreach (GameObject root in Engine.Current.Scene.Roots)
        {
            if (root.GetComponent<AnalyticsInit>() is { analytics: IAnalyticsSdk sdk }) return sdk;
        }

        return null;
    }
}
