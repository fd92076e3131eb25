using System.Globalization;
using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// Memory over a long headless run, played as <c>--headless</c> plays it (each match recorded into a folder of its
/// own, the one compacting collection after each load of the game scene): the scripted player plays match after match
/// (online-styled first, then by turns with the classic one, pressing Retry after each death) for 3 game-hours by
/// default (<c>--ticks</c> to change), and
/// every game-minute the process's resident set (VmRSS, VmHWM from /proc/self/status) and the managed heap (live
/// bytes after the last collection, committed bytes, the large-object heap) are sampled. Its line gives the first
/// and the last hour's means and the run's peak; <c>--verbose</c> prints every sample. Sound when nothing threw and
/// at least one match was played; the figures are reported, never judged here.
/// </summary>
internal sealed class MemoryScenario : Scenario
{
    public const int TicksPerMinute = 60 * 60;
    public const int GameHours = 3;

    private readonly List<Sample> _samples = [];
    private readonly List<(int Tanks, int Bullets)> _arena = [];
    private MatchDriver? _driver;
    private MatchRecorder? _recorder;
    private string? _recordings;
    private readonly HeapTrim _trim = new();

    public override string Name => "memory";

    // No throwaway run first: its figure is the process's memory, which a throwaway copy would raise.
    public override bool SettlesJitFirst => false;

    public override int WarmupTicks => 0;

    public override int MeasuredTicks => GameHours * 60 * TicksPerMinute;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _recordings = Path.Combine(Path.GetTempPath(), "ferrox-bench-memory-" + Environment.ProcessId);
        _recorder = new MatchRecorder(host.Engine, _recordings);
        _driver = new MatchDriver(online: true);
        _driver.Begin();
    }

    public override ScenarioResult Measure(HeadlessHost host, BenchOptions options)
    {
        int measured = options.Ticks ?? MeasuredTicks;
        MatchDriver driver = _driver!;
        for (int i = 1; i <= measured; i++)
        {
            host.Step();
            driver.AfterTick();
            _trim.AfterFrame(host.Engine, matchShowing: false, startDone: true);
            // Only exceptions count; the wallet's error-channel line at each player death would pile up otherwise.
            if (i % TicksPerMinute == 0 && driver.Watch.Exceptions == 0) host.Log?.Clear();
            if (i % TicksPerMinute == 0)
            {
                _samples.Add(Sample.Now(i / TicksPerMinute));
                CountArena();
            }
        }

        string? problem = driver.Watch.Exceptions > 0 ? driver.Watch.Exceptions + " exceptions" :
            driver.Watch.Matches == 0 ? "no match was played" :
            _samples.Count == 0 ? "the run was shorter than a game-minute" :
            _fullMinutes < _samples.Count * FullShare ? "a match with at least " + FewestTanks + " tanks ran at " + _fullMinutes + " of " +
                _samples.Count + " game-minutes, not at " + (int)Math.Ceiling(_samples.Count * FullShare) :
            _bulletMinutes == 0 ? "no bullet was in flight at any game-minute" : null;
        return new ScenarioResult(Name, measured, 0, 0, 0, null, problem) { Extra = problem is null ? Fields() : null };
    }

    // A match runs with most of its tanks: the scripted player's first match is online, its retries may be classic (the
    // player's tank and 15 opponents), so the smaller arena's count is the floor.
    private static int FewestTanks => (int)Math.Ceiling((1 + AiHandler.OfflineCount) * ArenaCensus.TankShare);

    // The game-minutes at which a match runs, of all: the rest are loading and game-over pages between matches.
    private const double FullShare = 0.9;

    // What the memory is measured over: game-minutes at which a match ran with most of its tanks, and with bullets.
    private int _fullMinutes;
    private int _bulletMinutes;

    private void CountArena()
    {
        (int tanks, int bullets) = ArenaCensus.Now();
        _arena.Add((tanks, bullets));
        if (tanks >= FewestTanks) _fullMinutes++;
        if (bullets > 0) _bulletMinutes++;
    }

    private string Fields()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        int hour = Math.Min(60, Math.Max(1, _samples.Count / 3));
        List<Sample> first = _samples.Take(hour).ToList();
        List<Sample> last = _samples.Skip(_samples.Count - hour).ToList();
        string Mib(double bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", inv);
        return "minutes=" + _samples.Count.ToString(inv) + " matches=" + _driver!.Watch.Matches.ToString(inv) +
               " rss_first_mib=" + Mib(first.Average(s => s.Rss)) + " rss_last_mib=" + Mib(last.Average(s => s.Rss)) +
               " rss_peak_mib=" + Mib(_samples.Max(s => s.Hwm)) +
               " heap_first_mib=" + Mib(first.Average(s => s.Heap)) + " heap_last_mib=" + Mib(last.Average(s => s.Heap)) +
               " committed_first_mib=" + Mib(first.Average(s => s.Committed)) + " committed_last_mib=" + Mib(last.Average(s => s.Committed)) +
               " loh_last_mib=" + Mib(last[^1].Loh) + " window_minutes=" + hour.ToString(inv) +
                " full_arena_minutes=" + _fullMinutes.ToString(inv) + " bullet_minutes=" + _bulletMinutes.ToString(inv) +
               " trims=" + _trim.Collections.ToString(inv);
    }

    public override IEnumerable<string> Describe()
    {
        for (int i = 0; i < _samples.Count; i++)
        {
            yield return _samples[i] + (i < _arena.Count ? " tanks=" + _arena[i].Tanks + " bullets=" + _arena[i].Bullets : "");
        }
        if (_driver is not null) yield return _driver.Watch.Summary();
    }

    public override string? Problem(HeadlessHost host)
    {
        _driver?.Dispose();
        _recorder?.Dispose();
        if (_recordings is not null && Directory.Exists(_recordings)) Directory.Delete(_recordings, recursive: true);
        return null;
    }

    /// <summary>One game-minute's figures, in bytes.</summary>
    private readonly record struct Sample(int Minute, long Rss, long Hwm, long Heap, long Committed, long Loh)
    {
        public static Sample Now(int minute)
        {
            GCMemoryInfo gc = GC.GetGCMemoryInfo();
            // Generation 3 of the info's per-generation list is the large-object heap.
            long loh = gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes : 0;
            (long rss, long hwm) = Status();
            return new Sample(minute, rss, hwm, gc.HeapSizeBytes, gc.TotalCommittedBytes, loh);
        }

        // VmRSS and VmHWM in bytes; 0 where /proc is not there (not Linux).
        private static (long Rss, long Hwm) Status()
        {
            long rss = 0, hwm = 0;
            try
            {
                foreach (string line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line);
                }
            }
            catch (IOException)
            {
            }

            return (rss, hwm);
        }

        private static long Kib(string line) =>
            long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;

        public override string ToString()
        {
            CultureInfo inv = CultureInfo.InvariantCulture;
            return "minute=" + Minute.ToString(inv) + " rss_kib=" + (Rss / 1024).ToString(inv) + " heap_kib=" + (Heap / 1024).ToString(inv) +
                   " committed_kib=" + (Committed / 1024).ToString(inv) + " loh_kib=" + (Loh / 1024).ToString(inv);
        }
    }
}
