using Ferrox.Match;
using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Tests;

/// <summary>
/// The start every test of the game shares: the game's class-wide values as on a first run, a fresh in-memory
/// preference store, then a seeded headless host that captures the log. Disposing it resets the class-wide values
/// again (they outlive scenes, so they would outlive the test too) and fails the test on any exception a component
/// step logged.
/// </summary>
internal sealed class FreshGame : IDisposable
{
    public FreshGame(double tickLength = 1.0 / 60.0, int seed = 12345, bool online = false)
    {
        Begin(online);
        Host = new HeadlessHost(tickLength, seed);
    }

    public HeadlessHost Host { get; }

    /// <summary>Class-wide values reset, the match kind set, and a fresh in-memory preference store; no host.</summary>
    public static void Begin(bool online = false)
    {
        ResetClassWide();
        GameManager.isOnline = online;
        Prefs.Store = new InMemoryPreferenceStore();
    }

    /// <summary>
    /// Every class-wide value the game reads (the selected tank type builds a player's tank, the floor, the play and
    /// coin counters, the registrations), so no test sees what an earlier one left.
    /// </summary>
    public static void ResetClassWide() => Game.ResetClassWide();

    /// <summary>The lines the engine wrote for exceptions it caught from component steps.</summary>
    public static List<string> LoggedExceptions(HeadlessHost host) =>
        host.Log!.ErrorLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        List<string> exceptions = LoggedExceptions(Host);
        Host.Dispose();
        ResetClassWide();
        Assert.True(exceptions.Count == 0, "logged exceptions:\n" + string.Join("\n", exceptions));
    }
}
