using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Scenes;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The game's own arena in its online-styled form: the match manager, the feed spawners, the coins, the health
/// generator, the player's tank and the director's 20 opponents, all 21 tanks at cannon level 5 (six cannons a volley)
/// with shooting held on, ammunition topped up and health kept full so nobody leaves the fight. The upkeep runs after
/// each tick, outside the timed window. Beside it a bare Aether world follows the engine's bodies one for one (bullets
/// and feed coming and going) and its step alone is timed for the comparison.
/// </summary>
internal sealed class FirefightScenario : Scenario
{
    public const int Opponents = 20;
    public const float TopCanonPoints = 60f;
    public const int KeptAmmunition = 1000;

    private readonly List<BasePlayer> _tanks = [];
    private RawMirrorWorld? _raw;
    private long _measured;
    private long _bulletSamples;
    private int _fewestTanks = int.MaxValue;
    private int _mostBullets;
    private long _feedSamples;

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
        _raw = new RawMirrorWorld(host.Engine.Physics, (float)host.Engine.TickLength);
    }

    public override double? AfterTick()
    {
        KeepFighting();
        return _raw?.Tick();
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
        return CountBullets() == 0 ? "before measuring: no bullet in flight" : null;
    }

    public override string? LineFields
    {
        get
        {
            long measured = Math.Max(1, _measured);
            int fewest = _fewestTanks == int.MaxValue ? 0 : _fewestTanks;
            return "tanks=" + fewest + " bullets=" + Math.Round((double)_bulletSamples / measured);
        }
    }

    public override IEnumerable<string> Describe()
    {
        long measured = Math.Max(1, _measured);
        yield return $"tanks at least {_fewestTanks}, bullets in flight {(double)_bulletSamples / measured:F0} on average and {_mostBullets} at most, feed {(double)_feedSamples / measured:F0} on average";
        if (_raw is not null) yield return $"raw world: {_raw.Bodies} bodies at the end, {_raw.BeginCount} contact starts";
    }

    public override string? Problem(HeadlessHost host)
    {
        if (_fewestTanks < Opponents + 1) return "fewer than 21 tanks in the fight at some tick: " + _fewestTanks;
        if (_mostBullets == 0) return "no bullet was fired";
        if (_feedSamples == 0) return "no feed in the arena";
        return null;
    }
}
