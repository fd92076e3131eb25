/*
 * Pins down which objects hear about a touch, how often, and what they are told. Solid and
 * non-solid shapes report a contact start to both owners, while a trigger reports an entry to its
 * own owner and makes no contact. Probes write these as "contact:name" and "sense:name" in the
 * order they arrive, and the tests compare whole lists, so an extra, missing or misplaced event
 * fails. Dispose also fails a test that leaves errors in the host's log, so a test that provokes
 * one must clear it.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Platform.Physics;

public sealed class ContactEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Assert.Empty(_host.Log!.ErrorLines);
        _host.Dispose();
    }

    /// <summary>
    /// The first kind of a pair drives in and the second starts at rest, so the wall appears in
    /// second place only.
    /// </summary>
    public static TheoryData<string, string> Pairs => new()
    {
        { "tank", "tank" },
        { "tank", "pickup" },
        { "tank", "wall" },
        { "bullet", "tank" },
        { "bullet", "pickup" },
        { "bullet", "bullet" },
    };

    /// <summary>
    /// The name is kept apart from the kind because events carry the object's name: in the tank and
    /// tank pair the two would otherwise look alike.
    /// </summary>
    private static GameObject Make(string kind, string name, float x) => kind switch
    {
        "tank" => PhysicsScene.Tank(name, x, 0),
        "bullet" => PhysicsScene.Bullet(name, x, 0),
        "pickup" => PhysicsScene.Pickup(name, x, 0),
        "wall" => PhysicsScene.Wall(name, x, 0, 1, 4),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_contact_starts_once_per_touch_and_both_owners_hear_it(string moving, string still)
    {
        GameObject a = Make(moving, "a", -3);
        GameObject b = Make(still, "b", 0);
        Mover mover = a.Move(0.1f, 0);

        // Drive in until the two overlap, then stay there for a second.
        _host.RunFor(0.5);
        // Stopping the mover leaves the two in touch for another second. Ongoing overlap, or the
        // solver pushing solid hulls apart, must not add a start.
        mover.PerTick = Vector3.Zero;
        _host.RunFor(1.0);
        Assert.Equal(["contact:b"], a.Probe().Events);
        Assert.Equal(["contact:a"], b.Probe().Events);

        // Leave and come back: a second touch, a second start.
        a.transform.position = new Vector3(-3, 0, 0);
        // Ticks have to run while the two are apart, or the physics world would not see the touch
        // end and the return would be no new start.
        _host.Step(3);
        // Measured from b's current position and not from 0, since a solid pair may have pushed b
        // along.
        a.transform.position = new Vector3(b.transform.position.X - 0.1f, 0, 0);
        _host.Step(3);
        Assert.Equal(["contact:b", "contact:b"], a.Probe().Events);
        Assert.Equal(["contact:a", "contact:a"], b.Probe().Events);
    }

    [Fact]
    public void The_contact_names_the_other_owner_its_collider_and_the_own_collider()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", 0.3f, 0);
        var seen = new List<(GameObject Other, Collider Theirs, Collider Mine)>();
        // Seen from the listener, gameObject and collider belong to the other side, and
        // otherCollider is the listener's own. The asserts below fix this order, which is easy to
        // read the wrong way round.
        tank.Probe().OnContact = c => seen.Add((c.gameObject, c.collider, c.otherCollider));

        _host.Step(3);

        (GameObject other, Collider theirs, Collider mine) = Assert.Single(seen);
        Assert.Same(bullet, other);
        Assert.Same(bullet.GetComponent<BoxCollider2D>(), theirs);
        Assert.Same(tank.GetComponent<BoxCollider2D>(), mine);
    }

    [Fact]
    public void Every_enabled_component_of_the_owner_gets_the_contact_and_a_throwing_one_does_not_stop_the_rest()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        // The tank already carries a probe from PhysicsScene, so the throwing one stands between
        // two working ones, and the third shows that delivery goes on after an exception.
        tank.AddComponent<PhysicsProbe>().OnContact = _ => throw new InvalidOperationException("boom");
        PhysicsProbe third = tank.AddComponent<PhysicsProbe>();
        PhysicsProbe off = tank.AddComponent<PhysicsProbe>();
        off.enabled = false;
        GameObject pickup = PhysicsScene.Pickup("pickup", 0.2f, 0);

        _host.Step(3);

        Assert.Equal(["contact:pickup"], tank.Probe().Events);
        Assert.Equal(["contact:pickup"], third.Events);
        Assert.Empty(off.Events);
        Assert.Equal(["contact:tank"], pickup.Probe().Events);
        string error = Assert.Single(_host.Log!.ErrorLines);
        Assert.Contains("boom", error);
        // The error was expected; clearing the log keeps the check in Dispose from failing this
        // test.
        _host.Log.Clear();
    }

    // The physics world outlives every scene; once the two that touched are destroyed, nothing of the engine's may
    // keep them (and, through their parents and components, the scene they were in) alive.
    [Fact]
    public void Objects_that_touched_are_collected_once_destroyed()
    {
        WeakReference[] touched = TouchThenDestroy();
        // The destruction asked for with Destroy is carried out by ticks, and these also give the
        // physics side a chance to let go of the finished touch.
        _host.Step(3);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass picks up objects that were kept alive until their finalizers had run.
        GC.Collect();

        Assert.All(touched, w => Assert.False(w.IsAlive, w.Target + " is still reachable"));
    }

    // Its own frame, so no local of the test method holds the objects.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference[] TouchThenDestroy()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", 0.3f, 0);
        _host.Step(3);
        Assert.Equal(["contact:bullet"], tank.Probe().Events);
        GameObject.Destroy(tank);
        GameObject.Destroy(bullet);
        // Only weak references leave this method, for the colliders as well as the objects, since
        // a kept collider would hold on to its object too.
        return [new(tank), new(bullet), new(tank.GetComponent<BoxCollider2D>()), new(bullet.GetComponent<BoxCollider2D>())];
    }

    [Fact]
    public void A_non_solid_bullet_passes_through_a_tank_on_its_written_path_and_reports_the_contact()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", -2, 0.1f);
        bullet.Move(0.1f, 0);

        _host.Step(40);

        // 40 ticks of 0.1 carry the bullet from −2 to 2. The tolerance covers the rounding of 40
        // float additions.
        Assert.Equal(new Vector2(2f, 0.1f), bullet.XY(), new Vector2Comparer(1e-3f));
        // Compared exactly: a shape that is not solid must not nudge the tank at all.
        Assert.Equal(Vector2.Zero, tank.XY());
        Assert.Equal(["contact:tank"], bullet.Probe().Events);
        Assert.Equal(["contact:bullet"], tank.Probe().Events);
    }

    [Fact]
    public void A_trigger_entry_reaches_the_trigger_owner_only_and_gives_no_contact_step()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0, withSensor: true);
        GameObject sensor = tank.FindChild("tank-sensor")!;
        GameObject pickup = PhysicsScene.Pickup("pickup", 1.5f, 0);   // inside the 4 × 4 sensing area, clear of the hull

        _host.Step(5);

        // The pickup spans 1.2 to 1.8, inside the area's reach of 2 and outside the hull's 0.5.
        // The event goes to the tank because its rigid body carries the child's collider, so the
        // probe on the sensor object itself stays empty.
        Assert.Equal(["sense:pickup"], tank.Probe().Events);
        Assert.Empty(sensor.Probe().Events);
        Assert.Empty(pickup.Probe().Events);
        Assert.Same(tank, sensor.GetComponent<BoxCollider2D>()!.owner);
        Assert.Same(tank.GetComponent<Rigidbody2D>(), sensor.GetComponent<BoxCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void A_trigger_with_sensed_tags_reports_those_tags_only_and_makes_no_contact()
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0, withSensor: true);
        // With tags set, the trigger looks for matching objects by query, so the bullet at −1.5 is
        // inside the area and still goes unreported.
        tank.FindChild("tank-sensor")!.GetComponent<BoxCollider2D>()!.sensedTags = ["BulletFeed"];
        PhysicsScene.Pickup("pickup", 1.5f, 0);                // tagged "BulletFeed"
        PhysicsScene.Bullet("bullet", -1.5f, 0);               // tagged "PlayerBullet", inside the area too

        _host.Step(5);

        Assert.Equal(["sense:pickup"], tank.Probe().Events);
        // The area is answered by the world's own query: it is no contact of the physics library at all.
        Assert.Equal(0, TriggerContacts());
        Assert.Equal(1, _host.Engine.Physics.QueriedTriggerCount);
    }

    /// <summary>
    /// Counts the physics library's contacts that involve a trigger on either side; one between two
    /// triggers would count once.
    /// </summary>
    private int TriggerContacts()
    {
        var manager = _host.Engine.Physics.World.ContactManager;
        int n = 0;
        // The contact list is a ring whose head is a marker and not a contact, so the walk starts
        // after the head and ends on coming back to it. An empty ring gives 0.
        for (var c = manager.ContactList.Next; c != manager.ContactList; c = c.Next)
        {
            if (c.FixtureA.Tag is Collider { isTrigger: true } || c.FixtureB.Tag is Collider { isTrigger: true }) n++;
        }

        return n;
    }

    [Fact]
    public void Triggers_do_not_sense_triggers()
    {
        GameObject a = PhysicsScene.Tank("a", 0, 0, withSensor: true);
        // The areas share the strip from 1.5 to 2. The hull of b begins at 3, out of reach of a's
        // area, so any event could only come from one trigger sensing the other.
        GameObject b = PhysicsScene.Tank("b", 3.5f, 0, withSensor: true);   // sensing areas overlap, hulls are apart

        _host.Step(5);

        Assert.Empty(a.Probe().Events);
        Assert.Empty(b.Probe().Events);
    }

    [Fact]
    public void A_child_trigger_on_a_moving_tank_senses_a_static_pickup_before_the_hull_touches_it()
    {
        GameObject tank = PhysicsScene.Tank("tank", -6, 0, withSensor: true);
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);
        tank.Move(0.05f, 0);

        // RunUntil tells whether the condition came true within three seconds, so a missing event
        // fails here and does not hang.
        Assert.True(_host.RunUntil(() => tank.Probe().Senses == 1, 3.0));
        Assert.Equal(["sense:pickup"], tank.Probe().Events);
        // The pickup's near face is at −0.3, so the edge meets it with the tank's centre at −2.3;
        // the range leaves room for a few ticks of 0.05.
        Assert.InRange(tank.XY().X, -2.5f, -2.1f);   // the sensing edge (2 units ahead) reached the pickup (0.3 wide)

        Assert.True(_host.RunUntil(() => tank.Probe().Contacts == 1, 3.0));
        Assert.Equal(["sense:pickup", "contact:pickup"], tank.Probe().Events);
    }

    public enum Parting
    {
        TankDrivesOffAndBack,
        TankPlacedOffAndBack,
        PickupPlacedOffAndBack,
    }

    // A body that rests long enough may fall asleep in Aether; asleep, its touches are never updated, so leaving a
    // pickup and coming back would give no second start.
    [Theory]
    [InlineData(Parting.TankDrivesOffAndBack)]
    [InlineData(Parting.TankPlacedOffAndBack)]
    [InlineData(Parting.PickupPlacedOffAndBack)]
    public void A_tank_resting_on_a_pickup_for_two_seconds_still_reports_the_next_touch(Parting how)
    {
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        GameObject pickup = PhysicsScene.Pickup("pickup", 0.3f, 0);
        _host.RunFor(2.0);
        Assert.Equal(["contact:pickup"], tank.Probe().Events);

        switch (how)
        {
            case Parting.TankDrivesOffAndBack:
                Mover mover = tank.Move(-0.05f, 0);
                // 40 ticks of 0.05 take the tank 2 units away, clear of the pickup, and the same
                // number with the sign turned brings it back.
                _host.Step(40);
                mover.PerTick = new Vector3(0.05f, 0, 0);
                _host.Step(40);
                break;
            case Parting.TankPlacedOffAndBack:
                tank.transform.position = new Vector3(-3, 0, 0);
                _host.Step(3);
                // The return is only written here; the shared step after the switch makes it take
                // effect.
                tank.transform.position = Vector3.Zero;
                break;
            case Parting.PickupPlacedOffAndBack:
                pickup.transform.position = new Vector3(3.3f, 0, 0);
                _host.Step(3);
                pickup.transform.position = new Vector3(0.3f, 0, 0);
                break;
        }

        _host.Step(5);
        Assert.Equal(["contact:pickup", "contact:pickup"], tank.Probe().Events);
        Assert.Equal(["contact:tank", "contact:tank"], pickup.Probe().Events);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code. As nearness has
        /// no matching hash, one constant for all of them keeps that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
