using Ferrox.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Ferrox.Platform.Physics;

/// <summary>
/// Spare Aether bodies and box fixtures of one physics world. A bullet, a feed pellet or a coin makes a body and a
/// fixture when it appears and gives them up when it goes, many times a second; a new Aether body and polygon fixture
/// cost about 1.8 KB of garbage each time. Given-up bodies leave the world bare (no fixtures, no contacts, no joints)
/// and wait here; given-up fixtures wait by exact shape and kind, off any body. Taking one back puts it through the
/// same steps as a new one (added to the world at the end of its body list, proxies made when attached to an enabled
/// body), so contacts, ray casts and event order are those of fresh objects.
/// </summary>
internal sealed class AetherRecycler(World world)
{
    // Solid fixtures weigh something (the world separates solid bodies by mass); triggers weigh nothing.
    private const float SolidDensity = 1f;

    // More spares than this are let go: a burst of 2000 bullets should not stay in memory for the rest of the match.
    private const int MaxSpareBodies = 1024;
    private const int MaxSpareFixtures = 1024;

    // Shapes kept apart at most: a collider given up in the middle of a scale tween has a shape of its own.
    private const int MaxShapes = 64;

    private readonly Stack<PhysicsBody> _bodies = new();
    private readonly Dictionary<(ColliderShape Shape, bool Trigger), Stack<Fixture>> _fixtures = [];
    private int _spareFixtures;

    /// <summary>Spare bodies waiting (for tests and the benchmark's breakdown).</summary>
    public int SpareBodies => _bodies.Count;

    /// <summary>
    /// A body in the world at the pose, as <see cref="World.CreateBody"/> would make it, for <paramref name="owner"/>
    /// (its wrapper comes back with it: a spare wrapper is rebound, else a new one is made). Its tag is the wrapper.
    /// </summary>
    public PhysicsBody TakeBody(AVector2 position, float angle, BodyType type, GameObject owner, Rigidbody2D? rigidbody)
    {
        if (!_bodies.TryPop(out PhysicsBody? spare))
        {
            var made = new PhysicsBody(world.CreateBody(position, angle, type), owner, rigidbody);
            made.Body.Tag = made;
            return made;
        }

        spare.Rebind(owner, rigidbody);
        Body body = spare.Body;
        body.Tag = spare;
        world.Add(body);

        // Back to a new body's settings: enabled, no fixed rotation, may sleep, awake with no motion and a fresh
        // sleep timer (putting it to sleep and waking it clears velocities, forces and the timer).
        body.Enabled = true;
        body.BodyType = type;
        body.FixedRotation = false;
        body.SleepingAllowed = true;
        body.Awake = false;
        body.Awake = true;
        body.SetTransform(position, angle);
        return spare;
    }

    /// <summary>Removes the body from the world (the caller removes it once only) and keeps it, with its wrapper, if it is bare.</summary>
    public void GiveBody(PhysicsBody pb)
    {
        Body body = pb.Body;
        world.Remove(body);
        body.Tag = null;
        if (body.FixtureList.Count != 0 || body.JointList is not null || _bodies.Count >= MaxSpareBodies) return;
        pb.Unbind();
        _bodies.Push(pb);
    }

    /// <summary>A box fixture of the shape on the body: a spare one of exactly that shape and kind, or a new one.</summary>
    public Fixture TakeFixture(Body body, ColliderShape shape, bool trigger)
    {
        if (_fixtures.TryGetValue((shape, trigger), out Stack<Fixture>? spares) && spares.TryPop(out Fixture? fixture))
        {
            _spareFixtures--;
            body.Add(fixture);
            return fixture;
        }

        var vertices = PolygonTools.CreateRectangle(shape.HalfX, shape.HalfY, new AVector2(shape.CenterX, shape.CenterY), shape.Angle);
        fixture = body.CreatePolygon(vertices, trigger ? 0f : SolidDensity);
        fixture.Friction = 0f;
        fixture.Restitution = 0f;
        return fixture;
    }

    /// <summary>
    /// Takes the fixture off its body (its contacts end, as with any removal) and keeps it under the shape it has.
    /// </summary>
    public void GiveFixture(Body body, Fixture fixture, ColliderShape shape, bool trigger)
    {
        body.Remove(fixture);
        fixture.Tag = null;
        if (_spareFixtures >= MaxSpareFixtures) return;
        if (!_fixtures.TryGetValue((shape, trigger), out Stack<Fixture>? spares))
        {
            if (_fixtures.Count >= MaxShapes) return;
            spares = new Stack<Fixture>();
            _fixtures[(shape, trigger)] = spares;
        }

        spares.Push(fixture);
        _spareFixtures++;
    }
}
