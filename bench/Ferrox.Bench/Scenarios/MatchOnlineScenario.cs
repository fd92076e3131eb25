using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The full online-styled match in the real arena: the player's tank driven and fired by the scripted player, 20
/// opponents placed and replaced by the director, both feed spawners, the coins and the health bursts. Timed after
/// the arena has filled and the first fights have begun. The player's tank is kept at full health after every tick
/// (outside the timed window), so one match runs from the warm-up to the last measured tick; the run fails when the
/// player died or the match was left, or when the arena did not hold its tanks and some bullets just before and just
/// after the measured ticks.
/// </summary>
internal class MatchOnlineScenario : Scenario
{
    private MatchDriver? _driver;
    private ArenaCensus? _census;
    private GameManager? _match;

    public override string Name => "match-online";

    public override int WarmupTicks => 900;

    /// <summary>The arena's counts of tanks and bullets (null before the build).</summary>
    internal ArenaCensus? Census => _census;

    /// <summary>Tanks the scenario measures: the player's and the director's opponents.</summary>
    protected virtual int Tanks => 1 + AiHandler.OnlineCount;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _census = new ArenaCensus(Tanks);
        _driver = new MatchDriver(online: true);
        _driver.Begin();
        // The launch's first scene goes on to the game scene at its first tick (no catalogue address here).
        if (!host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == ArenaScene.BuildIndex, 5.0))
        {
            throw new InvalidOperationException("the first scene did not go on to the game scene");
        }

        Shape(host, options);
    }

    /// <summary>Changes the freshly built arena before its first tick; the stress scenario makes it bigger.</summary>
    protected virtual void Shape(HeadlessHost host, BenchOptions options)
    {
    }

    public override double? AfterTick()
    {
        _driver!.AfterTick();
        // Hits still land (flashes, the bar, the sounds); only the death that would end the match never comes.
        if (GameManager.MainPlayer is { health: > 0f } player) player.health = player.maxHealth;
        _census!.Count(Measuring);
        return null;
    }

    public override string? BeforeMeasuring(HeadlessHost host)
    {
        _match = GameManager.instance;
        return MatchProblem() ?? _census!.Check("before measuring");
    }

    public override string? LineFields => _census?.Fields();

    public override IEnumerable<string> Describe()
    {
        if (_driver is null) yield break;
        yield return _driver.Watch.Summary() + " opponent_deaths=" + _driver.Watch.OpponentDeaths + " active=" + _driver.Watch.ActiveOpponents;
        yield return PhysicsCounts();
        if (_census is not null) yield return "tanks in the arena: " + _census.Fields() + ", fewest at one measured tick " + _census.FewestTanks;
    }

    // What the physics world holds at the end: its bodies, its contacts (pairs of fattened boxes that overlap), those
    // touching, and those of them solved (the others are triggers and non-solid touches, switched off before solving);
    // then the routines and timed calls waiting.
    private static string PhysicsCounts()
    {
        var world = Engine.Current.Physics.World;
        int contacts = 0;
        int touching = 0;
        int solved = 0;
        foreach (var c in world.ContactList)
        {
            contacts++;
            if (!c.IsTouching) continue;
            touching++;
            if (c.Enabled) solved++;
        }

        return "physics: bodies=" + world.BodyList.Count + " contacts=" + contacts + " touching=" + touching + " solved=" + solved
            + "; routines=" + Engine.Current.Routines.Count + " timed_calls=" + Engine.Current.TimedCalls.Count
            + "; contacts by kind: " + ContactKinds(world);
    }

    // Contacts by the tags of their two sides (a trigger's side marked "area:"), most first.
    private static string ContactKinds(nkast.Aether.Physics2D.Dynamics.World world)
    {
        var kinds = new Dictionary<string, int>();
        foreach (var c in world.ContactList)
        {
            string a = Side(c.FixtureA);
            string b = Side(c.FixtureB);
            string key = string.CompareOrdinal(a, b) <= 0 ? a + "+" + b : b + "+" + a;
            kinds[key] = kinds.GetValueOrDefault(key) + (c.IsTouching ? 1000000 : 1);
        }

        return string.Join(", ", kinds.OrderByDescending(k => k.Value % 1000000).Select(k => k.Key + "=" + k.Value % 1000000 + "(touching " + k.Value / 1000000 + ")"));

        static string Side(nkast.Aether.Physics2D.Dynamics.Fixture f) =>
            f.Tag is Ferrox.Platform.Physics.Collider col ? (col.isTrigger ? "area:" : "") + col.gameObject.tag : "?";
    }

    public override string? Problem(HeadlessHost host)
    {
        MatchWatch w = _driver!.Watch;
        string? problem = w.Exceptions > 0 ? w.Exceptions + " exceptions" : w.DuplicateRows > 0 ? w.DuplicateRows + " duplicate rows" : null;
        problem ??= MatchProblem() ?? _census!.Check("after measuring");
        // The wallet's "-->> AddCoins" line goes to the error channel by design when the player dies; only
        // exceptions count against the run.
        if (problem is null) host.Log?.Clear();
        _driver.Dispose();
        return problem;
    }

    // The one match of the run still going, with the player's tank alive in it.
    private string? MatchProblem()
    {
        MatchWatch w = _driver!.Watch;
        if (w.Deaths > 0) return "the player's tank was destroyed (" + w.Deaths + " times)";
        if (w.Matches != 1 || w.Reloads > 0) return w.Matches + " matches and " + w.Reloads + " reloads, not one match";
        if (GameManager.instance is null || (_match is not null && !ReferenceEquals(GameManager.instance, _match))) return "the match is no longer running";
        if (GameManager.MainPlayer is not { health: > 0f } p || !p.gameObject.activeInHierarchy) return "the player's tank is not in the arena";
        return null;
    }
}
