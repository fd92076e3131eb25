using System.Diagnostics;
using System.Runtime;
using Ferrox.Platform.Core;

namespace Ferrox.Bench;

/// <summary>
/// Plays a throwaway copy of a scenario until the JIT has settled, before the measured copy is built. The runtime
/// compiles a method quickly first and again, optimised, only after it has been called for a while (call counting
/// waits 100 ms of wall time with no new quick compilations); the measured run's warm-up steps its ticks much faster
/// than 60 a second, so without this its first ~450 timed ticks ran partly unoptimised code and made up the whole of
/// match-online's p99. The measured copy is a fresh host with the same seed: it plays the same ticks as without this,
/// only on settled code.
/// </summary>
internal static class JitSettle
{
    // Wall time without a newly compiled method after which the JIT counts as settled, and the most this may take.
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(400);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Steps a throwaway copy made by <paramref name="create"/> for at least its warm-up and measured ticks and then
    /// until no method has been compiled for <see cref="Quiet"/> (or <see cref="Longest"/> has passed since the start);
    /// returns a line saying how long that took.
    /// </summary>
    public static string Run(Func<Scenario> create, BenchOptions options, out Scenario played)
    {
        Scenario scenario = create();
        scenario.Throwaway = true;
        played = scenario;
        Game.ResetClassWide();
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        using (var host = new HeadlessHost(captureLog: true))
        {
            scenario.Build(host, options);
            long least = (options.Warmup ?? scenario.WarmupTicks) + (long)(options.Ticks ?? scenario.MeasuredTicks);
            long methods = JitInfo.GetCompiledMethodCount();
            TimeSpan lastNew = clock.Elapsed;
            // All of the warm-up and measured ticks first, however long they take; then until quiet, or the cap.
            while (ticks < least || (clock.Elapsed - lastNew < Quiet && clock.Elapsed < Longest))
            {
                host.Step();
                scenario.AfterTick();
                ticks++;
                long now = JitInfo.GetCompiledMethodCount();
                if (now == methods) continue;
                methods = now;
                lastNew = clock.Elapsed;
            }

            // Lets the scenario let go of what it registered (a log sink of its match watch).
            scenario.Problem(host);
        }

        // The throwaway's objects go before the measured copy is built.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"jit settled after {ticks} throwaway ticks in {clock.Elapsed.TotalSeconds:0.0} s, {JitInfo.GetCompiledMethodCount()} methods compiled");
    }
}
