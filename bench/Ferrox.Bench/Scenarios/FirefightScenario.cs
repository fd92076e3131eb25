using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Scenes;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The game's own arena in its online-styled form: the match manager, the feed spawners, the coins, the health
/// generator, the player's tank and the director's 20 opponents, all 21 tanks at cannon level 5 (six cannons a volley)
/// with shooting held on, ammunition topped up and health kept full so nobody leaves the fight. The upkeep runs after
/// each tick, outside the timed window. Beside it a bare Aether world holds what the engine's world holds (bullets and
/// feed coming and going; see <see cref="RawMirrorWorld"/>) and its step alone is timed for the comparison; the run
/// fails when the two worlds part (other bodies, fixtures or contacts). A second bare world holds the same and each of
/// the opponents' sensing areas as a sensor fixture on its tank's body, what Aether alone needs to do the whole
/// physics job of the tick (the engine answers those areas with its overlap query); its step is timed too, the two
/// bare worlds first by turns, and the run fails unless it holds one fixture per queried area and tells about the
/// entries the query told. That world follows the runner's throwaway copy of the match (the same ticks) and is timed
/// over the ticks the measured copy times, so the measured copy has only the like-for-like world between its ticks.
/// </summary>
internal sealed class FirefightScenario : Scenario
{
    public const int Opponents = 20;
    public const float TopCanonPoints = 60f;
    public const int KeptAmmunition = 1000;

    private readonly List<BasePlayer> _tanks = [];
    private RawMirrorWorld? _raw;
    private RawMirrorWorld? _rawSense;
    private readonly List<double> _rawMs = [];
    private readonly List<double> _rawSenseMs = [];
    private (long Engine, long Raw) _entriesBefore;
    private long _measured;
    private long _bulletSamples;
    private int _fewestTanks = int.MaxValue;
    private int _mostBullets;
    private long _feedSamples;
    private string? _firstMismatch;
    private (int Objects, long Flights) _bulletsBefore;
    private long _engineContacts;
    private long _rawContacts;
    private long _engineTouching;
    private long _rawTouching;

    public override string Name => "firefight";

    // The main page, 6 s of loading page, then the director places its opponents over the first seconds; the
    // measurement starts once all are in.
    public override int WarmupTicks => 600 + 6 * 60 + 2;

    public override int MeasuredTicks => 3000;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        host.Engine.Physics.MoveMode = options.MoveBySetTransform ? BodyMoveMode.SetTransform : BodyMoveMode.Velocity;
        GameManager.isOnline = true;
        Game.RegisterScenes();
        host.LoadScene(ArenaScene.BuildIndex);
        host.Step();
        UIHandler.Instance!.PlayGame(true);
        _firstMeasured = options.Warmup ?? WarmupTicks;
        _measuredCount = options.Ticks ?? MeasuredTicks;
        _physics = host.Engine.Physics;
        float dt = (float)host.Engine.TickLength;
        if (!Throwaway) _raw = new RawMirrorWorld(host.Engine.Physics, dt);
        // The sensing world is timed in the throwaway copy, which plays the same ticks: beside the other bare world it
        // would double what runs between two engine ticks, and the engine's tick (and the other world's step) measured
        // some 10 % slower for the caches it left. Without that copy (--no-jit-settle) both follow the measured ticks.
        if (Throwaway || options.NoJitSettle) _rawSense = new RawMirrorWorld(host.Engine.Physics, dt, sensing: true);
    }

    private PhysicsWorld? _physics;
    private int _tick;
    private int _firstMeasured;
    private int _measuredCount;
    private string? _senseProblem;
    private (long Engine, long Raw) _entriesSeen;

    public override void AfterThrowaway(Scenario throwaway)
    {
        if (throwaway is not FirefightScenario played) return;
        _rawSenseMs.AddRange(played._rawSenseMs);
        _senseProblem = played._senseProblem ?? played._firstMismatch;
        _entriesSeen = played._entriesSeen;
        _senseAtEnd = played._senseAtEnd;
    }

    private string? _senseAtEnd;

    public override double? AfterTick()
    {
        KeepFighting();
        int tick = _tick++;
        bool window = tick >= _firstMeasured && tick < _firstMeasured + _measuredCount;
        if (Throwaway)
        {
            if (_rawSense is null) return null;
            double sense = _rawSense.Tick();
            if (tick == _firstMeasured - 1) _senseProblem ??= SensingBefore();
            if (window)
            {
                CompareSensing(tick - _firstMeasured);
                _rawSenseMs.Add(sense);
                if (tick == _firstMeasured + _measuredCount - 1) SensingAfter();
            }

            return null;
        }

        if (_raw is null) return null;
        double ms;
        double? senseMs = null;
        if (_rawSense is null)
        {
            ms = _raw.Tick();
        }
        else if ((tick & 1) == 0)
        {
            // By turns which bare world steps first, so neither always finds the caches the other left.
            ms = _raw.Tick();
            senseMs = _rawSense.Tick();
        }
        else
        {
            senseMs = _rawSense.Tick();
            ms = _raw.Tick();
        }

        if (Measuring)
        {
            CompareWorlds();
            _rawMs.Add(ms);
            if (senseMs is double sm)
            {
                CompareSensing(_measured);
                _rawSenseMs.Add(sm);
                if (tick == _firstMeasured + _measuredCount - 1) SensingAfter();
            }
        }

        return ms;
    }

    // Before the first timed tick: one sensor per queried area, at least one per opponent; the entries start counting.
    private string? SensingBefore()
    {
        int areas = _physics!.QueriedTriggerCount;
        _entriesBefore = Entries();
        if (areas < Opponents) return "before measuring: the engine queries " + areas + " sensing areas, not one per opponent (" + Opponents + ")";
        if (_rawSense!.AreaCount != areas) return "before measuring: the sensing raw world holds " + _rawSense.AreaCount + " sensing areas, the engine queries " + areas;
        return null;
    }

    // After the last timed tick: the entries of both over the timed ticks.
    private void SensingAfter()
    {
        (long engine, long raw) = Entries();
        _entriesSeen = (engine - _entriesBefore.Engine, raw - _entriesBefore.Raw);
        _senseAtEnd = $"{WorldCounts.Of(_rawSense!.World)}, {_rawSense.AreaCount} areas (the engine queries {_physics!.QueriedTriggerCount})";
    }

    // The sensing world holds the engine's bodies and fixtures and one sensor fixture per area the engine queries.
    private void CompareSensing(long measuredTick)
    {
        WorldCounts engine = WorldCounts.Of(_physics!.World);
        WorldCounts raw = WorldCounts.Of(_rawSense!.World);
        int areas = _physics.QueriedTriggerCount;
        bool same = engine.Bodies == raw.Bodies && engine.Enabled == raw.Enabled && _rawSense.AreaCount == areas
                    && raw.Fixtures == engine.Fixtures + areas;
        if (!same)
        {
            _firstMismatch ??= "at measured tick " + measuredTick + " the engine's world held " + engine + " and queried " + areas
                               + " sensing areas, the sensing raw world " + raw + " with " + _rawSense.AreaCount + " areas";
        }
    }

    // The raw world must hold what the engine's world holds at each measured tick, or its step is not the comparison:
    // the same bodies (enabled ones among them) and fixtures, exactly. Contacts are pairs whose fattened boxes overlap,
    // and the raw bodies reach the engine's places a step after the fact, so a few pairs at the edges of the boxes come
    // and go a tick apart: the contacts and the touching ones must agree within 1 % over the run, and at any tick differ
    // by at most a tenth of the engine's contacts (a filter or a kind of body missing would double them).
    private void CompareWorlds()
    {
        (WorldCounts engine, WorldCounts raw) = _raw!.Counts();
        _engineContacts += engine.Contacts;
        _rawContacts += raw.Contacts;
        _engineTouching += engine.Touching;
        _rawTouching += raw.Touching;
        bool same = engine.Bodies == raw.Bodies && engine.Enabled == raw.Enabled && engine.Fixtures == raw.Fixtures
                    && Math.Abs(raw.Contacts - engine.Contacts) <= TickContactSlack * engine.Contacts
                    && Math.Abs(raw.Touching - engine.Touching) <= TickContactSlack * engine.Contacts;
        if (!same) _firstMismatch ??= "at measured tick " + _measured + " the engine's world held " + engine + ", the raw world " + raw;
    }

    private const double TickContactSlack = 0.10;
    private const double RunContactSlack = 0.01;

    // Within the fraction of the engine's figure (and within 2 of it when the figure is small).
    private static bool Near(double raw, double engine, double slack) => Math.Abs(raw - engine) <= Math.Max(2, slack * engine);

    // Entries of the sensing world over the run within this fraction of the query's (its bodies reach the engine's
    // places by velocity and it finds new pairs a step late, so a few entries fall a tick apart at the run's ends, and
    // a fixture made anew enters anew there as the query's use count does).
    private const double EntrySlack = 0.05;

    private (long Engine, long Raw) Entries() => (_physics!.QueriedEntries, _rawSense!.EntryCount);

    private string? WorldsProblem()
    {
        if (_raw is null) return "no raw world beside the engine's";
        if (_senseProblem is not null) return _senseProblem;
        if (_rawSenseMs.Count == 0) return "the sensing raw world was not timed";
        (long engineEntries, long rawEntries) = _entriesSeen;
        if (engineEntries == 0) return "the sensing query told no entry over the measured ticks";
        if (!Near(rawEntries, engineEntries, EntrySlack))
        {
            return "the sensing raw world told " + rawEntries + " entries over the measured ticks, the engine's query " + engineEntries;
        }

        if (_firstMismatch is not null) return "the raw world does not hold what the engine's does: " + _firstMismatch;
        if (!Near(_rawContacts, _engineContacts, RunContactSlack) || !Near(_rawTouching, _engineTouching, RunContactSlack))
        {
            return "the raw world's contacts over the run (" + _rawContacts + ", " + _rawTouching + " touching) are not the engine's ("
                   + _engineContacts + ", " + _engineTouching + " touching)";
        }

        return null;
    }

    // Every live tank at the top cannon level, firing, with rounds to spare and full health.
    private void KeepFighting()
    {
        _tanks.Clear();
        if (GameManager.MainPlayer is { } player && GameObject.Exists(player.gameObject)) _tanks.Add(player);
        if (AiHandler.Instance is { } director)
        {
            foreach (AIPlayer ai in director.ais)
            {
                if (ai is not null && ai.gameObject.activeInHierarchy) _tanks.Add(ai);
            }
        }

        foreach (BasePlayer tank in _tanks)
        {
            if (tank.canSkinIndex < BasePlayer.MaxCanonLevel || tank._canonStrength < TopCanonPoints)
            {
                tank._canonStrength = TopCanonPoints;
                tank.SetCanonSkin();
                tank.RefreshCanonType();
            }

            if (tank._bullets < KeptAmmunition / 2)
            {
                tank._bullets = KeptAmmunition;
                foreach (Canon c in tank.canonRefs) c.AssignBullets();
            }

            tank.EnableShooting(true);
            tank.health = tank.maxHealth;
        }

        if (!Measuring) return;
        _measured++;
        _fewestTanks = Math.Min(_fewestTanks, _tanks.Count);
        int bullets = CountBullets();
        _mostBullets = Math.Max(_mostBullets, bullets);
        _bulletSamples += bullets;
        _feedSamples += CountFeed();
    }

    private static int CountBullets()
    {
        int n = 0;
        IReadOnlyList<GameObject> roots = Engine.Current.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].activeInHierarchy && roots[i].GetComponent<Bullet>() is not null) n++;
        }

        return n;
    }

    // Bullet objects in the scene, flying or spent and waiting for their cannon, and the flights they have flown.
    private static (int Objects, long Flights) BulletCensus()
    {
        int objects = 0;
        long flights = 0;
        IReadOnlyList<GameObject> roots = Engine.Current.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Bullet>() is not { } b) continue;
            objects++;
            flights += b.flights;
        }

        return (objects, flights);
    }

    private static int CountFeed()
    {
        int n = 0;
        foreach (FeedHandler spawner in FindSpawners()) n += spawner.gameObject.Children.Count;
        return n;
    }

    private static IEnumerable<FeedHandler> FindSpawners()
    {
        foreach (GameObject root in Engine.Current.Scene.Roots)
        {
            if (root.name != "Arena") continue;
            foreach (GameObject child in root.Children)
            {
                if (child.GetComponent<FeedHandler>() is { } spawner) yield return spawner;
            }
        }
    }

    public override string? BeforeMeasuring(HeadlessHost host)
    {
        if (_tanks.Count < Opponents + 1) return "before measuring: " + _tanks.Count + " tanks in the fight, not " + (Opponents + 1);
        if (CountBullets() == 0) return "before measuring: no bullet in flight";
        _bulletsBefore = BulletCensus();
        if (_raw is null) return "before measuring: no raw world beside the engine's";
        (WorldCounts engine, WorldCounts raw) = _raw.Counts();
        if (engine.Bodies != raw.Bodies || engine.Enabled != raw.Enabled || engine.Fixtures != raw.Fixtures)
        {
            return "before measuring: the engine's world holds " + engine + ", the raw world " + raw;
        }

        return _rawSense is null ? null : SensingBefore();
    }

    public override string? LineFields
    {
        get
        {
            long measured = Math.Max(1, _measured);
            int fewest = _fewestTanks == int.MaxValue ? 0 : _fewestTanks;
            System.Globalization.CultureInfo inv = System.Globalization.CultureInfo.InvariantCulture;
            string fields = "tanks=" + fewest + " bullets=" + Math.Round((double)_bulletSamples / measured);
            if (_rawMs.Count == 0 || _rawSenseMs.Count == 0 || MedianMs <= 0) return fields;
            double raw = ScenarioRunner.Percentile(_rawMs.ToArray(), 0.5);
            double sense = ScenarioRunner.Percentile(_rawSenseMs.ToArray(), 0.5);
            return fields + " raw_sense_step_median_ms=" + sense.ToString("0.000", inv)
                   + " raw_ratio=" + (MedianMs / raw).ToString("0.00", inv) + " raw_sense_ratio=" + (MedianMs / sense).ToString("0.00", inv);
        }
    }

    public override IEnumerable<string> Describe()
    {
        long measured = Math.Max(1, _measured);
        yield return $"tanks at least {_fewestTanks}, bullets in flight {(double)_bulletSamples / measured:F0} on average and {_mostBullets} at most, feed {(double)_feedSamples / measured:F0} on average";
        (int objects, long flights) = BulletCensus();
        yield return $"bullet objects {_bulletsBefore.Objects} before the measured ticks and {objects} after, over {flights - _bulletsBefore.Flights} shots (a spent bullet is its cannon's to fire again)";
        if (_raw is not null)
        {
            (WorldCounts engine, WorldCounts raw) = _raw.Counts();
            yield return $"at the end the engine's world held {engine}, the raw world {raw}; raw contact starts {_raw.BeginCount}";
            yield return $"contacts per measured tick: engine {(double)_engineContacts / measured:F1} ({(double)_engineTouching / measured:F1} touching), raw {(double)_rawContacts / measured:F1} ({(double)_rawTouching / measured:F1} touching)";
        }

        if (_senseAtEnd is not null)
        {
            yield return $"sensing raw world after the timed ticks: {_senseAtEnd}; entries over them: query {_entriesSeen.Engine}, sensing raw world {_entriesSeen.Raw}";
        }
    }

    public override string? Problem(HeadlessHost host)
    {
        if (_fewestTanks < Opponents + 1) return "fewer than 21 tanks in the fight at some tick: " + _fewestTanks;
        if (_mostBullets == 0) return "no bullet was fired";
        if (_feedSamples == 0) return "no feed in the arena";
        return WorldsProblem();
    }
}
