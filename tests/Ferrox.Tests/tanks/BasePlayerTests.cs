/*
 * Runs single tanks through driving, levelling up and collecting. Each test builds its own
 * TankWorld, places a tank, sets its fields directly, steps the host and reads the fields, sprites
 * and position back. Movement, cannon levels and neutral contacts use a bare BasePlayer in a world
 * without the player; the pickup tests use the world's player after Settle. Cannon points, level
 * and mount belong together: points choose the level, and the level chooses which mount is active.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Weapons;

namespace Ferrox.Tests.Tanks;

/// <summary>The common tank: clamping to the arena, rolling tracks, the cannon level ladder and the three pickups.</summary>
public sealed class BasePlayerTests
{
    /// <summary>
    /// Each row starts 1.5 units inside a bound. The bounds are not symmetric: both axes run from
    /// -48.5 to 49.5. The last row drives into the corner, so both axes have to clamp in the same
    /// run.
    /// </summary>
    [Theory]
    [InlineData(48f, 0f, 1f, 0f, 49.5f, 0f)]
    [InlineData(-47f, 0f, -1f, 0f, -48.5f, 0f)]
    [InlineData(0f, 48f, 0f, 1f, 0f, 49.5f)]
    [InlineData(0f, -47f, 0f, -1f, 0f, -48.5f)]
    [InlineData(48f, 48f, 0.7071f, 0.7071f, 49.5f, 49.5f)]
    public void A_tank_driving_into_an_edge_stays_on_the_bound_while_its_tracks_keep_rolling(
        float x, float y, float dx, float dy, float endX, float endY)
    {
        using var world = new TankWorld(withPlayer: false);
        BasePlayer tank = TankWorld.Tank<BasePlayer>("Opponent", new Vector3(x, y, 0f));
        // The two indices pick skinUpgrades[4].bodies[2], the same entry the frame loop is taken
        // from below.
        tank.SetSkin(4, 2);
        world.Host.Step();
        tank.Direction = new Vector3(dx, dy, 0f);
        tank.canMove = true;

        var frames = new List<Sprite>();
        for (int i = 0; i < 40; i++)
        {
            world.Host.Step();
            frames.Add(tank._body.sprite!);
        }

        Assert.Equal(endX, tank.transform.position.X, 3);
        Assert.Equal(endY, tank.transform.position.Y, 3);
        Sprite[] loop = world.Tables.skinUpgrades[4].bodies[2].bodySkins;
        // Guards the check below: were the first two sprites one object, a rolling track could not
        // be told from a still one.
        Assert.NotSame(loop[0], loop[1]);
        // Neighbouring frames must differ, so the sprite has to change on every tick, including
        // those in which the bound holds the tank in place.
        for (int i = 1; i < frames.Count; i++)
        {
            Assert.Contains(frames[i], loop);
            Assert.NotSame(frames[i - 1], frames[i]);
        }
    }

    [Fact]
    public void A_standing_tank_keeps_its_frame_and_place_and_is_still_put_back_inside()
    {
        using var world = new TankWorld(withPlayer: false);
        BasePlayer tank = TankWorld.Tank<BasePlayer>("Opponent", new Vector3(10f, 5f, 0f));
        // The frame and place to compare with are taken only after these steps, once the tank has
        // started.
        world.Host.Step(2);
        Sprite still = tank._body.sprite!;
        world.Host.Step(30);
        Assert.Equal(new Vector3(10f, 5f, 0f), tank.transform.position);
        Assert.Same(still, tank._body.sprite);

        // canMove is not set here, so the clamp must not depend on driving: a single step brings
        // 70 back to 49.5 and -80 back to -48.5.
        tank.transform.position = new Vector3(70f, -80f, 0f);
        world.Host.Step();
        Assert.Equal(49.5f, tank.transform.position.X, 3);
        Assert.Equal(-48.5f, tank.transform.position.Y, 3);
    }

    /// <summary>
    /// One call climbs as many rungs as the points allow and plays the effect once per rung: 45
    /// points from level 0 gives level 3 and three plays. The last rung starts at exactly 60, since
    /// 59.9 stops at 4, and 500 points go no higher. A level above what the points earn is kept, as
    /// with 45 points at level 4, and plays nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 0, 0)]
    [InlineData(20f, 0, 1, 1)]
    [InlineData(45f, 0, 3, 3)]
    [InlineData(59.9f, 0, 4, 4)]
    [InlineData(60f, 0, 5, 5)]
    [InlineData(500f, 0, 5, 5)]
    [InlineData(35f, 1, 2, 1)]
    [InlineData(45f, 4, 4, 0)]
    [InlineData(60f, 5, 5, 0)]
    [InlineData(10f, 3, 3, 0)]
    public void The_cannon_ladder_climbs_one_rung_at_a_time_and_never_down(float points, int startLevel, int endLevel, int effects)
    {
        using var world = new TankWorld(withPlayer: false);
        BasePlayer tank = TankWorld.Tank<BasePlayer>("Opponent", Vector3.Zero);
        world.Host.Step();
        tank.SetSkin(7, 1);
        // Taken after SetSkin, so that only plays caused by SetCanonSkin are counted.
        int before = tank.effects[0].PlayCount;
        tank._canonStrength = points;
        tank.canSkinIndex = startLevel;

        tank.SetCanonSkin();

        Assert.Equal(endLevel, tank.canSkinIndex);
        Assert.Equal(effects, tank.effects[0].PlayCount - before);
        Assert.Same(world.Tables.skinUpgrades[7].canonSkins[endLevel], tank.canonSkin.sprite);
    }

    [Fact]
    public void Refreshing_the_mount_shows_only_the_mount_of_the_level_with_a_cannon_per_barrel()
    {
        using var world = new TankWorld(withPlayer: false);
        BasePlayer tank = TankWorld.Tank<BasePlayer>("Opponent", Vector3.Zero);
        world.Host.Step();
        // The level is written directly, so RefreshCanonType alone has to swap the mounts. Level 0
        // has one cannon and each level adds one; exactly one mount may stay active, or cannons of
        // two levels would show together.
        for (int level = 0; level <= BasePlayer.MaxCanonLevel; level++)
        {
            tank.canSkinIndex = level;
            tank.RefreshCanonType();
            Assert.Same(tank.canonsHave[level], tank.canon);
            Assert.Equal(level + 1, tank.canonRefs.Length);
            for (int m = 0; m < tank.canonsHave.Length; m++) Assert.Equal(m == level, tank.canonsHave[m].activeSelf);
        }
    }

    [Fact]
    public void Ammunition_feed_adds_ten_rounds_and_brings_every_cannon_of_the_mount_to_the_new_total()
    {
        using var world = new TankWorld(canonPoints: 30f);
        world.Settle();
        Player tank = world.Player;
        Assert.Equal(3, tank.canonRefs.Length);
        // The tank and its cannons disagree on purpose. Adding ten to each cannon would give 15;
        // only copying the tank's new total, 37 + 10, gives 47.
        tank._bullets = 37;
        foreach (Canon c in tank.canonRefs) c.bulletsHave = 5;

        GameObject feed = GameObject.Instantiate(PickupTemplates.BulletFeed, tank.transform.position, Quaternion.Identity);
        world.Host.Step(2);

        Assert.Equal(47, tank._bullets);
        Assert.All(tank.canonRefs, c => Assert.Equal(47, c.bulletsHave));
        // The collider is switched off on collection, which is what keeps the feed from being
        // counted again while it still exists.
        Assert.False(feed.GetComponent<BoxCollider2D>()!.enabled);

        // Collected once: the feed flies in and goes, and no second contact adds more.
        world.Host.RunFor(1.0);
        Assert.Equal(47, tank._bullets);
    }

    /// <summary>
    /// The two points can cross a rung: 58 becomes 60 and reaches level 5, 18 becomes 20 and
    /// reaches level 1. From 60 the tank is already on the top rung, and 12 is short of the first,
    /// so neither plays the effect.
    /// </summary>
    [Theory]
    [InlineData(58f, 5, 1)]
    [InlineData(60f, 5, 0)]
    [InlineData(18f, 1, 1)]
    [InlineData(10f, 0, 0)]
    public void Cannon_feed_adds_two_points_and_reselects_the_mount(float points, int level, int levelUps)
    {
        using var world = new TankWorld(canonPoints: points);
        world.Settle();
        Player tank = world.Player;
        // Read after Settle, so rungs climbed for the starting points do not count as level-ups of
        // the pickup.
        int plays = tank.effects[0].PlayCount;

        GameObject.Instantiate(PickupTemplates.CanonFeed, tank.transform.position, Quaternion.Identity);
        world.Host.Step(2);

        Assert.Equal(points + 2f, tank._canonStrength);
        Assert.Equal(level, tank.canSkinIndex);
        Assert.Same(tank.canonsHave[level], tank.canon);
        Assert.True(tank.canon!.activeSelf);
        Assert.Equal(levelUps, tank.effects[0].PlayCount - plays);
    }

    /// <summary>
    /// 97 + 5 is cut to the maximum of 100. At full health the pickup changes nothing but is still
    /// used up.
    /// </summary>
    [Theory]
    [InlineData(97f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(50f, 55f)]
    public void A_health_pickup_heals_five_within_the_maximum_and_is_consumed(float health, float after)
    {
        using var world = new TankWorld();
        world.Settle();
        Player tank = world.Player;
        tank.health = health;

        GameObject pickup = Pool.Get(PickupTemplates.Health, tank.transform.position);
        world.Host.Step(2);

        Assert.Equal(after, tank.health);
        Assert.Equal(after / tank.maxHealth, tank.progressBar.fillAmount, 4);
        // The pickup came from the pool, so being consumed shows as being inactive rather than
        // destroyed.
        Assert.False(pickup.activeSelf);
    }

    [Fact]
    public void A_contact_with_anything_else_changes_nothing()
    {
        using var world = new TankWorld(withPlayer: false);
        BasePlayer tank = TankWorld.Tank<BasePlayer>("Opponent", Vector3.Zero);
        world.Host.Step();
        TankWorld.Toucher("border", Vector3.Zero);
        TankWorld.Toucher("Untagged", Vector3.Zero);
        world.Host.Step(3);
        // These are the values a fresh tank starts with: 50 rounds, 10 cannon points and 100
        // health.
        Assert.Equal(50, tank._bullets);
        Assert.Equal(10f, tank._canonStrength);
        Assert.Equal(100f, tank.health);
    }

    [Fact]
    public void Reversing_heads_opposite_to_the_way_the_tank_faces()
    {
        using var world = new TankWorld(withPlayer: false);
        BasePlayer tank = TankWorld.Tank<BasePlayer>("Opponent", Vector3.Zero);
        // A quarter turn about Z carries the tank's up from +Y to -X, so the reverse heading is
        // +X. ChangeDirectionRev sets Direction at once, without a step.
        tank.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        tank.ChangeDirectionRev();
        Assert.Equal(1f, tank.Direction.X, 4);
        Assert.Equal(0f, tank.Direction.Y, 4);
    }
}
