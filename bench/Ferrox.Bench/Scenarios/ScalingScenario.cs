using System.Diagnostics;
using System.Globalization;
using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// What doubling the tanks costs, measured in one process so that both figures see the same machine: two stress
/// matches, N tanks and 2 N (<c>--tanks N</c>, 210 by default), each on its own host, warmed up one after the other,
/// then stepped by turns, <see cref="Block"/> ticks of one and then <see cref="Block"/> of the other, until each has
/// run its measured ticks (<c>--ticks</c>, <see cref="MeasuredTicks"/> by default). Another process's burst of work lands
/// on both sides alike, so the ratio of the two medians holds still when the single figures wander. The line gives the
/// larger match's figures first (median_ms, p99_ms, tanks=), then the smaller's, the ratio of the medians and how far
/// the ratio moved between <see cref="Segments"/> stretches of the run (ratio_min, ratio_max and their spread in per
/// cent of the ratio). Both matches must keep the player alive and their tanks and bullets before and after measuring,
/// as the stress scenario checks; else the run fails.
/// </summary>
internal sealed class ScalingScenario : Scenario
{
    /// <summary>Ticks of one match before the other takes its turn (half a second of game time).</summary>
    public const int Block = 30;

    /// <summary>Stretches of the run whose own ratios give the spread.</summary>
    public const int Segments = 6;

    public override string Name => "scaling";

    public override int WarmupTicks => 0;

    public override int MeasuredTicks => 3600;

    // The stress copy that settles the JIT is run here, on the smaller count, before the two measured matches.
    public override bool SettlesJitFirst => false;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
    }

    public override ScenarioResult Measure(HeadlessHost host, BenchOptions options)
    {
        int small = options.Tanks ?? StressScenario.DefaultTanks;
        int ticks = options.Ticks ?? MeasuredTicks;
        if (!options.NoJitSettle)
        {
            string settled = JitSettle.Run(() => new StressScenario(), WithTanks(options, small), out _);
            if (options.Verbose) Console.Error.WriteLine(Name + ": " + settled);
        }

        var sides = new[] { new Side(small), new Side(2 * small) };
        try
        {
            foreach (Side side in sides)
            {
                if (side.Start(options) is string unmet) return Failed("tanks=" + side.Tanks + ": " + unmet);
            }

            // Start the measurement with nothing left for the collector to do from the builds and warm-ups.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var collections = new CollectionWatch();
            foreach (Side side in sides) side.Begin(ticks, options.Sections, options.FrameClasses);
            for (int done = 0; done < ticks; done += Block)
            {
                int n = Math.Min(Block, ticks - done);
                foreach (Side side in sides) side.Run(n, collections);
            }

            foreach (Side side in sides)
            {
                if (side.Finish(options.Verbose) is string problem) return Failed("tanks=" + side.Tanks + ": " + problem);
            }

            if (options.Sections) PrintSections(sides[0], sides[1]);
            return Result(sides[0], sides[1], ticks, collections);
        }
        finally
        {
            foreach (Side side in sides) side.Dispose();
        }
    }

    private ScenarioResult Failed(string problem) => new(Name, 0, 0, 0, 0, null, problem);

    private ScenarioResult Result(Side small, Side large, int ticks, CollectionWatch collections)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        double smallMedian = ScenarioRunner.Percentile(small.TickMs, 0.5);
        double largeMedian = ScenarioRunner.Percentile(large.TickMs, 0.5);
        double ratio = largeMedian / smallMedian;

        // The ratio of each stretch of the run on its own: the two matches' ticks of the same blocks.
        var ratios = new double[Segments];
        int length = ticks / Segments;
        for (int s = 0; s < Segments; s++)
        {
            int from = s * length;
            int to = s == Segments - 1 ? ticks : from + length;
            ratios[s] = ScenarioRunner.Percentile(large.TickMs[from..to], 0.5) / ScenarioRunner.Percentile(small.TickMs[from..to], 0.5);
        }

        double spread = (ratios.Max() - ratios.Min()) / 2 / ratio * 100;
        string cpu = "";
        if (ThreadCpuClock.Available)
        {
            // Processor time per tick over the whole run and over each stretch (whole blocks), large over small.
            int blocks = small.CpuSeconds.Length;
            double cpuRatio = large.CpuSeconds.Sum() / small.CpuSeconds.Sum();
            var cpuRatios = new double[Segments];
            int per = Math.Max(1, blocks / Segments);
            for (int s = 0; s < Segments; s++)
            {
                int from = Math.Min(s * per, blocks - 1);
                int to = s == Segments - 1 ? blocks : Math.Min(blocks, from + per);
                cpuRatios[s] = large.CpuSeconds[from..to].Sum() / small.CpuSeconds[from..to].Sum();
            }

            cpu = " small_cpu_ms=" + (small.CpuSeconds.Sum() * 1000 / ticks).ToString("0.000", inv)
                + " cpu_ms=" + (large.CpuSeconds.Sum() * 1000 / ticks).ToString("0.000", inv)
                + " cpu_ratio=" + cpuRatio.ToString("0.000", inv) + " cpu_ratio_min=" + cpuRatios.Min().ToString("0.000", inv)
                + " cpu_ratio_max=" + cpuRatios.Max().ToString("0.000", inv)
                + " cpu_ratio_spread_pct=" + ((cpuRatios.Max() - cpuRatios.Min()) / 2 / cpuRatio * 100).ToString("0.0", inv);
        }

        string extra = large.Census.Fields() + " small_" + small.Census.Fields().Replace(" ", " small_", StringComparison.Ordinal)
            + " contacts=" + Math.Round(large.MeanContacts).ToString(inv) + " small_contacts=" + Math.Round(small.MeanContacts).ToString(inv)
            + " small_median_ms=" + smallMedian.ToString("0.000", inv) + " small_p99_ms=" + ScenarioRunner.Percentile(small.TickMs, 0.99).ToString("0.000", inv)
            + " ratio=" + ratio.ToString("0.000", inv) + " ratio_min=" + ratios.Min().ToString("0.000", inv)
            + " ratio_max=" + ratios.Max().ToString("0.000", inv) + " ratio_spread_pct=" + spread.ToString("0.0", inv)
            + cpu + " " + collections.Fields();
        return new ScenarioResult(Name, ticks, largeMedian, ScenarioRunner.Percentile(large.TickMs, 0.99),
            (double)(small.Allocated + large.Allocated) / (2.0 * ticks), null, null) { Extra = extra };
    }

    // Each step of the tick and the costliest classes' frame steps, both matches side by side with the ratio (stderr).
    private void PrintSections(Side small, Side large)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        TickSections a = small.Sections!;
        TickSections b = large.Sections!;
        for (int i = 0; i < TickSections.Names.Length; i++)
        {
            double us0 = a.Seconds(i) * 1e6 / a.Count;
            double us1 = b.Seconds(i) * 1e6 / b.Count;
            Console.Error.WriteLine(string.Create(inv, $"{Name}: section={TickSections.Names[i]} small_us={us0:0.0} large_us={us1:0.0} ratio={(us0 > 0 ? us1 / us0 : 0):0.00}"));
        }

        Dictionary<string, double> smallByClass = a.FrameStepsByClass().ToDictionary(c => c.Class, c => c.Seconds);
        foreach ((string type, double seconds) in b.FrameStepsByClass().Take(12))
        {
            double us0 = smallByClass.GetValueOrDefault(type) * 1e6 / a.Count;
            double us1 = seconds * 1e6 / b.Count;
            Console.Error.WriteLine(string.Create(inv, $"{Name}: frame-step class={type} small_us={us0:0.0} large_us={us1:0.0} ratio={(us0 > 0 ? us1 / us0 : 0):0.00}"));
        }
    }

    private static BenchOptions WithTanks(BenchOptions options, int tanks) => new()
    {
        Tanks = tanks,
        Warmup = options.Warmup,
        MoveBySetTransform = options.MoveBySetTransform,
    };

    /// <summary>One of the two matches: its host, its stress scenario and its timed ticks.</summary>
    private sealed class Side(int tanks) : IDisposable
    {
        private readonly StressScenario _scenario = new();
        private HeadlessHost? _host;
        private bool _built;
        private bool _problemAsked;
        private int _next;
        private int _block;
        private long _contactSum;

        public int Tanks { get; } = tanks;

        public double[] TickMs { get; private set; } = [];

        public long Allocated { get; private set; }

        public ArenaCensus Census => _scenario.Census!;

        /// <summary>The physics world's contacts (pairs whose boxes overlap) after each measured tick, on average.</summary>
        public double MeanContacts => TickMs.Length == 0 ? 0 : (double)_contactSum / TickMs.Length;

        /// <summary>Builds the match on a host of its own and plays its warm-up; null when it then holds what it should.</summary>
        public string? Start(BenchOptions options)
        {
            BenchOptions own = WithTanks(options, Tanks);
            _host = new HeadlessHost(captureLog: true);
            _scenario.Build(_host, own);
            _built = true;
            int warmup = own.Warmup ?? _scenario.WarmupTicks;
            for (int i = 0; i < warmup; i++)
            {
                _host.Step();
                _scenario.AfterTick();
            }

            return _scenario.BeforeMeasuring(_host);
        }

        /// <summary>Each step of the tick timed on its own over the measured ticks (--sections), else null.</summary>
        public TickSections? Sections { get; private set; }

        /// <summary>The thread's processor time over each block of ticks, in seconds (NaN where it cannot be read).</summary>
        public double[] CpuSeconds { get; private set; } = [];

        public void Begin(int ticks, bool sections, bool byClass)
        {
            TickMs = new double[ticks];
            CpuSeconds = new double[(ticks + Block - 1) / Block];
            _next = 0;
            _block = 0;
            Sections = sections ? new TickSections { ByClass = byClass } : null;
        }

        /// <summary>Times the next <paramref name="n"/> ticks one by one.</summary>
        public void Run(int n, CollectionWatch collections)
        {
            HeadlessHost host = _host!;
            host.Engine.MakeCurrent();
            double toMs = 1000.0 / Stopwatch.Frequency;
            _scenario.Measuring = true;
            host.Engine.Sections = Sections;
            double cpuBefore = ThreadCpuClock.Seconds();
            for (int i = 0; i < n; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Step();
                long end = Stopwatch.GetTimestamp();
                Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                TickMs[_next++] = (end - start) * toMs;
                collections.AfterTick();
                _contactSum += host.Engine.Physics.World.ContactManager.ContactCount;
                _scenario.AfterTick();
            }

            CpuSeconds[_block++] = ThreadCpuClock.Seconds() - cpuBefore;
            _scenario.Measuring = false;
            host.Engine.Sections = null;
        }

        /// <summary>Null when the match still held what it should after measuring and nothing was logged as an error.</summary>
        public string? Finish(bool verbose)
        {
            HeadlessHost host = _host!;
            host.Engine.MakeCurrent();
            if (verbose)
            {
                foreach (string line in _scenario.Describe()) Console.Error.WriteLine("scaling: tanks=" + Tanks + ": " + line);
            }

            string? problem = _scenario.Problem(host);
            _problemAsked = true;
            if (host.Log is { } log && log.ErrorLines.Count > 0) problem ??= "errors logged: " + log.ErrorLines[0];
            return problem;
        }

        public void Dispose()
        {
            if (_host is null) return;
            _host.Engine.MakeCurrent();
            // The stress scenario lets go of its match watch when asked for its problem.
            if (_built && !_problemAsked) _scenario.Problem(_host);
            _host.Dispose();
        }
    }
}
