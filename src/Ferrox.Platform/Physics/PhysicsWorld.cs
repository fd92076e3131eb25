using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Ferrox.Platform.Physics;

/// <summary>
/// The physics world of one engine, over an Aether.Physics2D world with no gravity. Step 6 of each tick
/// (<see cref="Engine.Tick"/>): every enabled collider's fixture is brought up to date with its transforms, written
/// positions are pushed into the bodies, the world takes one step, positions of dynamic bodies pushed by solid
/// colliders are pulled back into their transforms, the sensing query answers the triggers that name their tags
/// (<see cref="SenseQuery"/>), and then its entries and the contact starts and trigger entries collected during the
/// step are delivered (never inside it: the Aether world is locked then). Nothing here allocates per tick once the
/// lists have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    // A written position farther than this (world units) from the body in one tick is a teleport (a respawn, a
    // pooled object placed anew): the body is placed there, not swept there, so it touches nothing on the way. The
    // solver caps a step's travel at 2 units anyway.
    private const float TeleportDistance = 1f;

    // Below this (world units) a dynamic body is where it was sent: rounding, not a push.
    private const float PullTolerance = 1e-4f;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly List<PhysicsBody> _bodies = [];
    private World _world;
    private PhysicsEvents _events;
    private PhysicsRaycaster _raycaster;
    private AetherRecycler _recycler;
    private readonly SenseQuery _sense = new();
    private readonly Action<Collider, Collider> _senseEntered;
    private bool _stepping;

    static PhysicsWorld()
    {
        // No continuous collision (a process-wide Aether setting): moves are small next to the boxes, bullets only
        // report, and the time-of-impact pass builds new distance proxies (arrays) for candidate pairs on every step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        (_world, _events, _raycaster, _recycler) = NewWorld(engine);
        _senseEntered = (trigger, other) => _events.AddSense(trigger, other);
    }

    /// <summary>
    /// Called by a scene load once the old scene's objects are gone: when nothing is left in the world, it starts over
    /// with a new Aether world. The broad phase's tree, its proxy numbers and the contact list remember every body a
    /// world ever held, and they decide the order contacts are solved in; a fresh world per scene makes a match play
    /// the same whatever scenes ran before it (a replay starts from a fresh engine).
    /// </summary>
    internal void RestartIfEmpty()
    {
        if (_bodies.Count != 0 || _colliders.Count != 0 || _stepping) return;
        (_world, _events, _raycaster, _recycler) = NewWorld(_engine);
    }

    private static (World, PhysicsEvents, PhysicsRaycaster, AetherRecycler) NewWorld(Engine engine)
    {
        var world = new World(AVector2.Zero);
        return (world, new PhysicsEvents(engine, world), new PhysicsRaycaster(world), new AetherRecycler(world));
    }

    /// <summary>How written positions reach moving bodies (by velocity unless the benchmark compares).</summary>
    internal BodyMoveMode MoveMode { get; set; } = BodyMoveMode.Velocity;

    /// <summary>The Aether world, for tests and the benchmark.</summary>
    internal World World => _world;

    /// <summary>The spare bodies and fixtures (tests).</summary>
    internal AetherRecycler Recycler => _recycler;

    /// <summary>Bodies in the world (enabled rigid bodies and the static bodies of enabled colliders).</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>Events collected by the last step and not yet delivered.</summary>
    internal int PendingEventCount => _events.PendingCount;

    /// <summary>Triggers answered by the sensing query (tests).</summary>
    internal int QueriedTriggerCount => _sense.TriggerCount;

    /// <summary>Entries the sensing query has told (the benchmark's comparison).</summary>
    internal long QueriedEntries => _sense.EntriesTold;

    // ---- step 6 ----

    internal void Step(float dt, TickSections? laps = null)
    {
        _events.Clear();
        if (dt <= 0f) return;

        // Fixtures follow hierarchy, scale, size and rigid-body changes made since the last tick.
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        laps?.Lap(7);

        PushBodies(dt);
        laps?.Lap(8);
        _stepping = true;
        try
        {
            _world.Step(dt);
        }
        finally
        {
            _stepping = false;
        }

        laps?.Lap(9);
        laps?.AddWorldTimes(_world.NewContactsTime, _world.ContactsUpdateTime, _world.SolveUpdateTime, _world.AddRemoveTime);
        PullBodies();
        _sense.Run(_colliders, _senseEntered);
        laps?.Lap(10);
    }

    private void PushBodies(float dt)
    {
        float perSecond = 1f / dt;
        bool bySetTransform = MoveMode == BodyMoveMode.SetTransform;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody pb = _bodies[i];
            Transform t = pb.Owner.transform;
            Vector3 p = t.position;
            float angle = pb.AngleOf(t.rotation);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(angle))
            {
                // A NaN or infinite pose would corrupt the broad phase for every body: keep the last good one.
                if (!pb.ReportedBadPose) Log.Error("Physics: " + pb.Owner.name + " has no finite position; its body stays where it was");
                pb.ReportedBadPose = true;
                continue;
            }

            Body body = pb.Body;
            if (pb.IsMoving)
            {
                AVector2 at = body.Position;
                float dx = p.X - at.X;
                float dy = p.Y - at.Y;
                if (!pb.HasPose || bySetTransform || dx * dx + dy * dy > TeleportDistance * TeleportDistance)
                {
                    body.SetTransform(new AVector2(p.X, p.Y), angle);
                    body.LinearVelocity = AVector2.Zero;
                    body.AngularVelocity = 0f;
                }
                else
                {
                    body.LinearVelocity = new AVector2(dx * perSecond, dy * perSecond);
                    body.AngularVelocity = WrapAngle(angle - body.Rotation) * perSecond;
                }
            }
            else if (!pb.HasPose || p.X != pb.TargetX || p.Y != pb.TargetY || angle != pb.TargetAngle)
            {
                // Static bodies are placed only when their object was moved (placing one refreshes the broad phase).
                body.SetTransform(new AVector2(p.X, p.Y), angle);
            }

            pb.TargetX = p.X;
            pb.TargetY = p.Y;
            pb.TargetAngle = angle;
            pb.HasPose = true;
        }
    }

    /// <summary>A dynamic body that a solid collider pushed writes its new position back (rotation stays the game's).</summary>
    private void PullBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody pb = _bodies[i];
            if (pb.Rigidbody is not { bodyType: RigidbodyType2D.Dynamic }) continue;
            AVector2 at = pb.Body.Position;
            if (MathF.Abs(at.X - pb.TargetX) <= PullTolerance && MathF.Abs(at.Y - pb.TargetY) <= PullTolerance) continue;
            if (!pb.HasSolidCollider()) continue;
            Transform t = pb.Owner.transform;
            t.position = new Vector3(at.X, at.Y, t.position.Z);
            pb.TargetX = at.X;
            pb.TargetY = at.Y;
        }
    }

    /// <summary>Delivers what the last step collected (step 6, after <see cref="Step"/>).</summary>
    internal void DeliverEvents() => _events.Deliver();

    /// <summary>See <see cref="Physics2D.RaycastAll"/>.</summary>
    internal RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance) =>
        _raycaster.RaycastAll(origin, direction, distance);

    // ---- colliders ----

    /// <summary>A collider became enabled and active: it joins the world now (ray casts see it at once).</summary>
    internal void Register(Collider c)
    {
        if (c.RegistryIndex >= 0) return;
        ThrowIfStepping();
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        SyncCollider(c);
    }

    /// <summary>A collider was disabled, or its object deactivated or destroyed: it leaves the world.</summary>
    internal void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0) return;
        ThrowIfStepping();
        int index = c.RegistryIndex;
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[index] = moved;
        moved.RegistryIndex = index;
        _colliders.RemoveAt(last);
        c.RegistryIndex = -1;
        Detach(c);
    }

    /// <summary>A collider was removed or its object destroyed: its own static body goes too. Safe to call twice.</summary>
    internal void Release(Collider c)
    {
        Unregister(c);
        Detach(c);
        if (c.OwnStaticBody is { } own)
        {
            RemoveFromList(own);
            RemoveBody(own);
            c.OwnStaticBody = null;
        }
    }

    /// <summary>Attaches the collider to the right body with its current shape, or refreshes the shape in place.</summary>
    internal void SyncCollider(Collider c)
    {
        PhysicsBody target = ResolveBody(c);
        ColliderShape shape = c.ComputeShape(target.Owner);
        if (!float.IsFinite(shape.HalfX + shape.HalfY + shape.CenterX + shape.CenterY + shape.Angle)) return;   // keep the last good shape
        Fixture? fixture = c.Fixture;
        bool queried = c.isTrigger && c.sensedTags is not null;
        if (c.Body == target && queried && c.Queried)
        {
            c.Shape = shape;
            return;
        }

        if (c.Body == target && !queried && fixture is not null && c.FixtureIsTrigger == c.isTrigger)
        {
            if (shape != c.Shape) Reshape(c, fixture, shape);
            return;
        }

        Detach(c);
        if (queried) AttachQueried(c, target, shape);
        else Attach(c, target, shape);
    }

    // A trigger that names its tags: no fixture, a place among the sensing query's triggers.
    private void AttachQueried(Collider c, PhysicsBody target, ColliderShape shape)
    {
        c.Queried = true;
        c.FixtureIsTrigger = true;
        c.Body = target;
        c.Shape = shape;
        target.Colliders.Add(c);
        _sense.Add(c);
    }

    private PhysicsBody ResolveBody(Collider c)
    {
        // Most colliders sit on their rigid body's own object (every bullet): when that body is the object's only one
        // and still in the world, the walk below would stop at it.
        if (c.Body is { Rigidbody: { } held, InWorld: true } current && ReferenceEquals(held.Physics, current)
            && ReferenceEquals(held.gameObject, c.gameObject) && c.gameObject.BodyHolders == 1)
        {
            return current;
        }

        for (GameObject? o = c.gameObject; o is not null; o = o.Parent)
        {
            if (o.BodyHolders == 0) continue;   // most objects on the way (hulls, mounts, spawners) have no rigid body
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody2D { Physics: { InWorld: true } pb }) return pb;
            }
        }

        PhysicsBody? own = c.OwnStaticBody;
        if (own is null)
        {
            Transform t = c.transform;
            Vector3 p = t.position;
            own = _recycler.TakeBody(new AVector2(p.X, p.Y), AngleOf(t.rotation), BodyType.Static, c.gameObject, null);
            c.OwnStaticBody = own;
        }

        if (!own.InWorld)
        {
            own.Body.Enabled = true;
            own.HasPose = false;
            AddToList(own);
        }

        return own;
    }

    private void Attach(Collider c, PhysicsBody target, ColliderShape shape)
    {
        Fixture fixture = _recycler.TakeFixture(target.Body, shape, c.isTrigger);
        fixture.Tag = c;
        c.Fixture = fixture;
        c.FixtureUse++;
        c.FixtureIsTrigger = c.isTrigger;
        c.Body = target;
        c.Shape = shape;
        target.Colliders.Add(c);
    }

    // A new size or offset keeps the fixture (and so its touches: no second contact start for a resize).
    private static void Reshape(Collider c, Fixture fixture, ColliderShape shape)
    {
        var polygon = (PolygonShape)fixture.Shape;
        polygon.Vertices = PolygonTools.CreateRectangle(shape.HalfX, shape.HalfY, new AVector2(shape.CenterX, shape.CenterY), shape.Angle);
        Body body = fixture.Body;
        body.ResetMassData();
        if (body.BodyType == BodyType.Static) body.SetTransform(body.Position, body.Rotation);
        c.Shape = shape;
    }

    private void Detach(Collider c)
    {
        PhysicsBody? pb = c.Body;
        if (pb is null) return;
        if (c.Fixture is { } fixture && !pb.Removed) _recycler.GiveFixture(pb.Body, fixture, c.Shape, c.FixtureIsTrigger);
        if (c.Queried)
        {
            _sense.Remove(c);
            c.Queried = false;
        }

        pb.Colliders.Remove(c);
        c.Fixture = null;
        c.Body = null;
        if (pb.Rigidbody is null && pb.Colliders.Count == 0 && pb.InWorld)
        {
            pb.Body.Enabled = false;
            RemoveFromList(pb);
        }
    }

    // ---- rigid bodies ----

    internal void EnableRigidbody(Rigidbody2D rb)
    {
        ThrowIfStepping();
        PhysicsBody? pb = rb.Physics;
        Transform t = rb.transform;
        Vector3 p = t.position;
        float angle = AngleOf(t.rotation);
        if (pb is null)
        {
            pb = _recycler.TakeBody(new AVector2(p.X, p.Y), angle, BodyType.Dynamic, rb.gameObject, rb);
            rb.Physics = pb;
        }
        else
        {
            pb.Body.Enabled = true;
            pb.Body.SetTransform(new AVector2(p.X, p.Y), angle);
        }

        ApplyBodyType(pb.Body, rb.bodyType);
        pb.Body.LinearVelocity = AVector2.Zero;
        pb.Body.AngularVelocity = 0f;
        pb.HasPose = false;
        if (!pb.InWorld) AddToList(pb);
        // Colliders already enabled on this object or below move onto this body at the next step.
    }

    internal void DisableRigidbody(Rigidbody2D rb)
    {
        if (rb.Physics is not { } pb || pb.Removed) return;
        ThrowIfStepping();
        pb.Body.Enabled = false;
        RemoveFromList(pb);
        // Colliders left enabled on it find another body at the next step.
    }

    internal void ReleaseRigidbody(Rigidbody2D rb)
    {
        if (rb.Physics is not { } pb) return;
        ThrowIfStepping();
        while (pb.Colliders.Count > 0) Detach(pb.Colliders[^1]);
        RemoveFromList(pb);
        RemoveBody(pb);
        rb.Physics = null;
    }

    internal static void ApplyBodyType(Body body, RigidbodyType2D type)
    {
        body.BodyType = type switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (type == RigidbodyType2D.Static) return;

        // The game turns its objects itself; a push must not spin them. A body moved only by writes must never
        // fall asleep: asleep, it reports no contacts at all.
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        body.Awake = true;
    }

    private void AddToList(PhysicsBody pb)
    {
        pb.ListIndex = _bodies.Count;
        _bodies.Add(pb);
    }

    private void RemoveFromList(PhysicsBody pb)
    {
        int index = pb.ListIndex;
        if (index < 0) return;
        int last = _bodies.Count - 1;
        PhysicsBody moved = _bodies[last];
        _bodies[index] = moved;
        moved.ListIndex = index;
        _bodies.RemoveAt(last);
        pb.ListIndex = -1;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        if (pb.Removed) return;
        pb.Removed = true;
        _recycler.GiveBody(pb);
    }

    private void ThrowIfStepping()
    {
        if (_stepping) throw new InvalidOperationException("the physics world is stepping; change colliders after the step");
    }

    // ---- angles ----

    /// <summary>The turn about the z axis (radians) of a rotation, as the arena plane sees it.</summary>
    internal static float AngleOf(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
    }

    private static float WrapAngle(float a)
    {
        if (a > -MathF.PI && a <= MathF.PI) return a;
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }
}
