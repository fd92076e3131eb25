/*
 * Pins down when cannons fire, what a shot carries and how ammunition is counted. A tank cannon
 * has a timer and its own copy of the tank's bullet count; the tests either let the timer run by
 * stepping the host or call generateBullet for a single shot. Automatic fire needs shooting
 * switched on, rounds left and an active player's tank. Decorative cannons (CanonDummy) keep their
 * own rounds and fire whatever the player's tank does.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Weapons;

public sealed class CanonTests
{
    /// <summary>A player's tank of two cannons with shooting switched on after the cannons started.</summary>
    private static TankFixture ArmedPlayer(WeaponsWorld world, int cannons = 2, int bullets = 50)
    {
        var player = new TankFixture("Player", BulletType.player, cannons, bullets, Vector3.Zero);
        // The player's tank must be the registered main player, because tank cannons hold fire
        // while that tank is inactive.
        Assert.Same(player.Tank, GameManager.MainPlayer);
        // The cannons switch shooting off in their start step, so turning it on before this tick
        // would be undone.
        world.Host.Step();
        player.Shooting(true);
        return player;
    }

    /// <summary>
    /// The tick counts are the interval times the rate: 0.2 × 60 = 12 and 0.2 × 30 = 6.
    /// </summary>
    [Theory]
    [InlineData(60, 12)]
    [InlineData(30, 6)]
    public void The_first_volley_comes_on_the_first_tick_at_or_past_0_2_s_with_one_bullet_per_cannon(int ticksPerSecond, int ticksToFirst)
    {
        using var world = new WeaponsWorld(ticksPerSecond);
        TankFixture player = ArmedPlayer(world);

        world.Host.Step(ticksToFirst - 1);
        Assert.Empty(TankFixture.LiveBullets());
        world.Host.Step();
        Assert.Equal(2, TankFixture.LiveBullets().Length);
        // Two bullets left but the tank paid for one volley, 50 to 49, and both cannons' copies
        // agree with it.
        Assert.Equal(49, player.Tank._bullets);
        Assert.All(player.Cannons, c => Assert.Equal(49, c.bulletsHave));

        // The next volley one interval later; the tank's count falls by one per volley, not per bullet.
        world.Host.Step(ticksToFirst - 1);
        Assert.Equal(2, TankFixture.LiveBullets().Length);
        world.Host.Step();
        Assert.Equal(4, TankFixture.LiveBullets().Length);
        Assert.Equal(48, player.Tank._bullets);
    }

    [Fact]
    public void Cannons_start_with_shooting_off_and_the_tank_s_count()
    {
        using var world = new WeaponsWorld();
        var player = new TankFixture("Player", BulletType.player, 2, 37, Vector3.Zero);
        // The flag is on until the start step clears it, so the check after the tick proves a
        // change and not just a default.
        Assert.All(player.Cannons, c => Assert.True(c.autoShooting));
        world.Host.Step();
        Assert.All(player.Cannons, c => Assert.False(c.autoShooting));
        Assert.All(player.Cannons, c => Assert.Equal(37, c.bulletsHave));
        world.Host.RunFor(2.0);
        Assert.Empty(TankFixture.LiveBullets());
    }

    /// <summary>
    /// The expected shots are cannons times bullets, as every cannon works through its own copy: 2
    /// × 3 = 6, and 3 × 0 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(2, 3, 6)]
    [InlineData(3, 0, 0)]
    public void Each_cannon_spends_its_own_copy_of_the_count_and_stops_at_zero(int cannons, int bullets, int expectedShots)
    {
        using var world = new WeaponsWorld();
        TankFixture player = ArmedPlayer(world, cannons, bullets);
        // Bullets are gathered on every tick because they vanish after a second, and the set
        // counts each object once. That equals the number of shots only while no bullet is reused:
        // with at most 3 rounds the last volley leaves at 0.6 s, before the first bullet ends at
        // 1.2 s.
        var fired = new HashSet<Bullet>();
        for (int t = 0; t < 3 * 60; t++)
        {
            world.Host.Step();
            fired.UnionWith(TankFixture.LiveBullets().Where(b => b.master == player.Tank));
        }

        Assert.Equal(expectedShots, fired.Count);
        Assert.Equal(0, player.Tank._bullets);
        Assert.All(player.Cannons, c => Assert.Equal(0, c.bulletsHave));
    }

    [Fact]
    public void Ammunition_handed_out_after_running_dry_starts_the_timer_again()
    {
        using var world = new WeaponsWorld();
        TankFixture player = ArmedPlayer(world, cannons: 1, bullets: 1);
        world.Host.RunFor(1.0);
        Assert.Equal(0, player.Tank._bullets);
        // The one round went at 0.2 s; with nothing left the timer rests at 0 instead of running
        // on.
        float parked = player.Cannons[0].sec;
        Assert.Equal(0f, parked);

        player.Tank._bullets = 10;
        // The cannon fires from its own copy, so the tank's new count has to be handed over with
        // this call.
        player.Cannons[0].AssignBullets();
        Assert.Equal(10, player.Cannons[0].bulletsHave);
        // Twelve ticks are one whole interval of 0.2 s, which shows that counting began at zero
        // again.
        world.Host.Step(12);
        Assert.Equal(9, player.Tank._bullets);
    }

    [Fact]
    public void Switching_shooting_off_keeps_the_time_already_counted()
    {
        using var world = new WeaponsWorld();
        TankFixture player = ArmedPlayer(world, cannons: 1);
        // Eight ticks are counted, the hundred with shooting off add nothing, and three more make
        // eleven. The twelfth fires; a timer reset by the switch would need twelve new ones.
        world.Host.Step(8);
        player.Shooting(false);
        world.Host.Step(100);
        Assert.Empty(TankFixture.LiveBullets());
        player.Shooting(true);
        world.Host.Step(3);
        Assert.Empty(TankFixture.LiveBullets());
        world.Host.Step();
        Assert.Single(TankFixture.LiveBullets());
    }

    [Fact]
    public void A_shot_leaves_two_units_ahead_along_the_cannon_facing_with_the_tank_type_s_speed_skin_and_master()
    {
        using var world = new WeaponsWorld();
        WeaponsWorld.SetBulletSpeed(type: 3, speed: 0.4f);
        var skin = new Sprite("type 3 bullet", new PixelImage(4, 4));
        // Turned 90° to the left: its up axis points along −x.
        var tank = new TankFixture("Opponent", BulletType.opponent, 1, 5, new Vector3(1f, 2f, 0f), angleDegrees: 90f);
        // Picks the speed entry set above, 0.4, instead of that of another tank type.
        tank.Tank.upgradeIndex = 3;
        tank.Tank.bulletSkin = skin;
        world.Host.Step();

        tank.Cannons[0].generateBullet();
        Bullet b = Assert.Single(TankFixture.LiveBullets());
        // The tank stands at (1, 2) and faces −x, so two units ahead is 1 − 2 = −1 with y
        // unchanged.
        Assert.Equal(-1f, b.transform.position.X, 4);
        Assert.Equal(2f, b.transform.position.Y, 4);
        Assert.Equal(-1f, b.direction.X, 4);
        Assert.Equal(0f, b.direction.Y, 4);
        Assert.Equal(0.4f, b.speed);
        Assert.Same(tank.Tank, b.master);
        Assert.Same(skin, b.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(90f, b.transform.eulerAngles.Z, 2);
        Assert.Equal(4, tank.Tank._bullets);
    }

    [Fact]
    public void A_shot_at_zero_still_leaves_and_the_count_stays_at_zero()
    {
        using var world = new WeaponsWorld();
        var tank = new TankFixture("Player", BulletType.player, 1, 0, Vector3.Zero);
        world.Host.Step();
        // A direct call doesn't look at the ammunition; holding fire at zero is up to the
        // automatic timer. The counts stop at 0 and don't go negative.
        tank.Cannons[0].generateBullet();
        Assert.Single(TankFixture.LiveBullets());
        Assert.Equal(0, tank.Cannons[0].bulletsHave);
        Assert.Equal(0, tank.Tank._bullets);
    }

    [Fact]
    public void While_the_player_s_tank_is_inactive_no_tank_cannon_fires_but_a_decorative_one_does()
    {
        using var world = new WeaponsWorld();
        TankFixture player = ArmedPlayer(world);
        var opponent = new TankFixture("Opponent", BulletType.opponent, 3, 50, new Vector3(5f, 5f, 0f));
        world.Host.Step();
        opponent.Shooting(true);
        var dummyObject = new GameObject("decor");
        CanonDummy dummy = dummyObject.AddComponent(new CanonDummy(TankFixture.SimpleBullet(BulletType.opponent)));

        player.Tank.isActive = false;
        world.Host.RunFor(2.0);
        Bullet[] live = TankFixture.LiveBullets();
        Assert.NotEmpty(live);
        // Having no master marks the decorative cannon's bullets, so this shows that neither tank
        // has fired.
        Assert.All(live, b => Assert.Null(b.master));
        Assert.Equal(50, player.Tank._bullets);
        Assert.Equal(50, opponent.Tank._bullets);

        player.Tank.isActive = true;
        // One tick is enough for a volley, so the timers ran past 0.2 s during the pause. The
        // missed intervals aren't made up: both tanks spend one round.
        world.Host.Step();
        Assert.Equal(49, player.Tank._bullets);
        Assert.Equal(49, opponent.Tank._bullets);
    }

    [Fact]
    public void A_decorative_cannon_fires_every_half_second_at_the_template_speed_until_its_rounds_are_spent()
    {
        using var world = new WeaponsWorld();
        var o = new GameObject("decor");
        CanonDummy dummy = o.AddComponent(new CanonDummy(TankFixture.SimpleBullet(BulletType.player)));
        var skin = new Sprite("decor skin", new PixelImage(2, 2));
        dummy.skin = skin;
        dummy.bulletsHave = 3;

        // The half-second interval is 30 ticks, so nothing may leave in the first 29.
        world.Host.Step(29);
        Assert.Empty(TankFixture.LiveBullets());
        world.Host.Step();
        Bullet b = Assert.Single(TankFixture.LiveBullets());
        Assert.Equal(0.2f, b.speed);
        Assert.Null(b.master);
        Assert.Same(skin, b.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(2f, b.transform.position.Y, 4);

        // The three rounds leave at 0.5, 1.0 and 1.5 s and the last one ends at 2.5 s, well inside
        // this run, so no bullet may be left in the air.
        world.Host.RunFor(5.0);
        Assert.Equal(0, dummy.bulletsHave);
        Assert.Empty(TankFixture.LiveBullets());
    }
}
