using System.Globalization;
using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// Retry after Retry through the front end: each cycle plays the classic arena from the main page, loses at once, and
/// retries. A "tick" of this scenario is one reload, timed from the Retry press to the reloaded scene's main page being
/// ready. After the warm-up cycles (20 by default) the live heap is taken; after the last cycle (200 in all by
/// default) again, and the difference is printed as heap_growth_kb.
/// </summary>
internal sealed class ReloadScenario : Scenario
{
    public const int DefaultCycles = 200;
    public const int DefaultWarmup = 20;

    /// <summary>Live heap growth past which the run counts as a leak.</summary>
    public const long HeapBudgetKb = 256;

    private RetryCycle? _cycle;

    public override string Name => "reload";

    // No throwaway run first: it drives its own cycles from the front end; a throwaway copy stepped blindly would not.
    public override bool SettlesJitFirst => false;

    public override int WarmupTicks => DefaultWarmup;

    public override int MeasuredTicks => DefaultCycles - DefaultWarmup;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _cycle = new RetryCycle(host);
        _cycle.Begin();
    }

    public override ScenarioResult Measure(HeadlessHost host, BenchOptions options)
    {
        int warmup = options.Warmup ?? WarmupTicks;
        int measured = options.Ticks ?? MeasuredTicks;
        RetryCycle cycle = _cycle!;
        for (int i = 0; i < warmup; i++) Next(host, cycle);
        long baseline = LiveHeap();

        var ms = new double[measured];
        long bytes = 0;
        for (int i = 0; i < measured; i++)
        {
            Next(host, cycle);
            ms[i] = cycle.LastReloadMs;
            bytes += cycle.LastReloadBytes;
        }

        long growthKb = (LiveHeap() - baseline) / 1024;
        string? problem = growthKb > HeapBudgetKb ? "the live heap grew by " + growthKb + " KB" : null;
        return new ScenarioResult(Name, measured, ScenarioRunner.Percentile(ms, 0.5), ScenarioRunner.Percentile(ms, 0.99),
            measured > 0 ? (double)bytes / measured : 0, null, problem)
        {
            Extra = "heap_growth_kb=" + growthKb.ToString(CultureInfo.InvariantCulture),
        };
    }

    public override IEnumerable<string> Describe()
    {
        if (_cycle is not null) yield return "cycles=" + _cycle.Cycles + " plays=" + GameManager.playsCount;
    }

    // One cycle; the captured log is emptied so its lines do not count as growth.
    private static void Next(HeadlessHost host, RetryCycle cycle)
    {
        cycle.RunOnce();
        host.Log?.Clear();
    }

    private static long LiveHeap()
    {
        for (int i = 0; i < 2; i++)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
