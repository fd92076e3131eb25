using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Platform.Physics;

/// <summary>
/// A sensing area that names its tags is answered by the world's own overlap query: an entry is told once per stay,
/// again after the box left (by moving or by leaving the world), never for the area's own tank, and by the area's
/// turned box, not by its bounding square.
/// </summary>
public sealed class SenseQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Assert.Empty(_host.Log!.ErrorLines);
        _host.Dispose();
    }

    // A tank with a 4 × 4 area sensing pickups and tanks ("BulletFeed", "Player").
    private static GameObject Tank(string name, float x, float y, float degrees = 0f)
    {
        GameObject tank = PhysicsScene.Tank(name, x, y, withSensor: true);
        tank.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        tank.FindChild(name + "-sensor")!.GetComponent<BoxCollider2D>()!.sensedTags = ["BulletFeed", "Player"];
        return tank;
    }

    [Fact]
    public void A_box_that_stays_is_told_once_and_again_after_it_left_and_came_back()
    {
        GameObject tank = Tank("tank", 0, 0);
        GameObject pickup = PhysicsScene.Pickup("pickup", 1.5f, 0);
        _host.Step(10);
        Assert.Equal(["sense:pickup"], tank.Probe().Events);

        // Out of the area (half side 2, pickup half side 0.3), then back in.
        pickup.transform.position = new Vector3(6f, 0f, 0f);
        _host.Step(3);
        pickup.transform.position = new Vector3(1.5f, 0f, 0f);
        _host.Step(3);
        Assert.Equal(["sense:pickup", "sense:pickup"], tank.Probe().Events);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("area")]
    public void A_box_or_an_area_that_leaves_the_world_and_comes_back_enters_anew(string what)
    {
        GameObject tank = Tank("tank", 0, 0);
        GameObject pickup = PhysicsScene.Pickup("pickup", 1.5f, 0);
        _host.Step(3);
        Action<bool> show = what switch
        {
            "collider" => on => pickup.GetComponent<BoxCollider2D>()!.enabled = on,
            "object" => on => pickup.SetActive(on),
            _ => on => tank.FindChild("tank-sensor")!.SetActive(on),
        };
        show(false);
        _host.Step(2);
        show(true);
        _host.Step(2);
        Assert.Equal(["sense:pickup", "sense:pickup"], tank.Probe().Events);
    }

    // Taken out of play and put back with no step between (a pooled pickup collected and placed again in one tick):
    // the library's fixture ends its touches when it goes, so an area of the library senses it anew; so must the query.
    [Theory]
    [InlineData(true, "collider")]
    [InlineData(true, "object")]
    [InlineData(false, "collider")]
    [InlineData(false, "object")]
    public void A_box_put_back_in_the_tick_it_left_enters_anew(bool queried, string what)
    {
        GameObject tank = Tank("tank", 0, 0);
        if (!queried) tank.FindChild("tank-sensor")!.GetComponent<BoxCollider2D>()!.sensedTags = null;
        GameObject pickup = PhysicsScene.Pickup("pickup", 1.5f, 0);
        _host.Step(3);
        if (what == "collider")
        {
            BoxCollider2D box = pickup.GetComponent<BoxCollider2D>()!;
            box.enabled = false;
            box.enabled = true;
        }
        else
        {
            pickup.SetActive(false);
            pickup.SetActive(true);
        }

        _host.Step(3);
        Assert.Equal(queried ? 1 : 0, _host.Engine.Physics.QueriedTriggerCount);
        Assert.Equal(["sense:pickup", "sense:pickup"], tank.Probe().Events);
    }

    [Fact]
    public void The_area_never_senses_its_own_tank_and_senses_another_tank()
    {
        GameObject a = Tank("a", 0, 0);
        GameObject b = Tank("b", 2.2f, 0);   // hulls (1 × 1) apart, each reaching into the other's area (half side 2)
        _host.Step(3);
        Assert.Equal(["sense:b"], a.Probe().Events);
        Assert.Equal(["sense:a"], b.Probe().Events);
    }

    [Theory]
    [InlineData(1f, 3.505f)]      // touching within the library's skin, well inside one cell of the grid
    [InlineData(5.498f, 8.003f)]  // the same touch with the other hull's centre just past a cell edge of the grid
    public void A_tank_touching_the_area_s_edge_within_the_library_s_skin_is_sensed_as_the_library_senses_it(float areaX, float hullX)
    {
        // Centres 2.505 apart: the area's half side (2) and the hull's (0.5) leave 0.005, less than the skin.
        GameObject a = Tank("a", areaX, 0);
        Tank("b", hullX, 0);
        _host.Step(3);
        Assert.Contains("sense:b", a.Probe().Events);
    }

    [Fact]
    public void Areas_that_name_different_tags_each_sense_their_own()
    {
        GameObject feedOnly = Tank("feed-only", 0, 0);
        GameObject bulletsOnly = Tank("bullets-only", 0.5f, 3f);
        feedOnly.FindChild("feed-only-sensor")!.GetComponent<BoxCollider2D>()!.sensedTags = ["BulletFeed"];
        bulletsOnly.FindChild("bullets-only-sensor")!.GetComponent<BoxCollider2D>()!.sensedTags = ["PlayerBullet"];
        // Both inside both areas (x within 2 of 0 and 0.5, y within 2 of 0 and 3), the tanks' hulls out of each other's.
        PhysicsScene.Pickup("pickup", 1f, 1.5f);
        PhysicsScene.Bullet("bullet", -0.5f, 1.5f);
        _host.Step(3);
        Assert.Equal(["sense:pickup"], feedOnly.Probe().Events);
        Assert.Equal(["sense:bullet"], bulletsOnly.Probe().Events);
    }

    // A tank the game puts somewhere by writing its transform (a placement far off, or a short move by velocity) goes
    // there, body and all, and its area senses in that very tick what is around its new place; so does a moving body
    // whose only collider is its area (its body then has no fixture of the physics library at all).
    [Theory]
    [InlineData(true, 20f, 21.5f)]   // placed anew: a pickup 1.5 from the new place
    [InlineData(true, 0.8f, 3f)]     // driven: the pickup's edge (2.7) lay beyond the area's (2) and is inside it now (2.8)
    [InlineData(false, 20f, 21.5f)]
    [InlineData(false, 0.8f, 3f)]
    public void A_tank_put_somewhere_by_its_transform_goes_there_and_senses_what_is_there(bool withHull, float toX, float pickupX)
    {
        GameObject tank = withHull ? Tank("tank", 0, 0) : AreaAlone("tank");
        PhysicsScene.Pickup("pickup", pickupX, 0);
        _host.Step(3);
        Assert.Empty(tank.Probe().Events);

        tank.transform.position = new Vector3(toX, 0f, 0f);
        _host.Step();

        Assert.Equal(new Vector2(toX, 0f), tank.XY());
        nkast.Aether.Physics2D.Common.Vector2 body = tank.GetComponent<Rigidbody2D>()!.Physics!.Body.Position;
        Assert.True(Vector2.Distance(new Vector2(toX, 0f), new Vector2(body.X, body.Y)) < 1e-4f, "the body is at " + body);
        Assert.Equal(["sense:pickup"], tank.Probe().Events);
        _host.Step(3);
        Assert.Equal(new Vector2(toX, 0f), tank.XY());
        Assert.Equal(["sense:pickup"], tank.Probe().Events);
    }

    // A moving body at the origin whose one collider is a 4 × 4 area sensing pickups.
    private static GameObject AreaAlone(string name)
    {
        var o = new GameObject(name) { tag = "Player" };
        o.AddComponent<Rigidbody2D>();
        o.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(4, 4), sensedTags = ["BulletFeed"] });
        o.AddComponent<PhysicsProbe>();
        return o;
    }

    [Theory]
    [InlineData(0f, true)]    // the corner region of the square is inside an unturned area
    [InlineData(45f, false)]  // turned 45°, the area's corners point along the axes: that region is outside it
    public void The_area_is_its_turned_box_not_its_bounding_square(float degrees, bool sensed)
    {
        GameObject tank = Tank("tank", 0, 0, degrees);
        // Pickup centred at (2.1, 2.1): its box (half side 0.3) reaches (1.8, 1.8), inside the 4 × 4 square's corner,
        // and lies beyond the turned area's edge (which passes at distance 2 from the centre, 1.41 along each axis).
        PhysicsScene.Pickup("pickup", 2.1f, 2.1f);
        _host.Step(3);
        Assert.Equal(sensed ? ["sense:pickup"] : [], tank.Probe().Events);
    }

    [Fact]
    public void Entries_of_one_tick_reach_the_areas_before_the_contacts_of_that_tick()
    {
        var order = new List<string>();
        GameObject tank = Tank("tank", 0, 0);
        tank.Probe().OnContact = c => order.Add("contact:" + c.gameObject.name);
        _host.Step(2);
        // Teleported onto the hull: the area's entry and the hull's contact start come in the same tick.
        GameObject pickup = PhysicsScene.Pickup("pickup", 0.5f, 0);
        tank.AddComponent(new SenseOrder(order));
        _host.Step(3);
        Assert.Equal(["sense:pickup", "contact:pickup"], order);
    }

    private sealed class SenseOrder(List<string> order) : Component
    {
        protected internal override void OnSenseEnter(Collider other) => order.Add("sense:" + other.gameObject.name);
    }
}

/// <summary>
/// The sensing query against the physics library's own triggers: two worlds play one scripted crowd of moving tanks
/// and pickups, one with areas that name their tags (the query) and one with areas of the library; every entry the
/// library tells in a tick, the query told in the tick before (it looks after the step, the library before the next),
/// and nothing else.
/// </summary>
public sealed class SenseQueryAgreementTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(21)]
    public void The_query_tells_what_the_library_tells_one_tick_sooner(int seed)
    {
        List<(int Tick, string Area, string Other)> queried = Play(seed, queriedAreas: true);
        List<(int Tick, string Area, string Other)> library = Play(seed, queriedAreas: false);
        Assert.True(library.Count > 50, "the crowd should make entries: " + library.Count);
        // Bodies placed by the first step (not moved there) are seen by both in that step.
        var expected = library.Select(e => (e.Tick == 1 ? 1 : e.Tick - 1, e.Area, e.Other)).Order().ToList();
        Assert.Equal(expected, queried.Order().ToList());
    }

    // 12 tanks (non-solid hulls, so nothing pushes and both worlds move alike) on random straight paths that bounce
    // inside a 30 × 30 square among 30 pickups, stepped 600 ticks; entries as (tick, area's tank, what entered).
    // Each world gets its own random with the seed, so both build and move the same crowd.
    private static List<(int, string, string)> Play(int seed, bool queriedAreas)
    {
        var random = new Random(seed);
        var entries = new List<(int, string, string)>();
        int tick = 0;
        using var host = new HeadlessHost();
        for (int i = 0; i < 42; i++)
        {
            bool tank = i < 12;
            float x = (float)(random.NextDouble() * 30 - 15), y = (float)(random.NextDouble() * 30 - 15);
            GameObject o = tank ? PhysicsScene.Tank("t" + i, x, y, withSensor: true) : PhysicsScene.Pickup("p" + i, x, y);
            if (tank)
            {
                o.GetComponent<BoxCollider2D>()!.solid = false;
                GameObject sensor = o.FindChild("t" + i + "-sensor")!;
                sensor.GetComponent<BoxCollider2D>()!.sensedTags = queriedAreas ? ["BulletFeed", "Player"] : null;
                string area = o.name;
                o.AddComponent(new EntryLog(other => entries.Add((tick, area, other.gameObject.name))));
            }

            // Pickups stay put: a box with no rigid body is placed where it is moved, which the library sees in the
            // step it happens (a tank is carried there by the step, seen by the library in the next one).
            if (!tank) continue;
            float speed = 0.08f;
            double heading = random.NextDouble() * Math.Tau;
            o.AddComponent(new Bouncer { Velocity = new Vector3((float)Math.Cos(heading) * speed, (float)Math.Sin(heading) * speed, 0f) });
        }

        for (tick = 1; tick <= 600; tick++) host.Step(1);
        Assert.Empty(host.Log!.ErrorLines);
        return entries;
    }

    private sealed class EntryLog(Action<Collider> entered) : Component
    {
        protected internal override void OnSenseEnter(Collider other) => entered(other);
    }

    // Moves by its velocity each frame step and turns back at the square's edges.
    private sealed class Bouncer : Component
    {
        public Vector3 Velocity { get; set; }

        protected internal override void Update()
        {
            Vector3 p = transform.position + Velocity;
            if (MathF.Abs(p.X) > 15f) Velocity = Velocity with { X = -Velocity.X };
            if (MathF.Abs(p.Y) > 15f) Velocity = Velocity with { Y = -Velocity.Y };
            transform.position = p;
        }
    }
}
