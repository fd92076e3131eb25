using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Tests;

/// <summary>
/// The start every test of the game shares: a seeded headless host that captures the log, whose engine has a fresh
/// in-memory preference store of its own and whose game starts with every class-wide value as on a first run (each
/// engine's game has its own, see <see cref="ClassWideValues"/>), so tests running at once share nothing. Disposing it fails
/// the test on any exception a component step logged.
/// </summary>
internal sealed class FreshGame : IDisposable
{
    public FreshGame(double tickLength = 1.0 / 60.0, int seed = 12345, bool online = false, IPreferenceStore? store = null)
    {
        Host = NewHost(tickLength, seed, online, store);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// A seeded headless host (current in this flow of execution) with <paramref name="store"/>, or a fresh in-memory
    /// store, as its engine's own, and the match kind set.
    /// </summary>
    public static HeadlessHost NewHost(double tickLength = 1.0 / 60.0, int seed = 12345, bool online = false,
        IPreferenceStore? store = null, bool captureLog = true)
    {
        var host = new HeadlessHost(tickLength, seed, captureLog);
        host.Engine.Preferences = store ?? new InMemoryPreferenceStore();
        GameManager.isOnline = online;
        return host;
    }

    /// <summary>Gives the current engine another store of its own (a second launch on the same data, a failing store).</summary>
    public static void UseStore(IPreferenceStore store) => Engine.Current.Preferences = store;

    /// <summary>The current engine's own store.</summary>
    public static IPreferenceStore Store => Engine.Current.Preferences ?? throw new InvalidOperationException("the engine has no store of its own");

    /// <summary>
    /// Every class-wide value as at process start again, on the current engine (a test that plays two games one after
    /// the other on one engine).
    /// </summary>
    public static void ResetClassWide() => Game.ResetClassWide();

    /// <summary>The lines the engine wrote for exceptions it caught from component steps.</summary>
    public static List<string> LoggedExceptions(HeadlessHost host) =>
        host.Log!.ErrorLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        List<string> exceptions = LoggedExceptions(Host);
        Host.Dispose();
        Assert.True(exceptions.Count == 0, "logged exceptions:\n" + string.Join("\n", exceptions));
    }
}
