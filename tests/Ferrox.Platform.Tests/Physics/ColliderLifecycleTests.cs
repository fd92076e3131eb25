/*
 * Covers what happens to touches, bodies and ownership when colliders, rigid bodies or whole
 * objects are disabled, destroyed, deactivated or brought back, including from inside a contact
 * handler. Removal and Collect list the ways out as theory data, so one scenario runs against
 * several of them. The probes that PhysicsScene puts on its objects record what was reported, and
 * zero-length rays serve as point queries for what is still in the world. The tests share one host
 * per instance, and Dispose makes a logged error fail the test.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Platform.Physics;

public sealed class ColliderLifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Exceptions thrown during a tick can end up in the log instead of reaching the test, so
        // the log is checked after each one.
        Assert.Empty(_host.Log!.ErrorLines);
        _host.Dispose();
    }

    public enum Removal
    {
        DisableCollider,
        DestroyCollider,
        DeactivateObject,
        DestroyObjectNow,
        /// <summary>
        /// Leaves the collider in the world, unlike the other values, so it is left out of the test
        /// that expects a removed collider to be gone.
        /// </summary>
        DisableRigidbody,
    }

    /// <summary>
    /// Carries out one way of removal. The tests call it between ticks, so what follows in the next
    /// step shows whether the physics world took notice.
    /// </summary>
    private static void Apply(Removal how, GameObject obj)
    {
        switch (how)
        {
            case Removal.DisableCollider: obj.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case Removal.DestroyCollider: GameObject.DestroyComponent(obj.GetComponent<BoxCollider2D>()); break;
            case Removal.DeactivateObject: obj.SetActive(false); break;
            case Removal.DestroyObjectNow: GameObject.DestroyImmediate(obj); break;
            case Removal.DisableRigidbody:
                // Without its rigid body the bullet's collider sits on a static body: static and static never touch.
                obj.GetComponent<Rigidbody2D>()!.enabled = false;
                break;
        }
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObjectNow)]
    public void A_collider_taken_out_reports_nothing_and_pushes_nothing(Removal how)
    {
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);
        // The hull spans −0.1 to 0.9 and overlaps the pickup, which ends at 0.3. No tick has run
        // yet, so a contact reported later could only come from a collider that was not really
        // taken out.
        GameObject tank = PhysicsScene.Tank("tank", 0.4f, 0);
        GameObject wall = PhysicsScene.Wall("wall", -1.2f, 0, 1, 4);   // the tank is pushed into it below
        Apply(how, tank);
        // At −0.9 the hull would reach from −1.4 to −0.4, deep in the wall, whose face is at −0.7.
        // A collider still at work would be pushed out and would report the wall.
        tank.transform.position = new Vector3(-0.9f, 0, 0);

        _host.Step(10);

        Assert.Empty(pickup.Probe().Events);
        Assert.Empty(wall.Probe().Events);
        if (how is not Removal.DestroyObjectNow) Assert.Empty(tank.Probe().Events);
        // Exact equality: the slightest push from the solver would show.
        Assert.Equal(-0.9f, tank.transform.position.X);
        // A ray of length 0 asks what lies at that one point, here the tank's centre.
        Assert.DoesNotContain(Physics2D.RaycastAll(new Vector2(-0.9f, 0), Vector2.UnitY, 0), h => h.collider.gameObject == tank);
    }

    [Fact]
    public void A_static_bodied_collider_disabled_on_the_spot_is_not_touched_and_comes_back_when_enabled()
    {
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", 0.1f, 0);
        BoxCollider2D collider = pickup.GetComponent<BoxCollider2D>()!;
        // Disabled before the first tick, so the bullet must not get even an initial contact from
        // the overlap.
        collider.enabled = false;
        _host.Step(10);
        Assert.Empty(bullet.Probe().Events);

        collider.enabled = true;
        _host.Step(3);
        Assert.Equal(["contact:pickup"], bullet.Probe().Events);
        Assert.Equal(["contact:bullet"], pickup.Probe().Events);
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DisableRigidbody)]
    public void A_collider_brought_back_while_overlapping_reports_a_new_start(Removal how)
    {
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", 0.1f, 0);
        _host.Step(3);
        Assert.Equal(["contact:pickup"], bullet.Probe().Events);

        Apply(how, bullet);
        _host.Step(3);
        // Undoes what Apply did. The two destroying removals cannot be undone, which is why they
        // are not among the rows.
        switch (how)
        {
            case Removal.DisableCollider: bullet.GetComponent<BoxCollider2D>()!.enabled = true; break;
            case Removal.DeactivateObject: bullet.SetActive(true); break;
            case Removal.DisableRigidbody: bullet.GetComponent<Rigidbody2D>()!.enabled = true; break;
        }

        _host.Step(3);
        // The second entry shows that the removal ended the old touch. Had it been kept, the
        // return would count as a continued overlap and give no new start.
        Assert.Equal(["contact:pickup", "contact:pickup"], bullet.Probe().Events);
    }

    [Fact]
    public void Removing_a_collider_twice_or_after_its_object_is_gone_is_harmless()
    {
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);
        BoxCollider2D collider = pickup.GetComponent<BoxCollider2D>()!;
        GameObject tank = PhysicsScene.Tank("tank", 0.2f, 0);
        BoxCollider2D hull = tank.GetComponent<BoxCollider2D>()!;
        Rigidbody2D body = tank.GetComponent<Rigidbody2D>()!;

        GameObject.DestroyComponent(collider);
        GameObject.DestroyComponent(collider);
        // The order walks through the awkward cases: the same collider twice, the rigid body while
        // its hull is still there, then hull and body once more after their object is gone.
        GameObject.DestroyComponent(body);
        GameObject.DestroyImmediate(tank);
        GameObject.DestroyComponent(hull);
        GameObject.DestroyComponent(body);
        _host.Step(3);

        Assert.Empty(pickup.Probe().Events);
        // Zero also covers the static body that the pickup's collider had without a rigid body.
        Assert.Equal(0, _host.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Destroying_the_rigid_body_moves_its_colliders_onto_static_bodies_of_their_own()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0, withSensor: true);
        BoxCollider2D hull = tank.GetComponent<BoxCollider2D>()!;
        BoxCollider2D sensor = tank.FindChild("tank-sensor")!.GetComponent<BoxCollider2D>()!;

        GameObject.DestroyComponent(tank.GetComponent<Rigidbody2D>());
        _host.Step();

        Assert.Null(hull.attachedRigidbody);
        Assert.Same(tank, hull.owner);
        // While the tank had its rigid body, the sensor's owner was the tank; without one,
        // ownership falls back to the object the collider sits on.
        Assert.Same(sensor.gameObject, sensor.owner);
        // Both shapes cover the origin, so two hits show that hull and sensor are still in the
        // world after the move.
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 0).Length);
    }

    // The collider sits on the leaf of root > mid > leaf; the rigid bodies come and go on the object `up` levels above it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_collider_follows_the_rigid_bodies_that_come_and_go_on_its_object_and_above(int up)
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.SetParent(root);
        var leaf = new GameObject("leaf");
        leaf.SetParent(mid);
        BoxCollider2D box = leaf.AddComponent<BoxCollider2D>();
        // The value 0 picks the collider's own object, 1 its parent and 2 the top of the chain.
        GameObject holder = up switch { 0 => leaf, 1 => mid, _ => root };
        _host.Step();
        Assert.Null(box.attachedRigidbody);

        Rigidbody2D first = holder.AddComponent<Rigidbody2D>();
        _host.Step();
        Assert.Same(first, box.attachedRigidbody);

        GameObject.DestroyComponent(first);
        // The second body is added with no tick after the first one's destruction, so the collider
        // must end up on the new body and not cling to the one going away.
        Rigidbody2D second = holder.AddComponent<Rigidbody2D>();
        _host.Step();
        _host.Step();
        Assert.Same(second, box.attachedRigidbody);
        // The owner is the object that carries the rigid body, which for 1 and 2 is not the
        // collider's own.
        Assert.Same(holder, box.owner);

        GameObject.DestroyComponent(second);
        _host.Step();
        _host.Step();
        Assert.Null(box.attachedRigidbody);
        Assert.Same(leaf, box.owner);
    }

    public enum Collect
    {
        DisableCollider,
        DestroyCollider,
        Destroy,
        DestroyNow,
        Deactivate,
    }

    [Theory]
    [InlineData(Collect.DisableCollider)]
    [InlineData(Collect.DestroyCollider)]
    [InlineData(Collect.Destroy)]
    [InlineData(Collect.DestroyNow)]
    [InlineData(Collect.Deactivate)]
    public void A_pickup_two_tanks_touch_in_the_same_tick_is_collected_once(Collect how)
    {
        GameObject feed = PhysicsScene.Pickup("feed", 0, 0);
        GameObject a = PhysicsScene.Tank("a", -5, 0);
        GameObject b = PhysicsScene.Tank("b", 5, 0);
        int collected = 0;
        // Runs while contacts are being delivered, so the pickup disappears in the middle of that
        // work. The tag check is needed because the overlapping tanks also report each other.
        void Collector(Contact c)
        {
            if (c.gameObject.tag != "BulletFeed") return;
            collected++;
            switch (how)
            {
                case Collect.DisableCollider: c.collider.enabled = false; break;
                case Collect.DestroyCollider: GameObject.DestroyComponent(c.collider); break;
                case Collect.Destroy: GameObject.Destroy(c.gameObject); break;
                case Collect.DestroyNow: GameObject.DestroyImmediate(c.gameObject); break;
                case Collect.Deactivate: c.gameObject.SetActive(false); break;
            }
        }

        a.Probe().OnContact = Collector;
        b.Probe().OnContact = Collector;
        // Lets the bodies take their places far apart, so that both touches begin together in a
        // later tick.
        _host.Step();

        // Both tanks land on the feed in the same tick (their hulls overlap each other too).
        a.transform.position = new Vector3(-0.3f, 0, 0);
        // The hulls now span −0.8 to 0.2 and −0.2 to 0.8, and both cover part of the feed between
        // −0.3 and 0.3.
        b.transform.position = new Vector3(0.3f, 0, 0);
        _host.Step(5);

        Assert.Equal(1, collected);
        // Summed over both tanks, because the test does not fix which of them is told first. The
        // other must hear nothing, although its overlap began in the same tick.
        Assert.Equal(1, a.Probe().Events.Count(e => e == "contact:feed") + b.Probe().Events.Count(e => e == "contact:feed"));
    }

    [Fact]
    public void A_bullet_destroying_itself_on_its_first_hit_still_hits_that_tank_but_not_a_second_one_in_the_same_tick()
    {
        GameObject a = PhysicsScene.Tank("a", -0.6f, 0);
        GameObject b = PhysicsScene.Tank("b", 0.6f, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", 0, 5);
        PhysicsProbe bulletProbe = bullet.Probe();
        // Destroy is requested from inside the handler, so the bullet must stop reporting at once,
        // even with a second tank waiting in the same tick.
        bulletProbe.OnContact = _ => GameObject.Destroy(bullet);
        _host.Step();

        bullet.transform.position = Vector3.Zero;   // on both tanks at once (each spans 0.1 past the middle)
        _host.Step(3);

        Assert.Single(bulletProbe.Events);
        // The tank that was hit still gets its side of the contact, though the bullet's handler
        // has already asked for destruction; the other tank gets none.
        Assert.Equal(1, a.Probe().Events.Count(e => e == "contact:bullet") + b.Probe().Events.Count(e => e == "contact:bullet"));
        Assert.True(bullet.IsDestroyed);
    }
}
