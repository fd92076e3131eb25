using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// Twenty matches (online-styled first, then by turns with the classic one) of 3 minutes of game time with the
/// scripted player, who also presses through the menu pages (a match its player loses ends
/// earlier and the next begins). Sound when nothing threw, every dead opponent was back within 6 s and no tank was
/// listed twice; --verbose prints the summary line.
/// </summary>
internal sealed class SoakScenario : Scenario
{
    public const int Matches = 20;
    public const double MatchSeconds = 180;
    public const double MaxGapSeconds = 6;

    private MatchDriver? _driver;
    private HeadlessHost? _host;

    public override string Name => "soak";

    // No throwaway run first: its figure is the process's memory over time, which a throwaway copy would raise.
    public override bool SettlesJitFirst => false;

    public override int WarmupTicks => 0;

    // Game seconds of front end around each match: the main page, the loading page (6 s before an online-styled
    // match), the game-over page.
    private const double MenuSeconds = 10;

    // Every match at full length with its pages, and a little over so the last one is seen to end.
    public override int MeasuredTicks => (int)(Matches * (MatchSeconds + MenuSeconds) * 60) + 120;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _host = host;
        _driver = new MatchDriver(online: true, matchSeconds: MatchSeconds);
        _driver.Begin();
    }

    public override double? AfterTick()
    {
        _driver!.AfterTick();
        // Only exceptions count; the wallet's error-channel line at each player death would pile up otherwise.
        if (_host!.Engine.TickCount % 3600 == 0 && _driver.Watch.Exceptions == 0) _host.Log?.Clear();
        return null;
    }

    public override IEnumerable<string> Describe()
    {
        if (_driver is null) yield break;
        yield return _driver.Watch.Summary() + " completed=" + _driver.CompletedMatches + " opponent_deaths=" + _driver.Watch.OpponentDeaths;
    }

    public override string? Problem(HeadlessHost host)
    {
        MatchWatch w = _driver!.Watch;
        string? problem =
            w.Exceptions > 0 ? w.Exceptions + " exceptions" :
            w.DuplicateRows > 0 ? w.DuplicateRows + " duplicate rows" :
            w.MaxOpponentGap > MaxGapSeconds ? "an opponent took " + w.MaxOpponentGap.ToString("0.00") + " s to be replaced" :
            _driver.CompletedMatches < Matches ? "only " + _driver.CompletedMatches + " matches" : null;
        if (problem is null) host.Log?.Clear();
        _driver.Dispose();
        return problem;
    }
}
