/*
 * Measures what the physics library's step costs on its own for a given body layout. The
 * constructor turns each layout entry into a body with tagged fixtures and installs the contact
 * callbacks; each Tick then sets the movers' velocities and steps the world. The callbacks run
 * inside that step and cast fixture tags to RawTag, so a fixture added without one would throw
 * there. Tick returns its own time, while contact starts, allocated bytes and ticks add up from
 * construction, so figures for a window need a difference of two readings.
 */
using System.Diagnostics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The engine scenario's bodies in a bare Aether world: the same fixtures and contact rules (no trigger pairs;
/// trigger and non-solid contacts disabled before solving; contact starts collected), moved by velocity toward the
/// same motion, continuous collision off. Only
/// <see cref="World.Step(float)"/> is timed.
/// </summary>
internal sealed class RawPhysicsWorld
{
    private readonly World _world = new(Vector2.Zero);
    private readonly List<(Body Body, Motion Motion, bool Turns)> _movers = [];
    private readonly List<(Fixture A, Fixture B)> _begins = [];
    private readonly float _dt;

    public RawPhysicsWorld(List<BodyLayout> layout, float dt)
    {
        _dt = dt;
        // A static setting: it holds for every Aether world in the process, not just this one.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;   // as the engine's world
        _world.ContactManager.ContactFilter = static (a, b) => !((RawTag)a.Tag).Trigger || !((RawTag)b.Tag).Trigger;
        _world.ContactManager.BeginContact = c =>
        {
            _begins.Add((c.FixtureA, c.FixtureB));
            return true;
        };
        // Runs after the contact has begun, so a bullet hitting a tank is still counted in _begins
        // but pushes nothing; only solid pairs such as tank against tank are solved.
        _world.ContactManager.PreSolve = static (AContact c, ref Manifold m) =>
        {
            if (!((RawTag)c.FixtureA.Tag).Solid || !((RawTag)c.FixtureB.Tag).Solid) c.Enabled = false;
        };

        var solid = new RawTag(Solid: true, Trigger: false);
        var notSolid = new RawTag(Solid: false, Trigger: false);
        var trigger = new RawTag(Solid: false, Trigger: true);
        foreach (BodyLayout b in layout)
        {
            switch (b.Kind)
            {
                case BodyKind.Tank:
                {
                    Body body = Moving(b);
                    Box(body, EngineScenario.TankSize, 1f, solid);
                    // Zero density keeps the sensor from adding mass, so the tank's mass comes
                    // from its own box.
                    Box(body, EngineScenario.SensorSize, 0f, trigger);
                    _movers.Add((body, b.Motion, true));
                    break;
                }

                case BodyKind.Bullet:
                {
                    Body body = Moving(b);
                    Box(body, EngineScenario.BulletSize, 1f, notSolid);
                    _movers.Add((body, b.Motion, false));
                    break;
                }

                // Static and left out of _movers, so Tick never steers these.
                default:
                {
                    Body body = _world.CreateBody(new Vector2(b.X, b.Y), 0f, BodyType.Static);
                    Box(body, EngineScenario.PickupSize, 1f, notSolid);
                    break;
                }
            }
        }
    }

    public long BeginCount { get; private set; }

    /// <summary>What the world holds after its last step.</summary>
    public WorldCounts Counts => WorldCounts.Of(_world);

    public long AllocatedBytes { get; private set; }

    public int Ticks { get; private set; }

    private Body Moving(BodyLayout b)
    {
        Body body = _world.CreateBody(new Vector2(b.X, b.Y), 0f, BodyType.Dynamic);
        // Contacts cannot spin the body, yet the angular velocity set in Tick still turns it.
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        return body;
    }

    private static void Box(Body body, float size, float density, RawTag tag)
    {
        // CreateRectangle takes half extents: a size of 2 passes 1.
        float half = size / 2;
        Fixture f = body.CreatePolygon(PolygonTools.CreateRectangle(half, half, Vector2.Zero, 0f), density);
        f.Friction = 0f;
        f.Restitution = 0f;
        f.Tag = tag;
    }

    // Triggers are plain fixtures whose contacts never solve, as in the engine (see PhysicsWorld).
    private sealed record RawTag(bool Solid, bool Trigger);

    /// <summary>Moves every body toward its next position and steps once; returns the step's milliseconds.</summary>
    public double Tick()
    {
        float perSecond = 1f / _dt;
        for (int i = 0; i < _movers.Count; i++)
        {
            (Body body, Motion motion, bool turns) = _movers[i];
            // Starting from the body's real position keeps any push the solver gave it last step.
            // With a _dt of 0.02, a move of 0.1 becomes a velocity of 5.
            Vector2 at = body.Position;
            float x = at.X;
            float y = at.Y;
            motion.Advance(ref x, ref y);
            body.LinearVelocity = new Vector2((x - at.X) * perSecond, (y - at.Y) * perSecond);
            if (turns) body.AngularVelocity = WrapAngle(motion.Heading - body.Rotation) * perSecond;
            // Motion is a struct, so Advance changed a copy; without this write the heading would
            // restart each tick.
            _movers[i] = (body, motion, turns);
        }

        _begins.Clear();
        // Read outside the two timestamps so the reading is not timed; it covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _world.Step(_dt);
        long end = Stopwatch.GetTimestamp();
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        BeginCount += _begins.Count;
        Ticks++;
        return (end - start) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Picks the shorter turn, in (-π, π]: from 3.1 to -3.1 the difference -6.2 becomes about 0.08.
    /// The remainder lies within one full turn, so one correction is enough.
    /// </summary>
    private static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }
}
