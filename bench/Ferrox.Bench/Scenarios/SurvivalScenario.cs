using System.Diagnostics;
using System.Globalization;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Opponents;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Tanks;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// How long the scripted player lasts at one difficulty level: for each of <see cref="Seeds"/> seeds, a fresh game
/// (empty store but for the level) plays its first classic match with the scripted player from the main page, and the
/// game seconds from the arena showing to the player's tank being destroyed are taken (a match still running after
/// <see cref="LimitSeconds"/>, or <c>--ticks N</c> ticks, counts as that long). Prints the median over the seeds, with
/// the quartiles, the deaths and the time-outs (median_censored=yes when half the seeds or more were still alive at the
/// limit, so the true median is at least the figure shown); the "tick" figures are the match ticks' own times. Sound
/// when every seed's match began with its 15 opponents placed, ended by a death or the time limit, the player's tank
/// was shielded at the start and regenerated at the level's pace, and nothing threw.
/// </summary>
internal sealed class SurvivalScenario(Difficulty level) : Scenario
{
    public const int Seeds = 20;

    /// <summary>Game seconds after which a match still running counts as survived that long.</summary>
    public const double LimitSeconds = 3600;

    // Game seconds the front end may take to show the arena (main page, reward offer, the 3 s loading page).
    private const double FrontEndSeconds = 30;

    private readonly List<double> _survived = [];
    private int _deaths;
    private int _timeouts;

    public override string Name => "survival-" + level.ToString().ToLowerInvariant();

    // No throwaway run first: its figure is how long the match lasts, not how fast its ticks run.
    public override bool SettlesJitFirst => false;

    public override int WarmupTicks => 0;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
    }

    public override ScenarioResult Measure(HeadlessHost host, BenchOptions options)
    {
        var tickMs = new List<double>();
        long allocated = 0;
        string? problem = null;
        double limit = options.Ticks is int ticks ? ticks / 60.0 : LimitSeconds;
        for (int seed = 1; seed <= Seeds && problem is null; seed++) problem = RunSeed(seed, limit, tickMs, ref allocated);

        double[] times = [.. _survived];
        double[] ms = [.. tickMs];
        string extra = "level=" + level + " seeds=" + times.Length + " median_survival_s=" + F(Median(times))
            + " q1_s=" + F(Quantile(times, 0.25)) + " q3_s=" + F(Quantile(times, 0.75)) + " limit_s=" + F(limit) + " deaths=" + _deaths + " timeouts=" + _timeouts
            + " median_censored=" + (_timeouts * 2 >= times.Length && times.Length > 0 ? "yes" : "no");
        return new ScenarioResult(Name, ms.Length, ms.Length > 0 ? ScenarioRunner.Percentile(ms, 0.5) : 0,
            ms.Length > 0 ? ScenarioRunner.Percentile(ms, 0.99) : 0, ms.Length > 0 ? (double)allocated / ms.Length : 0, null, problem)
        {
            Extra = extra,
        };
    }

    public override IEnumerable<string> Describe()
    {
        yield return "survived_s=" + string.Join(",", _survived.Select(F));
    }

    // One seed's first match; null when it was sound, else why not.
    private string? RunSeed(int seed, double limit, List<double> tickMs, ref long allocated)
    {
        Game.ResetClassWide();
        var store = new InMemoryPreferenceStore();
        store.SetString(GameSettings.DifficultyKey, level.ToString());
        using var host = new HeadlessHost(1.0 / 60.0, seed, captureLog: true);
        host.Engine.Preferences = store;
        using var driver = new MatchDriver(online: false);
        driver.Begin();

        Player? player = null;
        while (player is null)
        {
            if (host.Now > FrontEndSeconds) return "seed " + seed + ": the arena was not shown within " + FrontEndSeconds + " s";
            host.Step();
            driver.AfterTick();
            if (Player.Instance is { } p && p.gameObject.activeInHierarchy) player = p;
        }

        // The arena showed during the last tick; the tank's start steps (its shield among them) run in the next.
        double start = host.Now;
        host.Step();
        driver.AfterTick();
        if (GameSettingsKeeper.Current?.Difficulty != level) return "seed " + seed + ": the match was not played at " + level;
        if (player.GetComponent<SpawnShield>() is not { IsUp: true }) return "seed " + seed + ": the player's tank began unshielded";
        double toMs = 1000.0 / Stopwatch.Frequency;
        bool died = false;
        while (host.Now - start < limit - 1e-9)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            tickMs.Add((Stopwatch.GetTimestamp() - t0) * toMs);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            driver.AfterTick();
            if (player.health <= 0f)
            {
                died = true;
                break;
            }
        }

        double survived = host.Now - start;
        int placed = AiHandler.Instance?.Placements ?? 0;
        int exceptions = driver.Watch.Exceptions;
        if (exceptions > 0) return "seed " + seed + ": " + exceptions + " exceptions";
        if (placed < AiHandler.OfflineCount) return "seed " + seed + ": only " + placed + " opponents were placed";
        if (player._interval2 != DifficultyTable.For(level).RegenInterval) return "seed " + seed + ": the player's tank regenerated at another level's pace";
        _survived.Add(survived);
        if (died) _deaths++;
        else _timeouts++;
        return null;
    }

    private static double Median(double[] v) => Quantile(v, 0.5);

    // Linear between the two nearest ranks (the median of an even count is the mean of the middle two).
    private static double Quantile(double[] v, double q)
    {
        if (v.Length == 0) return double.NaN;
        double[] s = (double[])v.Clone();
        Array.Sort(s);
        double pos = q * (s.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, s.Length - 1);
        return s[lo] + (s[hi] - s[lo]) * (pos - lo);
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
