using Ferrox.Platform;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The full online-styled match in the real arena: the player's tank driven and fired by the scripted player, 20
/// opponents placed and replaced by the director, both feed spawners, the coins and the health bursts. Timed after
/// the arena has filled and the first fights have begun.
/// </summary>
internal class MatchOnlineScenario : Scenario
{
    private MatchDriver? _driver;

    public override string Name => "match-online";

    public override int WarmupTicks => 900;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _driver = new MatchDriver(online: true);
        _driver.Begin();
        // The launch's first scene goes on to the game scene at its first tick (no catalogue address here).
        if (!host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == ArenaScene.BuildIndex, 5.0))
        {
            throw new InvalidOperationException("the first scene did not go on to the game scene");
        }

        Shape(host);
    }

    /// <summary>Changes the freshly built arena before its first tick; the stress scenario makes it bigger.</summary>
    protected virtual void Shape(HeadlessHost host)
    {
    }

    public override double? AfterTick()
    {
        _driver!.AfterTick();
        return null;
    }

    public override IEnumerable<string> Describe()
    {
        if (_driver is null) yield break;
        yield return _driver.Watch.Summary() + " opponent_deaths=" + _driver.Watch.OpponentDeaths + " active=" + _driver.Watch.ActiveOpponents;
        yield return "tanks in the arena: " + (1 + _driver.Watch.ActiveOpponents);
    }

    public override string? Problem(HeadlessHost host)
    {
        MatchWatch w = _driver!.Watch;
        string? problem = w.Exceptions > 0 ? w.Exceptions + " exceptions" : w.DuplicateRows > 0 ? w.DuplicateRows + " duplicate rows" : null;
        // The wallet's "-->> AddCoins" line goes to the error channel by design when the player dies; only
        // exceptions count against the run.
        if (problem is null) host.Log?.Clear();
        _driver.Dispose();
        return problem;
    }
}
