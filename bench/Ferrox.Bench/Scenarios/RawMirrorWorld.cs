using System.Diagnostics;
using Ferrox.Platform.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// A bare Aether world that follows the engine's own world body for body: after every engine tick (untimed) it adds
/// bodies for those the engine made, drops those it removed, copies their fixtures, and sends each moving body toward
/// where the engine's body now is; then one <see cref="World.Step(float)"/> is timed. It keeps the engine's contact
/// rules (trigger pairs never touch; trigger and non-solid contacts switched off before solving), so its step costs
/// what the engine's bodies cost Aether alone, for a scene whose bodies come and go (bullets, feed).
/// </summary>
internal sealed class RawMirrorWorld
{
    private readonly PhysicsWorld _source;
    private readonly World _world = new(Vector2.Zero);
    private readonly Dictionary<Body, Body> _mirror = [];

    // The use of each engine body its copy was made for (see PhysicsBody.Use).
    private readonly Dictionary<Body, int> _copiedUse = [];
    private readonly HashSet<Body> _seen = [];
    private readonly List<Body> _gone = [];
    private readonly float _dt;
    private long _begins;

    public RawMirrorWorld(PhysicsWorld source, float dt)
    {
        _source = source;
        _dt = dt;
        _world.ContactManager.ContactFilter = static (a, b) => !(((RawTag)a.Tag).Trigger && ((RawTag)b.Tag).Trigger);
        _world.ContactManager.BeginContact = c =>
        {
            _begins++;
            return true;
        };
        _world.ContactManager.PreSolve = static (AContact c, ref Manifold m) =>
        {
            if (!((RawTag)c.FixtureA.Tag).Solid || !((RawTag)c.FixtureB.Tag).Solid) c.Enabled = false;
        };
    }

    public long BeginCount => _begins;

    public int Bodies => _mirror.Count;

    /// <summary>Follows the engine's world, then steps once; returns the step's milliseconds.</summary>
    public double Tick()
    {
        Follow();
        long start = Stopwatch.GetTimestamp();
        _world.Step(_dt);
        long end = Stopwatch.GetTimestamp();
        return (end - start) * 1000.0 / Stopwatch.Frequency;
    }

    private void Follow()
    {
        float perSecond = 1f / _dt;
        _seen.Clear();
        foreach (Body source in _source.World.BodyList)
        {
            if (!source.Enabled) continue;
            _seen.Add(source);
            // The engine reuses bodies and their wrappers (a new bullet may get a spent one's): the wrapper and its use
            // count tell one use from the next.
            if (!_mirror.TryGetValue(source, out Body? raw) || raw.Tag != source.Tag || _copiedUse[source] != UseOf(source) || raw.FixtureList.Count != source.FixtureList.Count)
            {
                if (raw is not null) _world.Remove(raw);
                raw = Copy(source);
                _mirror[source] = raw;
                _copiedUse[source] = UseOf(source);
                continue;
            }

            if (source.BodyType == BodyType.Static)
            {
                if (raw.Position != source.Position) raw.SetTransform(source.Position, source.Rotation);
                continue;
            }

            raw.LinearVelocity = (source.Position - raw.Position) * perSecond;
            raw.AngularVelocity = (source.Rotation - raw.Rotation) * perSecond;
        }

        foreach (Body source in _mirror.Keys)
        {
            if (!_seen.Contains(source)) _gone.Add(source);
        }

        foreach (Body source in _gone)
        {
            _world.Remove(_mirror[source]);
            _mirror.Remove(source);
            _copiedUse.Remove(source);
        }

        _gone.Clear();
    }

    private Body Copy(Body source)
    {
        Body raw = _world.CreateBody(source.Position, source.Rotation, source.BodyType);
        raw.FixedRotation = source.FixedRotation;
        raw.SleepingAllowed = false;
        raw.Tag = source.Tag;
        foreach (Fixture f in source.FixtureList)
        {
            Fixture copy = raw.CreateFixture(f.Shape.Clone());
            copy.Friction = f.Friction;
            copy.Restitution = f.Restitution;
            copy.Tag = f.Tag is Collider c ? new RawTag(c.solid && !c.FixtureIsTrigger, c.FixtureIsTrigger) : new RawTag(true, false);
        }

        return raw;
    }

    private static int UseOf(Body source) => source.Tag is PhysicsBody pb ? pb.Use : 0;

    private sealed record RawTag(bool Solid, bool Trigger);
}
