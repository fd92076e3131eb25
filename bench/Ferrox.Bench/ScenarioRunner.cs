using System.Diagnostics;
using Ferrox.Platform.Core;

namespace Ferrox.Bench;

/// <summary>Runs one scenario: build, warm up, then time each tick and count the bytes it allocated.</summary>
internal static class ScenarioRunner
{
    public static ScenarioResult Run(Scenario scenario, BenchOptions options)
    {
        // Each scenario starts as a fresh process would: nothing registered by the one before.
        Game.ResetClassWide();
        using var host = new HeadlessHost(captureLog: true);
        scenario.Build(host, options);
        // Read after the build: a scenario's counts may follow its options (the stress scenario's tank count).
        int warmup = options.Warmup ?? scenario.WarmupTicks;
        int ticks = options.Ticks ?? scenario.MeasuredTicks;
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

            scenario.Problem(host);
            return new ScenarioResult(scenario.Name, 0, 0, 0, 0, null, unmet) { Extra = scenario.LineFields };
        }

        // Start the measurement with nothing left for the collector to do from the build and warm-up.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var tickMs = new double[ticks];
        var rawMs = new List<double>(ticks);
        long allocated = 0;
        double toMs = 1000.0 / Stopwatch.Frequency;
        var collections = new CollectionWatch();
        TickSections? sections = options.Sections ? new TickSections() : null;
        host.Engine.Sections = sections;
        scenario.Measuring = true;
        for (int i = 0; i < ticks; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            tickMs[i] = (end - start) * toMs;
            collections.AfterTick();
            if (scenario.AfterTick() is double raw) rawMs.Add(raw);
        }

        scenario.Measuring = false;
        host.Engine.Sections = null;
        if (sections is { Count: > 0 }) PrintSections(scenario.Name, sections);

        string? problem = scenario.Problem(host);
        if (host.Log is { } log && log.ErrorLines.Count > 0) problem ??= "errors logged: " + log.ErrorLines[0];
        if (options.Verbose)
        {
            foreach (string line in scenario.Describe()) Console.Error.WriteLine(scenario.Name + ": " + line);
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

    internal static double Percentile(double[] values, double p)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
