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
