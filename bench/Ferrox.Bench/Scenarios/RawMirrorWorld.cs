using System.Diagnostics;
using Ferrox.Platform.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// A bare Aether world that holds what the engine's own Aether world holds, body for body and fixture for fixture:
/// after every engine tick (untimed) it copies every body of the engine's world in the engine's order, the disabled
/// ones too (spent bullets and pooled tanks wait there), with its type, enabled, sleeping, bullet and fixed-rotation
/// settings, and every fixture with its shape, density, friction, restitution, sensor flag and collision filter. Its
/// contact rules are the engine's: two triggers never touch, a trigger touches only the tags it senses, trigger and
/// non-solid contacts are switched off before solving, and contact starts are collected. Moving bodies are sent
/// where the engine's body now is as the engine sends them (by velocity; placed outright past 1 unit, or always when
/// the engine places them); static bodies are placed when they moved. Then one <see cref="World.Step(float)"/> is
/// timed, so its step costs what the engine's bodies cost Aether alone. The opponents' sensing areas are no fixtures
/// of the engine (its overlap query answers them after the step): without <c>sensing</c> they are not here either,
/// and the query's time is the engine's own, in its tick. With <c>sensing</c> each of them is here too, as what bare
/// Aether needs to tell the same entries: a sensor fixture of the area's box on its tank's body after the body's own
/// fixtures, with the same tag filter, its contact starts counted as entries.
/// </summary>
internal sealed class RawMirrorWorld
{
    // As the engine's world (PhysicsWorld): a move longer than this in one tick places the body.
    private const float TeleportDistance = 1f;

    private readonly PhysicsWorld _source;
    private readonly World _world = new(Vector2.Zero);
    private readonly Dictionary<Body, BodyCopy> _mirror = [];
    private readonly List<Body> _gone = [];
    private readonly float _dt;
    private readonly bool _sensing;
    private World? _sourceWorld;
    private long _begins;
    private long _entries;
    private int _stamp;

    public RawMirrorWorld(PhysicsWorld source, float dt, bool sensing = false)
    {
        _source = source;
        _dt = dt;
        _sensing = sensing;
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.BeginContact = c =>
        {
            _begins++;
            if (((RawTag)c.FixtureA.Tag).Area || ((RawTag)c.FixtureB.Tag).Area) _entries++;
            return true;
        };
        _world.ContactManager.PreSolve = static (AContact c, ref Manifold m) =>
        {
            if (c.FixtureA.Tag is RawTag a && c.FixtureB.Tag is RawTag b && (!a.Solid || !b.Solid || a.Trigger || b.Trigger)) c.Enabled = false;
        };
    }

    public long BeginCount => _begins;

    /// <summary>The bare world itself (the scenario's comparison reads its counts).</summary>
    public World World => _world;

    /// <summary>Contact starts of a sensing area's fixture: the entries bare Aether tells (with <c>sensing</c>).</summary>
    public long EntryCount => _entries;

    /// <summary>Sensing areas held as fixtures now (0 without <c>sensing</c>).</summary>
    public int AreaCount { get; private set; }

    /// <summary>Follows the engine's world, then steps once; returns the step's milliseconds.</summary>
    public double Tick()
    {
        Follow();
        long start = Stopwatch.GetTimestamp();
        _world.Step(_dt);
        long end = Stopwatch.GetTimestamp();
        return (end - start) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// The bodies, enabled bodies, fixtures and contacts of the engine's world and of this one, as they stand after
    /// each one's last step.
    /// </summary>
    public (WorldCounts Engine, WorldCounts Raw) Counts() => (WorldCounts.Of(_source.World), WorldCounts.Of(_world));

    private void Follow()
    {
        World source = _source.World;
        if (!ReferenceEquals(source, _sourceWorld))
        {
            // A scene load started the engine's world over: so does the copy.
            foreach (BodyCopy copy in _mirror.Values) _world.Remove(copy.Raw);
            _mirror.Clear();
            _sourceWorld = source;
        }

        _stamp++;
        AreaCount = 0;
        float perSecond = 1f / _dt;
        bool place = _source.MoveMode == BodyMoveMode.SetTransform;
        for (int i = 0; i < source.BodyList.Count; i++)
        {
            Body body = source.BodyList[i];
            // The engine reuses bodies and their wrappers (a new bullet may get a spent one's): the wrapper and its use
            // count tell one use from the next.
            if (!_mirror.TryGetValue(body, out BodyCopy? copy) || !ReferenceEquals(copy.Raw.Tag, body.Tag) || copy.Use != UseOf(body))
            {
                if (copy is not null) _world.Remove(copy.Raw);
                copy = new BodyCopy(_world.CreateBody(body.Position, body.Rotation, body.BodyType), UseOf(body)) { Raw = { Tag = body.Tag } };
                _mirror[body] = copy;
            }

            copy.Stamp = _stamp;
            Follow(body, copy, perSecond, place);
            AreaCount += copy.Areas.Count;
        }

        foreach ((Body body, BodyCopy copy) in _mirror)
        {
            if (copy.Stamp != _stamp) _gone.Add(body);
        }

        foreach (Body body in _gone)
        {
            _world.Remove(_mirror[body].Raw);
            _mirror.Remove(body);
        }

        _gone.Clear();
    }

    private void Follow(Body source, BodyCopy copy, float perSecond, bool place)
    {
        Body raw = copy.Raw;
        if (raw.BodyType != source.BodyType) raw.BodyType = source.BodyType;
        if (raw.FixedRotation != source.FixedRotation) raw.FixedRotation = source.FixedRotation;
        if (raw.SleepingAllowed != source.SleepingAllowed) raw.SleepingAllowed = source.SleepingAllowed;
        if (raw.IsBullet != source.IsBullet) raw.IsBullet = source.IsBullet;
        bool enabling = source.Enabled && !raw.Enabled;
        if (raw.Enabled != source.Enabled) raw.Enabled = source.Enabled;
        FollowFixtures(source, copy, _sensing);
        if (!source.Enabled) return;

        if (source.BodyType == BodyType.Static)
        {
            if (enabling || raw.Position != source.Position || raw.Rotation != source.Rotation) raw.SetTransform(source.Position, source.Rotation);
        }
        else
        {
            Vector2 d = source.Position - raw.Position;
            if (enabling || place || d.LengthSquared() > TeleportDistance * TeleportDistance)
            {
                raw.SetTransform(source.Position, source.Rotation);
                raw.LinearVelocity = Vector2.Zero;
                raw.AngularVelocity = 0f;
            }
            else
            {
                raw.LinearVelocity = d * perSecond;
                raw.AngularVelocity = WrapAngle(source.Rotation - raw.Rotation) * perSecond;
            }
        }

        if (source.Awake && !raw.Awake) raw.Awake = true;
    }

    // The same fixtures in the same order, each with the engine's shape and filter, then (with sensing) a sensor fixture
    // for each of the body's queried sensing areas; the tags follow the colliders' settings each tick (the engine reads
    // whether a collider is solid, and which tags an area senses, at every step).
    private static void FollowFixtures(Body source, BodyCopy copy, bool sensing)
    {
        var fixtures = source.FixtureList;
        bool same = fixtures.Count == copy.Sources.Count;
        for (int i = 0; same && i < fixtures.Count; i++)
        {
            Fixture f = fixtures[i];
            same = ReferenceEquals(f, copy.Sources[i]) && SameShape(f.Shape, copy.Raw.FixtureList[i].Shape);
        }

        List<Collider>? colliders = sensing && source.Tag is PhysicsBody pb ? pb.Colliders : null;
        int areas = 0;
        for (int i = 0; colliders is not null && i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.Queried) continue;
            same = same && areas < copy.Areas.Count && ReferenceEquals(copy.Areas[areas].Collider, c) && copy.Areas[areas].Shape == c.Shape;
            areas++;
        }

        same = same && areas == copy.Areas.Count;
        if (!same)
        {
            Body raw = copy.Raw;
            while (raw.FixtureList.Count > 0) raw.Remove(raw.FixtureList[raw.FixtureList.Count - 1]);
            copy.Sources.Clear();
            copy.Areas.Clear();
            for (int i = 0; i < fixtures.Count; i++)
            {
                Fixture f = fixtures[i];
                Fixture made = raw.CreateFixture(f.Shape.Clone());
                made.Tag = new RawTag();
                copy.Sources.Add(f);
            }

            for (int i = 0; colliders is not null && i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (!c.Queried) continue;
                ColliderShape shape = c.Shape;
                var box = PolygonTools.CreateRectangle(shape.HalfX, shape.HalfY, new Vector2(shape.CenterX, shape.CenterY), shape.Angle);
                Fixture made = raw.CreatePolygon(box, 0f);
                made.Friction = 0f;
                made.Restitution = 0f;
                made.IsSensor = true;
                made.Tag = new RawTag();
                copy.Areas.Add((c, shape));
            }
        }

        for (int i = 0; i < fixtures.Count; i++)
        {
            Fixture f = fixtures[i];
            Fixture made = copy.Raw.FixtureList[i];
            if (made.Friction != f.Friction) made.Friction = f.Friction;
            if (made.Restitution != f.Restitution) made.Restitution = f.Restitution;
            if (made.IsSensor != f.IsSensor) made.IsSensor = f.IsSensor;
            if (made.CollisionCategories != f.CollisionCategories) made.CollisionCategories = f.CollisionCategories;
            if (made.CollidesWith != f.CollidesWith) made.CollidesWith = f.CollidesWith;
            if (made.CollisionGroup != f.CollisionGroup) made.CollisionGroup = f.CollisionGroup;
            ((RawTag)made.Tag).Follow(f.Tag as Collider);
        }

        for (int i = 0; i < copy.Areas.Count; i++) ((RawTag)copy.Raw.FixtureList[fixtures.Count + i].Tag).FollowArea(copy.Areas[i].Collider);
    }

    private static bool SameShape(Shape a, Shape b)
    {
        if (a.ShapeType != b.ShapeType || a.Density != b.Density || a.Radius != b.Radius) return false;
        if (a is not PolygonShape pa || b is not PolygonShape pb) return true;
        if (pa.Vertices.Count != pb.Vertices.Count) return false;
        for (int i = 0; i < pa.Vertices.Count; i++)
        {
            if (pa.Vertices[i] != pb.Vertices[i]) return false;
        }

        return true;
    }

    // As the engine's filter (PhysicsEvents): triggers never touch triggers, and touch only the tags they sense.
    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not RawTag ta || b.Tag is not RawTag tb || !ta.Known || !tb.Known) return true;
        if (ta.Trigger && tb.Trigger) return false;
        if (ta.Trigger) return ta.Senses(tb.ObjectTag);
        if (tb.Trigger) return tb.Senses(ta.ObjectTag);
        return true;
    }

    private static int UseOf(Body source) => source.Tag is PhysicsBody pb ? pb.Use : 0;

    private static float WrapAngle(float a)
    {
        if (a > -MathF.PI && a <= MathF.PI) return a;
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    private sealed class BodyCopy(Body raw, int use)
    {
        public Body Raw { get; } = raw;

        public int Use { get; } = use;

        public List<Fixture> Sources { get; } = new(2);

        // The queried sensing areas held as sensor fixtures after the body's own, with the shape each was made with.
        public List<(Collider Collider, ColliderShape Shape)> Areas { get; } = new(1);

        public int Stamp { get; set; }
    }

    // What the engine's filter reads of a fixture's collider: a copy, so the timed step reads no engine object.
    private sealed class RawTag
    {
        public bool Known { get; private set; }

        public bool Solid { get; private set; } = true;

        public bool Trigger { get; private set; }

        public string ObjectTag { get; private set; } = "";

        public string[]? SensedTags { get; private set; }

        /// <summary>A sensing area of the engine's overlap query, held here as a sensor fixture.</summary>
        public bool Area { get; private set; }

        public void FollowArea(Collider c)
        {
            Follow(c);
            Solid = false;
            Trigger = true;
            Area = true;
        }

        public void Follow(Collider? c)
        {
            Known = c is not null;
            Area = false;
            if (c is null) return;
            Solid = c.solid;
            Trigger = c.FixtureIsTrigger;
            ObjectTag = c.gameObject.tag;
            SensedTags = c.sensedTags;
        }

        public bool Senses(string tag)
        {
            string[]? tags = SensedTags;
            if (tags is null) return true;
            for (int i = 0; i < tags.Length; i++)
            {
                if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
            }

            return false;
        }
    }
}
