using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Ferrox.Platform;

/// <summary>
/// The physics world of one engine, over an Aether.Physics2D world with no gravity. Step 6 of each tick
/// (<see cref="Engine.Tick"/>): every enabled collider's fixture is brought up to date with its transforms, written
/// positions are pushed into the bodies, the world takes one step, positions of dynamic bodies pushed by solid
/// colliders are pulled back into their transforms, and then the contact starts and trigger entries collected during
/// the step are delivered (never inside it: the Aether world is locked then). Nothing here allocates per tick once
/// the lists have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    private const float Density = 1f;

    // A written position farther than this (world units) from the body in one tick is a teleport (a respawn, a
    // pooled object placed anew): the body is placed there, not swept there, so it touches nothing on the way. The
    // solver caps a step's travel at 2 units anyway.
    private const float TeleportDistance = 1f;

    // Below this (world units) a dynamic body is where it was sent: rounding, not a push.
    private const float PullTolerance = 1e-4f;

    // A ray with no end is cast this far (world units); the arena is about a hundred units across.
    private const float LongestRay = 100000f;

    private static readonly Comparison<RaycastHit2D> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PendingPhysicsEvent> _events = [];
    private readonly List<Component> _receivers = [];
    private readonly HashSet<GameObject> _destroyDue = [];
    private readonly List<RaycastHit2D> _hits = [];
    private readonly Contact _contact = new();
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private AVector2 _queryPoint;
    private Vector2 _rayOrigin;
    private Vector2 _rayDirection;
    private float _rayLength;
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
        _world = new World(AVector2.Zero);
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _pointQuery = OnPointQuery;
        _rayReport = OnRayHit;
    }

    /// <summary>How written positions reach moving bodies (by velocity unless the benchmark compares).</summary>
    internal BodyMoveMode MoveMode { get; set; } = BodyMoveMode.Velocity;

    /// <summary>The Aether world, for tests and the benchmark.</summary>
    internal World World => _world;

    /// <summary>Bodies in the world (enabled rigid bodies and the static bodies of enabled colliders).</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>Events collected by the last step and not yet delivered.</summary>
    internal int PendingEventCount => _events.Count;

    // ---- step 6 ----

    internal void Step(float dt)
    {
        _events.Clear();
        if (dt <= 0f) return;

        // Fixtures follow hierarchy, scale, size and rigid-body changes made since the last tick.
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);

        PushBodies(dt);
        _stepping = true;
        try
        {
            _world.Step(dt);
        }
        finally
        {
            _stepping = false;
        }

        PullBodies();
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
            float angle = AngleOf(t.rotation);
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

    // ---- events: collected inside the step ----

    // Triggers are ordinary fixtures whose contacts are switched off before solving, not Aether sensors: Aether's
    // sensor overlap test builds new arrays for every sensor pair on every step. Triggers do not sense triggers:
    // such pairs never become contacts.
    private static bool ShouldCollide(Fixture a, Fixture b) =>
        !(a.Tag is Collider { FixtureIsTrigger: true } && b.Tag is Collider { FixtureIsTrigger: true });

    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            bool triggerA = a.FixtureIsTrigger;
            bool triggerB = b.FixtureIsTrigger;
            if (triggerA && !triggerB) _events.Add(new PendingPhysicsEvent(a, b, Sense: true));
            else if (triggerB && !triggerA) _events.Add(new PendingPhysicsEvent(b, a, Sense: true));
            else if (!triggerA) _events.Add(new PendingPhysicsEvent(a, b, Sense: false));
        }

        // Always keep the contact: refusing it here would report its start again on every step of the touch.
        return true;
    }

    // Runs for touching contacts on every step; a disabled contact pushes nothing but stays one touch.
    private static void OnPreSolve(AContact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b &&
            (!a.solid || !b.solid || a.FixtureIsTrigger || b.FixtureIsTrigger))
        {
            contact.Enabled = false;
        }
    }

    // ---- events: delivered after the step ----

    internal void DeliverEvents()
    {
        int count = _events.Count;
        if (count == 0) return;
        _destroyDue.Clear();
        int scheduleSeen = 0;
        for (int i = 0; i < count; i++)
        {
            PendingPhysicsEvent e = _events[i];

            // An earlier delivery may have destroyed, deactivated or disabled either side.
            scheduleSeen = _engine.CollectDestroyDue(scheduleSeen, _destroyDue);
            if (!IsLive(e.A) || !IsLive(e.B)) continue;
            GameObject ownerA = e.A.Body!.Owner;
            GameObject ownerB = e.B.Body!.Owner;
            if (e.Sense)
            {
                DeliverSense(ownerA, e.B);
            }
            else
            {
                // Both sides of one contact hear it, even when the first side destroys itself in its contact step.
                DeliverContact(ownerA, e.A, ownerB, e.B);
                DeliverContact(ownerB, e.B, ownerA, e.A);
            }
        }

        _events.Clear();
        _destroyDue.Clear();
    }

    private bool IsLive(Collider c)
    {
        if (c.IsDestroyed || !c.enabled || c.Body is null || !c.gameObject.activeInHierarchy) return false;
        if (_destroyDue.Count == 0) return true;
        for (GameObject? o = c.gameObject; o is not null; o = o.Parent)
        {
            if (_destroyDue.Contains(o)) return false;
        }

        return true;
    }

    /// <summary>
    /// The contact step of each enabled component of <paramref name="receiver"/>. The <see cref="Contact"/> passed is
    /// reused for the next delivery: keep what it refers to, not the contact itself.
    /// </summary>
    private void DeliverContact(GameObject receiver, Collider own, GameObject otherOwner, Collider other)
    {
        CollectReceivers(receiver);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!receiver.activeInHierarchy) break;
            Component c = _receivers[i];
            if (c.IsDestroyed || !c.enabled || !c.Awoken) continue;
            _contact.gameObject = otherOwner;
            _contact.collider = other;
            _contact.otherCollider = own;
            try
            {
                c.OnContactEnter(_contact);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c + " contact step");
            }
        }

        _receivers.Clear();
    }

    private void DeliverSense(GameObject receiver, Collider other)
    {
        CollectReceivers(receiver);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!receiver.activeInHierarchy) break;
            Component c = _receivers[i];
            if (c.IsDestroyed || !c.enabled || !c.Awoken) continue;
            try
            {
                c.OnSenseEnter(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c + " sensing step");
            }
        }

        _receivers.Clear();
    }

    // A copy, so that a step adding or removing components does not disturb the loop.
    private void CollectReceivers(GameObject receiver)
    {
        _receivers.Clear();
        List<Component> comps = receiver.ComponentList;
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
    }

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
        if (c.Body == target && fixture is not null && c.FixtureIsTrigger == c.isTrigger)
        {
            if (shape != c.Shape) Reshape(c, fixture, shape);
            return;
        }

        Detach(c);
        Attach(c, target, shape);
    }

    private PhysicsBody ResolveBody(Collider c)
    {
        for (GameObject? o = c.gameObject; o is not null; o = o.Parent)
        {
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
            Body body = _world.CreateBody(new AVector2(p.X, p.Y), AngleOf(t.rotation), BodyType.Static);
            own = new PhysicsBody(body, c.gameObject, null);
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

    private static void Attach(Collider c, PhysicsBody target, ColliderShape shape)
    {
        var vertices = PolygonTools.CreateRectangle(shape.HalfX, shape.HalfY, new AVector2(shape.CenterX, shape.CenterY), shape.Angle);
        Fixture fixture = target.Body.CreatePolygon(vertices, c.isTrigger ? 0f : Density);
        fixture.Tag = c;
        fixture.Friction = 0f;
        fixture.Restitution = 0f;
        c.Fixture = fixture;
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
        if (c.Fixture is { } fixture && !pb.Removed) pb.Body.Remove(fixture);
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
            Body body = _world.CreateBody(new AVector2(p.X, p.Y), angle, BodyType.Dynamic);
            pb = new PhysicsBody(body, rb.gameObject, rb);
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
        _world.Remove(pb.Body);
    }

    private void ThrowIfStepping()
    {
        if (_stepping) throw new InvalidOperationException("the physics world is stepping; change colliders after the step");
    }

    // ---- ray casts ----

    /// <summary>See <see cref="Physics2D.RaycastAll"/>. Bodies are where the last step left them.</summary>
    internal RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance)
    {
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        if (distance > LongestRay) distance = LongestRay;
        float length = direction.Length();
        _hits.Clear();
        _rayOrigin = origin;
        _rayDirection = length > 1e-12f ? direction / length : Vector2.Zero;
        _rayLength = distance;

        // Colliders containing the start point: the ray itself does not report them.
        _queryPoint = new AVector2(origin.X, origin.Y);
        const float half = 1e-4f;
        var box = new AABB(new AVector2(origin.X - half, origin.Y - half), new AVector2(origin.X + half, origin.Y + half));
        _world.QueryAABB(_pointQuery, ref box);

        if (length > 1e-12f && distance > 0f)
        {
            Vector2 end = origin + _rayDirection * distance;
            _world.RayCast(_rayReport, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        }

        _hits.Sort(ByDistance);
        RaycastHit2D[] result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    private bool OnPointQuery(Fixture fixture)
    {
        if (fixture.Tag is Collider c && !ContainsHit(c) && fixture.TestPoint(ref _queryPoint))
        {
            _hits.Add(new RaycastHit2D(c, _rayOrigin, -_rayDirection, 0f, 0f));
        }

        return true;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is Collider c && !ContainsHit(c))
        {
            _hits.Add(new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction));
        }

        // Go on to the end of the ray: every hit is wanted, not only the nearest.
        return 1f;
    }

    private bool ContainsHit(Collider c)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].collider == c) return true;
        }

        return false;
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
