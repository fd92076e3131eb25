/*
 * Covers a bullet's flight and what a contact does to it and to its shooter's score. Fire takes a
 * shot from a fixture tank and returns the bullet, and Touch calls the bullet's contact handler
 * directly, so the outcome depends on the handler and not on colliders meeting. The host is
 * stepped after the contact, before the result is read. A bullet with a living cannon ends up
 * inactive, ready for reuse, while one without a cannon is destroyed.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Weapons;

public sealed class BulletTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_bullet_moves_its_speed_every_tick_whatever_the_tick_length_and_is_gone_after_one_second(int ticksPerSecond)
    {
        using var world = new WeaponsWorld(ticksPerSecond);
        // Has to be set before the shot, because the bullet gets its speed from the tank type's
        // entry when it is fired.
        WeaponsWorld.SetBulletSpeed(type: 0, speed: 0.4f);
        var tank = new TankFixture("Player", BulletType.player, 1, 10, Vector3.Zero);
        world.Host.Step();
        double firedAt = world.Host.Now;
        tank.Cannons[0].generateBullet();
        Bullet b = Assert.Single(TankFixture.LiveBullets());
        Assert.Equal(2f, b.transform.position.Y, 4);

        // Speed is distance per tick, not per second: 2 + 0.4 = 2.4 after one tick and 2.4 + 4 ×
        // 0.4 = 4.0 after five, at either tick rate. The lifetime is in seconds, so at 30 ticks a
        // bullet covers half the ground it does at 60.
        world.Host.Step();
        Assert.Equal(2.4f, b.transform.position.Y, 4);
        world.Host.Step(4);
        Assert.Equal(4.0f, b.transform.position.Y, 4);

        // The two runs bracket the end: still flying on the last tick before one second, gone on
        // the first tick at or past it.
        world.RunUntilBefore(firedAt + 1.0);
        Assert.True(b.gameObject.activeInHierarchy);
        world.RunThrough(firedAt + 1.0);
        Assert.False(b.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Credit goes with striking a tank of the other side and nothing else. Borders, pickups and
    /// the shooter's own kind of tank leave the bullet flying. The sides differ in one respect: two
    /// opponent bullets end each other, while two player bullets pass.
    /// </summary>
    public static TheoryData<BulletType, string, bool, bool> ContactTable => new()
    {
        // type, tag of the other object, bullet destroyed, shooter credited
        { BulletType.player, "Opponent", true, true },
        { BulletType.player, "OppBullet", true, false },
        { BulletType.player, "PlayerBullet", false, false },
        { BulletType.player, "Player", false, false },
        { BulletType.player, "border", false, false },
        { BulletType.player, "BulletFeed", false, false },
        { BulletType.player, "Health", false, false },
        { BulletType.opponent, "Player", true, true },
        { BulletType.opponent, "PlayerBullet", true, false },
        { BulletType.opponent, "OppBullet", true, false },
        { BulletType.opponent, "Opponent", false, false },
        { BulletType.opponent, "border", false, false },
        { BulletType.opponent, "CanonFeed", false, false },
        { BulletType.opponent, "Coin", false, false },
    };

    [Theory]
    [MemberData(nameof(ContactTable))]
    public void A_contact_credits_the_shooter_and_removes_the_bullet_as_the_table_says(BulletType type, string otherTag, bool destroyed, bool credited)
    {
        using var world = new WeaponsWorld();
        var shooter = new TankFixture(type == BulletType.player ? "Player" : "Opponent", type, 1, 10, Vector3.Zero);
        // Past the player tank's own set-up, which starts its score at 0.
        world.Host.Step(2);
        // A start other than 0 tells an untouched score (20) from one that was reset, and a credit
        // of 5 gives 25.
        shooter.Tank.Score = 20;
        Bullet b = Fire(shooter);
        GameObject other = WeaponsWorld.Tagged("other", otherTag, new Vector3(0f, 3f, 0f));

        Touch(b, other);
        world.Host.Step();

        // The shooter's cannon is alive and takes the bullet back, so "destroyed" in the table
        // means inactive here.
        Assert.Equal(destroyed, !b.gameObject.activeInHierarchy);
        Assert.Equal(credited ? 25 : 20, shooter.Tank.Score);
    }

    [Theory]
    [InlineData(BulletType.player, "Opponent")]
    [InlineData(BulletType.opponent, "Player")]
    public void A_decorative_bullet_that_strikes_a_tank_credits_nobody_and_is_removed(BulletType type, string tankTag)
    {
        using var world = new WeaponsWorld();
        var dummyObject = new GameObject("decor");
        CanonDummy dummy = dummyObject.AddComponent(new CanonDummy(TankFixture.SimpleBullet(type)));
        world.Host.Step();
        dummy.generateBullet();
        Bullet b = Assert.Single(TankFixture.LiveBullets());
        Assert.Null(b.master);
        // Both rows build a tank of the opponent type and vary the tag alone, as the tag is what
        // the bullet goes by.
        var tank = new TankFixture(tankTag, BulletType.opponent, 1, 10, new Vector3(0f, 2f, 0f));

        Touch(b, tank.Root);
        world.Host.Step();

        // A decorative cannon doesn't collect its bullets for reuse, so this one is really
        // destroyed.
        Assert.True(b.gameObject.IsDestroyed);
        Assert.Equal(0, tank.Tank.Score);
    }

    [Fact]
    public void A_contact_with_an_object_destroyed_in_the_same_tick_is_ignored()
    {
        using var world = new WeaponsWorld();
        var shooter = new TankFixture("Player", BulletType.player, 1, 10, Vector3.Zero);
        world.Host.Step();
        Bullet b = Fire(shooter);
        GameObject opponent = WeaponsWorld.Tagged("gone", "Opponent", new Vector3(0f, 3f, 0f));
        // The contact delivered next refers to an object that is already gone. It must count as no
        // contact: the bullet flies on and the score stays 0.
        GameObject.DestroyImmediate(opponent);

        Touch(b, opponent);
        world.Host.Step();

        Assert.True(b.gameObject.activeInHierarchy);
        Assert.Equal(0, shooter.Tank.Score);
    }

    [Fact]
    public void A_shooter_destroyed_before_its_bullet_lands_is_not_credited_and_nothing_fails()
    {
        using var world = new WeaponsWorld();
        var shooter = new TankFixture("Opponent", BulletType.opponent, 1, 10, Vector3.Zero);
        world.Host.Step();
        Bullet b = Fire(shooter);
        // The bullet's master now refers to a destroyed tank, so the hit that follows has nobody
        // to credit and must still end the bullet.
        GameObject.DestroyImmediate(shooter.Root);
        GameObject player = WeaponsWorld.Tagged("player", "Player", new Vector3(0f, 3f, 0f));

        Touch(b, player);
        world.Host.Step();
        // Its cannon went with the shooter, so nothing takes the bullet back: it is destroyed.
        Assert.True(b.gameObject.IsDestroyed);
    }

    /// <summary>
    /// Selects by master, so bullets of other shooters don't matter. Single throws if this tank
    /// already has a live bullet, so call it once per flight.
    /// </summary>
    private static Bullet Fire(TankFixture shooter)
    {
        shooter.Cannons[0].generateBullet();
        return TankFixture.LiveBullets().Single(x => x.master == shooter.Tank);
    }

    /// <summary>Delivers a contact start to the bullet as the physics step would.</summary>
    private static void Touch(Bullet bullet, GameObject other)
    {
        var contact = new Contact { gameObject = other };
        ((Component)bullet).OnContactEnter(contact);
    }
}
