/*
 * Exercises the pickups and bullets made from the game's own templates, with contacts coming from
 * the physics step. One test assembles a small arena and counts what its spawners produce. The
 * others place tanks, pickups or bullets a short way apart, step the host until they meet, and
 * check the counters and what became of the objects. A WeaponsWorld is created first in every
 * test, because the objects made afterwards live in its engine.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Scenes;
using Ferrox.Tanks;
using Ferrox.Weapons;

namespace Ferrox.Tests.Weapons;

/// <summary>The arena's pickups with real physics: tanks driving into them and bullets striking tanks.</summary>
public sealed class ArenaPickupsTests
{
    [Fact]
    public void The_arena_gets_two_feed_spawners_thirty_coins_and_the_health_generator()
    {
        using var world = new WeaponsWorld();
        world.Host.Engine.BeginBuild();
        var arena = new GameObject("Arena");
        // Kept inactive until the floor, the manager's background and the pickups are all in
        // place, then switched on as a whole, so nothing spawns against a half-built arena.
        arena.SetActive(false);
        var floor = new GameObject("Floor");
        floor.SetParent(arena, worldPositionStays: false);
        // The scale is the floor's size. Half of 40 less half a tank width gives 20 − 0.5 = 19.5
        // across, and half of 30 gives 15 − 0.5 = 14.5 upward.
        floor.transform.localScale = new Vector3(40f, 30f, 1f);
        var managerObject = new GameObject("GameManager");
        managerObject.SetParent(arena, worldPositionStays: false);
        managerObject.AddComponent<GameManager>().background = floor;
        PickupsSetup.AddTo(arena);
        world.Host.Engine.EndBuild();

        arena.SetActive(true);
        world.RunThrough(0.5);

        // A 40 × 30 floor with a tank of scale 1: x in [−19.5, 19.5], y in [−14.5, 14.5].
        Coin[] coins = arena.GetComponentsInChildren<Coin>();
        Assert.Equal(30, coins.Length);
        Assert.All(coins, c =>
        {
            Assert.Equal("Coin", c.tag);
            Assert.InRange(c.transform.position.X, -19.5f, 19.5f);
            Assert.InRange(c.transform.position.Y, -14.5f, 14.5f);
        });

        FeedHandler[] spawners = arena.GetComponentsInChildren<FeedHandler>();
        Assert.Equal(2, spawners.Length);
        Assert.All(spawners, s => Assert.Equal(20, s.maxFeeds));
        // Single fails when a spawner has no feeds or mixes two tags, and Order makes the
        // comparison independent of which spawner comes first in the hierarchy.
        Assert.Equal(["BulletFeed", "CanonFeed"], spawners.Select(s => s.gameObject.GetComponentsInChildren<Feed>().Select(f => f.tag).Distinct().Single()).Order());
        // Half a second after the start a spawner holds 5 feeds, well short of its maximum of 20.
        Assert.All(spawners, s => Assert.Equal(5, s.gameObject.GetComponentsInChildren<Feed>().Length));

        Assert.NotNull(HealthGenerator.instance);
        Assert.Same(arena, HealthGenerator.instance!.gameObject.Parent);
        Assert.Same(PickupTemplates.Health, HealthGenerator.instance.health);
    }

    [Theory]
    [InlineData("BulletFeed")]
    [InlineData("CanonFeed")]
    public void A_tank_driving_into_feed_collects_it_once_and_pulls_it_in(string tag)
    {
        using var world = new WeaponsWorld();
        var tank = new TankFixture("Opponent", BulletType.opponent, 1, 50, new Vector3(0f, -3f, 0f), withBody: true);
        Template template = tag == "BulletFeed" ? PickupTemplates.BulletFeed : PickupTemplates.CanonFeed;
        GameObject feed = GameObject.Instantiate(template, Vector3.Zero, template.Rotation);
        world.Host.Step();
        tank.Tank.canMove = true;
        tank.Tank.speed = 0.1f;

        // The feed's collider going off is the sign of collection. The object itself lives on
        // while it is pulled in, and without a collider it can't be touched again.
        Assert.True(world.Host.RunUntil(() => !feed.GetComponent<BoxCollider2D>()!.enabled, 2.0));
        // A bullet feed adds 10 rounds (50 to 60) and a canon feed 2 points (10 to 12); either way
        // the other counter must stay as it was.
        Assert.Equal(tag == "BulletFeed" ? 60 : 50, tank.Tank._bullets);
        Assert.Equal(tag == "CanonFeed" ? 12f : 10f, tank.Tank._canonStrength);
        double collected = world.Host.Now;
        Assert.True(world.Host.RunUntil(() => feed.IsDestroyed, 1.0));
        // The pull takes about 0.4 s; the window leaves room for the end falling on a tick
        // boundary.
        Assert.InRange(world.Host.Now - collected, 0.38, 0.46);
        // Read again once the feed is gone: a second collection during the pull would show 70
        // here.
        Assert.Equal(tag == "BulletFeed" ? 60 : 50, tank.Tank._bullets);
    }

    [Fact]
    public void The_player_s_tank_rolling_over_a_coin_counts_it_once()
    {
        using var world = new WeaponsWorld();
        // The coin total is static and outlives the world, so it is cleared before the test and
        // again at its end to keep it from leaking into others.
        Player.coinsEarned = 0;
        var player = new TankFixture("Player", BulletType.player, 1, 50, new Vector3(0f, -2f, 0f), withBody: true);
        GameObject coin = GameObject.Instantiate(PickupTemplates.Coin, Vector3.Zero, PickupTemplates.Coin.Rotation);
        world.Host.Step(2);
        // The tank starts 2 units below the coin and is set down on it after two ticks, so the
        // contact begins at a known moment.
        player.Root.transform.position = Vector3.Zero;

        Assert.True(world.Host.RunUntil(() => coin.IsDestroyed, 1.0));
        // One coin is worth 5, so counting it twice would give 10.
        Assert.Equal(5, Player.coinsEarned);
        Player.coinsEarned = 0;
    }

    [Fact]
    public void A_player_bullet_flying_into_an_opponent_credits_the_player_and_is_removed_and_the_opponent_is_not_credited()
    {
        using var world = new WeaponsWorld();
        var player = new TankFixture("Player", BulletType.player, 1, 50, new Vector3(0f, -6f, 0f), withBody: true);
        player.Cannons[0].bullet = BulletTemplates.Player;
        var opponent = new TankFixture("Opponent", BulletType.opponent, 1, 50, new Vector3(0f, 1f, 0f), withBody: true);
        world.Host.Step(2);

        player.Cannons[0].generateBullet();
        Bullet b = TankFixture.LiveBullets().Single();
        Assert.Equal("PlayerBullet", b.tag);
        // A cannon takes its spent bullet back, so the bullet is switched off and not destroyed.
        // The limit of 0.5 s is shorter than the one-second flight, which means the hit ended it
        // and not its age.
        Assert.True(world.Host.RunUntil(() => !b.gameObject.activeInHierarchy, 0.5));
        Assert.Equal(5, player.Tank.Score);
        Assert.Equal(0, opponent.Tank.Score);
        Assert.True(b.transform.position.Y < 1f);
    }

    [Fact]
    public void Bullets_of_opposite_sides_that_meet_are_both_removed_and_two_player_bullets_pass_each_other()
    {
        using var world = new WeaponsWorld();
        world.Host.Step();
        // Makes a bullet straight from the template, with no cannon to take it back, so its end
        // shows as a destroyed object.
        Bullet Shot(Template t, Vector3 at, Vector3 dir)
        {
            Bullet b = GameObject.Instantiate(t, at, t.Rotation).GetComponent<Bullet>()!;
            b.direction = dir;
            b.speed = 0.1f;
            return b;
        }

        // The first pair closes a gap of 2 units at 0.2 per tick and meets after about 10 ticks.
        // The second pair flies the same way 4 units higher, out of reach of the first.
        Bullet p1 = Shot(BulletTemplates.Player, new Vector3(-1f, 0f, 0f), Vector3.UnitX);
        Bullet o1 = Shot(BulletTemplates.Opponent, new Vector3(1f, 0f, 0f), -Vector3.UnitX);
        Bullet p2 = Shot(BulletTemplates.Player, new Vector3(-1f, 4f, 0f), Vector3.UnitX);
        Bullet p3 = Shot(BulletTemplates.Player, new Vector3(1f, 4f, 0f), -Vector3.UnitX);
        world.Host.Step(20);

        Assert.True(p1.gameObject.IsDestroyed);
        Assert.True(o1.gameObject.IsDestroyed);
        Assert.False(p2.gameObject.IsDestroyed);
        Assert.False(p3.gameObject.IsDestroyed);
        // Twenty ticks at 0.1 carry it from −1 to about 1, past the middle where it met the other
        // bullet.
        Assert.True(p2.transform.position.X > 0.5f);
    }
}
