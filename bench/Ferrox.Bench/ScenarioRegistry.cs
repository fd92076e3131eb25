/*
 * Maps each command-line name to a factory, so listing or checking names builds no scenario.
 * ScenarioRunner calls Create twice to get a throwaway and a measured copy that are separate
 * objects.
 */
using Ferrox.Bench.Scenarios;
using Ferrox.Content;

namespace Ferrox.Bench;

/// <summary>Every scenario by name, in the order "all" runs them. Add a scenario here and nowhere else.</summary>
internal static class ScenarioRegistry
{
    /// <summary>
    /// Names must be unique: Create takes the first match, so a later duplicate would be listed but
    /// not reachable.
    /// </summary>
    private static readonly (string Name, Func<Scenario> Create)[] Table =
    [
        ("engine", () => new EngineScenario()),
        ("firefight", () => new FirefightScenario()),
        ("match-online", () => new MatchOnlineScenario()),
        ("match-online-recorded", () => new MatchOnlineRecordedScenario()),
        ("stress", () => new StressScenario()),
        ("scaling", () => new ScalingScenario()),
        ("soak", () => new SoakScenario()),
        ("gc", () => new GcScenario()),
        ("reload", () => new ReloadScenario()),
        ("survival-relaxed", () => new SurvivalScenario(Difficulty.Relaxed)),
        ("survival-standard", () => new SurvivalScenario(Difficulty.Standard)),
        ("survival-hard", () => new SurvivalScenario(Difficulty.Hard)),
        ("memory", () => new MemoryScenario()),
    ];

    public static IEnumerable<string> Names => Table.Select(t => t.Name);

    public static bool Contains(string name) => Table.Any(t => t.Name == name);

    /// <summary>
    /// Throws InvalidOperationException for an unknown name; BenchCommand asks Contains first. Both
    /// compare exactly, case included.
    /// </summary>
    public static Scenario Create(string name) => Table.First(t => t.Name == name).Create();
}
