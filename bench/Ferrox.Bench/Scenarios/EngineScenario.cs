/*
 * Builds one random layout twice, as engine objects and as a RawPhysicsWorld, and keeps the two in
 * step. AfterTick steps the raw world once per engine tick and returns its time; during the
 * measured ticks it also compares what both worlds hold. The components report into one shared
 * EngineCounts, and Problem judges the run from those counts and the comparison. Build has to come
 * first, as it creates the raw world.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The engine layer alone: 1000 objects with a trivial frame step, and 700 physics bodies moved by position writes
/// every tick: 25 tank-sized solid boxes, each with a child sensing trigger; 600 small non-solid bullets; 75 static
/// non-solid pickups. Beside it, a raw Aether world of the same bodies and motion is stepped directly, for the
/// comparison the line reports.
/// </summary>
internal sealed class EngineScenario : Scenario
{
    public const int IdleObjects = 1000;
    public const int Tanks = 25;
    public const int Bullets = 600;
    public const int Pickups = 75;
    /// <summary>
    /// Bodies start within 29 of the centre on each axis, since BodyLayout.Random keeps 1 from the
    /// edge, while their Motion is given the full 30.
    /// </summary>
    public const float HalfArena = 30f;
    public const float TankSize = 1f;
    public const float SensorSize = 4f;
    public const float BulletSize = 0.2f;
    public const float PickupSize = 0.6f;

    private readonly EngineCounts _counts = new();
    private RawPhysicsWorld? _raw;
    private PhysicsWorld? _hostPhysics;
    /// <summary>
    /// The first difference found between the worlds; later ones do not replace it.
    /// </summary>
    private string? _mismatch;
    private long _engineContacts;
    private long _rawContacts;

    public override string Name => "engine";

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        host.Engine.Physics.MoveMode = options.MoveBySetTransform ? BodyMoveMode.SetTransform : BodyMoveMode.Velocity;
        // The fixed seed gives every run and the throwaway copy the same layout. All bodies draw
        // from this one sequence in order, so changing the number of tanks also moves the bullets
        // and pickups.
        var random = new Random(20240611);
        for (int i = 0; i < IdleObjects; i++)
        {
            var obj = new GameObject("idle" + i);
            obj.AddComponent(new IdleStep { Counts = _counts });
        }

        var layout = new List<BodyLayout>();
        for (int i = 0; i < Tanks; i++) layout.Add(BodyLayout.Random(BodyKind.Tank, random, speed: 0.05f, turn: 0.01f));
        for (int i = 0; i < Bullets; i++) layout.Add(BodyLayout.Random(BodyKind.Bullet, random, speed: 0.15f, turn: 0f));
        for (int i = 0; i < Pickups; i++) layout.Add(BodyLayout.Random(BodyKind.Pickup, random, speed: 0f, turn: 0f));

        foreach (BodyLayout b in layout) MakeObject(b);
        // Gets the same list and the engine's own tick length, so both worlds simulate the same
        // bodies over equal steps.
        _raw = new RawPhysicsWorld(layout, (float)host.Engine.TickLength);
        // Kept because AfterTick is not given the host.
        _hostPhysics = host.Engine.Physics;
    }

    private void MakeObject(BodyLayout b)
    {
        var obj = new GameObject(b.Kind.ToString());
        obj.transform.position = new Vector3(b.X, b.Y, 0);
        switch (b.Kind)
        {
            case BodyKind.Tank:
                obj.AddComponent<Rigidbody2D>();
                obj.AddComponent(new BoxCollider2D { size = new Vector2(TankSize, TankSize) });
                var sensor = new GameObject("sensor");
                // Dropping the world position centres the sensor on its tank; otherwise it would
                // stay where it was created.
                sensor.SetParent(obj, worldPositionStays: false);
                sensor.AddComponent(new BoxCollider2D { size = new Vector2(SensorSize, SensorSize), isTrigger = true });
                obj.AddComponent(new Driver { Motion = b.Motion, Turns = true, Counts = _counts });
                break;
            case BodyKind.Bullet:
                obj.AddComponent<Rigidbody2D>();
                obj.AddComponent(new BoxCollider2D { size = new Vector2(BulletSize, BulletSize), solid = false });
                obj.AddComponent(new Driver { Motion = b.Motion, Counts = _counts });
                break;
            // Pickups get neither a Rigidbody2D nor a Driver, so nothing here moves them.
            default:
                obj.AddComponent(new BoxCollider2D { size = new Vector2(PickupSize, PickupSize), solid = false });
                break;
        }
    }

    public override double? AfterTick()
    {
        if (_raw is null) return null;
        // Stepped during the warm-up too, or the raw bodies would lag behind the engine's when
        // measuring starts.
        double ms = _raw.Tick();
        if (Measuring) Compare(_hostPhysics!);
        return ms;
    }

    // The raw world holds the engine's bodies and fixtures at every measured tick, and about its contacts (pairs whose
    // fattened boxes overlap: the two worlds' boxes were fattened by their own histories).
    private void Compare(PhysicsWorld engineWorld)
    {
        WorldCounts engine = WorldCounts.Of(engineWorld.World);
        WorldCounts raw = _raw!.Counts;
        _engineContacts += engine.Contacts;
        _rawContacts += raw.Contacts;
        // Contacts are left out of this exact test; their sums are compared with a tolerance in
        // Problem.
        if (engine.Bodies == raw.Bodies && engine.Enabled == raw.Enabled && engine.Fixtures == raw.Fixtures) return;
        _mismatch ??= "the engine's world held " + engine + ", the raw world " + raw;
    }

    public override IEnumerable<string> Describe()
    {
        yield return $"frame steps {_counts.FrameSteps}, contact steps {_counts.Contacts}, sensing steps {_counts.Senses}";
        if (_raw is not null)
        {
            yield return $"raw world: contact starts {_raw.BeginCount}, allocated {_raw.AllocatedBytes} bytes over {_raw.Ticks} steps";
            yield return $"contacts over the measured ticks: engine {_engineContacts}, raw {_rawContacts}";
        }
    }

    public override string? Problem(HeadlessHost host)
    {
        // These counts include the warm-up, unlike the contact sums below.
        if (_counts.Contacts == 0) return "no contact step was delivered";
        if (_counts.Senses == 0) return "no sensing step was delivered";
        if (_mismatch is not null) return "the raw world does not hold what the engine's does: " + _mismatch;
        // Allows a difference of 1%: 200,000 engine contacts accept a raw total from 198,000 to
        // 202,000. If no tick was compared, as in the throwaway copy, both sums are 0 and the test
        // passes.
        if (Math.Abs(_rawContacts - _engineContacts) > 0.01 * _engineContacts)
        {
            return "the raw world's contacts over the run (" + _rawContacts + ") are not the engine's (" + _engineContacts + ")";
        }

        return null;
    }
}
