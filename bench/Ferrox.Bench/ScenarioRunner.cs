/*
 * Takes a scenario name to a ScenarioResult: an optional JIT-settling run on a second copy, a
 * build in a fresh host, then either the scenario's own measurement or warm-up, a check of the
 * scene and the timed ticks. The scenario's hooks depend on that order, for instance MedianMs is
 * set before LineFields is read. Figures are returned to the caller, while the section timings and
 * verbose details are written to stderr. The remaining methods summarise the per-tick arrays that
 * Run fills.
 */
using System.Diagnostics;
using Ferrox.Platform.Core;

namespace Ferrox.Bench;

/// <summary>Runs one scenario: build, warm up, then time each tick and count the bytes it allocated.</summary>
internal static class ScenarioRunner
{
    public static ScenarioResult Run(string name, BenchOptions options)
    {
        Scenario scenario = ScenarioRegistry.Create(name);
        if (scenario.SettlesJitFirst && !options.NoJitSettle)
        {
            // The factory makes a second instance; the one created above stays unbuilt until the
            // throwaway has finished.
            string settled = JitSettle.Run(() => ScenarioRegistry.Create(name), options, out Scenario throwaway);
            scenario.AfterThrowaway(throwaway);
            if (options.Verbose) Console.Error.WriteLine(name + ": " + settled);
        }

        // Each scenario starts as a fresh process would: nothing registered by the one before.
        Game.ResetClassWide();
        using var host = new HeadlessHost(captureLog: true);
        scenario.Build(host, options);
        // Read after the build: a scenario's counts may follow its options (the stress scenario's tank count).
        int warmup = options.Warmup ?? scenario.WarmupTicks;
        int ticks = options.Ticks ?? scenario.MeasuredTicks;
        // A scenario that measures itself ends here, without the runner's warm-up or timing. Its
        // Problem method is asked only when its own result names no problem.
        if (scenario.Measure(host, options) is ScenarioResult own)
        {
            string? ownProblem = own.Problem ?? scenario.Problem(host);
            if (options.Verbose)
            {
                foreach (string line in scenario.Describe()) Console.Error.WriteLine(scenario.Name + ": " + line);
                if (ownProblem is not null) Console.Error.WriteLine(scenario.Name + ": PROBLEM " + ownProblem);
            }

            return own with { Problem = ownProblem };
        }

        for (int i = 0; i < warmup; i++)
        {
            host.Step();
            scenario.AfterTick();
        }

        if (scenario.BeforeMeasuring(host) is string unmet)
        {
            if (options.Verbose)
            {
                foreach (string line in scenario.Describe()) Console.Error.WriteLine(scenario.Name + ": " + line);
                Console.Error.WriteLine(scenario.Name + ": PROBLEM " + unmet);
            }

            // The answer is dropped because the unmet condition is what gets reported; the call
            // lets the scenario release what it registered.
            scenario.Problem(host);
            return new ScenarioResult(scenario.Name, 0, 0, 0, 0, null, unmet) { Extra = scenario.LineFields };
        }

        // Start the measurement with nothing left for the collector to do from the build and warm-up.
        GC.Collect();
        // Objects with finalizers survive the first collection; once these have run, the second
        // can reclaim them.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Sized before the loop, so that storing the figures does not allocate between ticks.
        var tickMs = new double[ticks];
        var worldMs = new double[ticks];
        var rawMs = new List<double>(ticks);
        long allocated = 0;
        // With a frequency of 10,000,000, for example, the factor is 0.0001, and 25,000 stopwatch
        // ticks make 2.5 ms.
        double toMs = 1000.0 / Stopwatch.Frequency;
        var collections = new CollectionWatch();
        TickSections? sections = options.Sections ? new TickSections { ByClass = options.FrameClasses } : null;
        // Attached only after the warm-up, so the section totals cover just the measured ticks.
        host.Engine.Sections = sections;
        scenario.Measuring = true;
        for (int i = 0; i < ticks; i++)
        {
            double worldBefore = sections?.Seconds(WorldSection) ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The timestamps sit closest to the step, which keeps the reading of the sections and
            // the byte counter out of the tick's time. The byte counter covers this thread only.
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            // Seconds returns a running total, so the tick's share is the difference from the
            // reading taken before the step.
            if (sections is not null) worldMs[i] = (sections.Seconds(WorldSection) - worldBefore) * 1000.0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            tickMs[i] = (end - start) * toMs;
            // The tick's collections must be booked before the comparison runs; the other way
            // round, the comparison's garbage would be charged to the tick.
            collections.AfterTick();
            if (scenario.AfterTick() is double raw) rawMs.Add(raw);
            collections.SkipComparison();
        }

        scenario.Measuring = false;
        host.Engine.Sections = null;
        // A count above zero also protects the divisions in PrintSections.
        if (sections is { Count: > 0 })
        {
            PrintSections(scenario.Name, sections);
            PrintWorldByPhase(scenario.Name, tickMs, worldMs);
        }

        scenario.MedianMs = Percentile(tickMs, 0.5);
        string? problem = scenario.Problem(host);
        // A logged error fails the run only if the scenario found no problem itself, and only the
        // first one is quoted.
        if (host.Log is { } log && log.ErrorLines.Count > 0) problem ??= "errors logged: " + log.ErrorLines[0];
        if (options.Verbose)
        {
            foreach (string line in scenario.Describe()) Console.Error.WriteLine(scenario.Name + ": " + line);
            // Creates and destroys objects in the scene, so it comes after the scenario's verdict
            // and the log have been read.
            Console.Error.WriteLine(scenario.Name + ": " + BulletCost.Measure());
            if (problem is not null) Console.Error.WriteLine(scenario.Name + ": PROBLEM " + problem);
        }

        return new ScenarioResult(
            scenario.Name,
            ticks,
            Percentile(tickMs, 0.5),
            Percentile(tickMs, 0.99),
            (double)allocated / ticks,
            rawMs.Count > 0 ? Percentile(rawMs.ToArray(), 0.5) : null,
            problem)
        {
            Extra = (scenario.LineFields is string fields ? fields + " " : "") + collections.Fields() +
                    " tick_max_ms=" + tickMs.Max().ToString("0.000", System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    // The index of "physics-world" in TickSections.Names.
    private static readonly int WorldSection = Array.IndexOf(TickSections.Names, "physics-world");

    // Slow ticks (over 0.5 ms): whether they beat with the tick number (moving proxies leaving their enlarged boxes in
    // the broad phase together every few ticks would show as one phase of mod 2, 3 or 4 holding them), or come in runs
    // of consecutive ticks (busy stretches of the match); and how much of them the world step is.
    private static void PrintWorldByPhase(string name, double[] tickMs, double[] worldMs)
    {
        System.Globalization.CultureInfo inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int period = 2; period <= 4; period++)
        {
            var line = new System.Text.StringBuilder(name + ": world-step by tick mod " + period + ":");
            for (int phase = 0; phase < period; phase++)
            {
                double world = 0;
                int n = 0, slow = 0;
                // With period 3, phase 1 visits ticks 1, 4, 7 and so on.
                for (int i = phase; i < worldMs.Length; i += period)
                {
                    world += worldMs[i];
                    n++;
                    if (tickMs[i] > 0.5) slow++;
                }

                // A run shorter than the period leaves some phases without ticks; dividing by at
                // least 1 prints 0 for them instead of NaN.
                line.Append(inv, $" [{phase}] world_mean_ms={world / Math.Max(1, n):0.000} slow_ticks={slow}/{n}");
            }

            Console.Error.WriteLine(line.ToString());
        }

        // gaps[g]: slow ticks that follow the previous slow tick by g ticks (7: 7 or more).
        var gaps = new int[8];
        int last = -1, slowCount = 0;
        double slowTick = 0, slowWorld = 0;
        for (int i = 0; i < tickMs.Length; i++)
        {
            if (tickMs[i] <= 0.5) continue;
            slowCount++;
            slowTick += tickMs[i];
            slowWorld += worldMs[i];
            // Slow ticks at 10, 11 and 25 give one gap of 1 and one of 14, which lands in slot 7.
            // The first slow tick has no predecessor, so the slots add up to one less than the
            // slow ticks.
            if (last >= 0) gaps[Math.Min(7, i - last)]++;
            last = i;
        }

        // Slot 0 is skipped because two different ticks are at least 1 apart.
        Console.Error.WriteLine(string.Create(inv,
            $"{name}: slow ticks={slowCount} gap_1..7+={string.Join(",", gaps.Skip(1))} " +
            $"mean_ms={slowTick / Math.Max(1, slowCount):0.000} world_mean_ms={slowWorld / Math.Max(1, slowCount):0.000}; " +
            $"world-step p50_ms={Percentile(worldMs, 0.5):0.000} p90_ms={Percentile(worldMs, 0.9):0.000} p99_ms={Percentile(worldMs, 0.99):0.000}"));
    }

    private static void PrintSections(string name, TickSections sections)
    {
        System.Globalization.CultureInfo inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < TickSections.Names.Length; i++)
        {
            Console.Error.WriteLine(name + ": section=" + TickSections.Names[i] +
                " mean_us=" + (sections.Seconds(i) * 1e6 / sections.Count).ToString("0.0", inv) +
                " bytes_per_tick=" + (sections.Bytes(i) / (double)sections.Count).ToString("0.0", inv));
        }

        foreach ((string type, double seconds) in sections.FrameStepsByClass().Take(8))
        {
            Console.Error.WriteLine(name + ": frame-step class=" + type + " mean_us=" + (seconds * 1e6 / sections.Count).ToString("0.0", inv));
        }
    }

    /// <summary>
    /// Nearest-rank percentile, without interpolation: the median of 4 values has index ceil(0.5 *
    /// 4) - 1 = 1, the lower of the middle two, and p99 of 3000 values has index 2969. At least one
    /// value is needed, since the clamp throws on an empty array.
    /// </summary>
    internal static double Percentile(double[] values, double p)
    {
        // Sorts a copy, because the callers' arrays are indexed by tick number.
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
