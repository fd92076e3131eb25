/*
 * Checks that a cannon reuses a bullet whose flight is over, and that nothing of the earlier
 * flight clings to it. The bullet is fired with generateBullet, ended by age, by a contact or by
 * DestroyMe, and is then inactive but not destroyed. The next generateBullet must hand out the
 * same object, which the tests recognise by reference.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Weapons;

/// <summary>A cannon fires its spent bullets again: the same objects, as new copies would fly.</summary>
public sealed class BulletReuseTests
{
    [Fact]
    public void A_spent_bullet_is_the_cannons_next_shot_and_flies_from_the_muzzle_last_among_the_roots()
    {
        using var world = new WeaponsWorld();
        var tank = new TankFixture("Player", BulletType.player, 1, 10, Vector3.Zero);
        world.Host.Step();
        tank.Cannons[0].generateBullet();
        Bullet first = Assert.Single(TankFixture.LiveBullets());
        // A little more than the one-second flight, so the bullet has ended by age.
        world.Host.RunFor(1.1);
        Assert.False(first.gameObject.activeInHierarchy);

        // Created between the two shots to make the root order visible: the reused bullet has to
        // move behind this object, where a new copy would have been added.
        var later = new GameObject("made after the first shot");
        tank.Cannons[0].generateBullet();

        Bullet again = Assert.Single(TankFixture.LiveBullets());
        Assert.Same(first, again);
        Assert.False(again.gameObject.IsDestroyed);
        Assert.Equal(2f, again.transform.position.Y, 4);
        Assert.Same(tank.Tank, again.master);
        IReadOnlyList<GameObject> roots = Engine.Current.Scene.Roots;
        Assert.Same(again.gameObject, roots[^1]);
        Assert.True(roots.ToList().IndexOf(later) < roots.Count - 1);
        world.Host.Step();
        Assert.Equal(2f + again.speed, again.transform.position.Y, 4);
    }

    [Fact]
    public void The_end_of_an_earlier_flight_does_not_cut_a_reused_bullets_flight_short()
    {
        using var world = new WeaponsWorld();
        var tank = new TankFixture("Player", BulletType.player, 1, 10, Vector3.Zero);
        world.Host.Step();
        double firedAt = world.Host.Now;
        tank.Cannons[0].generateBullet();
        Bullet b = Assert.Single(TankFixture.LiveBullets());
        world.Host.RunFor(0.3);
        ((Component)b).OnContactEnter(new Contact { gameObject = WeaponsWorld.Tagged("hit", "Opponent", new Vector3(0f, 9f, 0f)) });
        world.Host.Step();
        Assert.False(b.gameObject.activeInHierarchy);

        // Counted from the first shot, the hit comes at 0.3 s and the second shot at 0.5 s. The
        // first flight would have ended at 1.0 s, so the look at 1.1 s catches an end left over
        // from it, while the second flight has to last until 1.5 s.
        world.RunThrough(firedAt + 0.5);
        double refiredAt = world.Host.Now;
        tank.Cannons[0].generateBullet();
        Assert.Same(b, Assert.Single(TankFixture.LiveBullets()));

        world.RunThrough(firedAt + 1.1);
        Assert.True(b.gameObject.activeInHierarchy, "the first flight's end stopped the second flight");
        world.RunUntilBefore(refiredAt + 1.0);
        Assert.True(b.gameObject.activeInHierarchy);
        world.RunThrough(refiredAt + 1.0);
        Assert.False(b.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_bullet_ended_twice_in_one_tick_is_taken_back_once()
    {
        using var world = new WeaponsWorld();
        var tank = new TankFixture("Player", BulletType.player, 1, 10, Vector3.Zero);
        world.Host.Step();
        tank.Cannons[0].generateBullet();
        Bullet b = Assert.Single(TankFixture.LiveBullets());
        b.DestroyMe();
        b.DestroyMe();
        world.Host.Step();

        // Had the double end stored the bullet twice, both shots would get the same object. Two
        // distinct live bullets, one of them the old one, rule that out.
        tank.Cannons[0].generateBullet();
        tank.Cannons[0].generateBullet();
        Bullet[] live = TankFixture.LiveBullets();
        Assert.Equal(2, live.Length);
        Assert.Contains(b, live);
        Assert.NotSame(live[0], live[1]);
    }
}
