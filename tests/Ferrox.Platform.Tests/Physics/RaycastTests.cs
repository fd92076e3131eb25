/*
 * Checks which colliders a ray reports, in what order and with what distance, point and normal.
 * The constructor lays out one fixed scene along the x axis and steps the host once; each test
 * then casts rays through it and compares the hit names as one string. xUnit makes a new instance
 * for each test case, so a test may disable or add objects without touching the others.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Platform.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public RaycastTests()
    {
        // Along the x axis: a tank at 0 (the start point is inside it), a pickup at 3, a wall at 6 scaled ×2,
        // and a tank at 9 with a 4 × 4 sensing trigger reaching back to 7.
        PhysicsScene.Tank("start", 0, 0);
        PhysicsScene.Pickup("pickup", 3, 0);
        GameObject wall = PhysicsScene.Wall("wall", 6, 0, 0.5f, 0.5f);
        wall.transform.localScale = new Vector3(2, 2, 1);
        PhysicsScene.Tank("far", 9, 0, withSensor: true);
        PhysicsScene.Pickup("off-axis", 3, 5);
        _host.Step();
    }

    public void Dispose()
    {
        // Errors logged during a test fail it here, even when its own assertions passed.
        Assert.Empty(_host.Log!.ErrorLines);
        _host.Dispose();
    }

    /// <summary>
    /// Joining in hit order lets one comparison check both which colliders were hit and their
    /// sequence; no hits give an empty string.
    /// </summary>
    private static string Names(RaycastHit2D[] hits) => string.Join(" ", hits.Select(h => h.collider.gameObject.name));

    [Fact]
    public void Hits_come_nearest_first_with_the_collider_containing_the_start_at_distance_zero()
    {
        RaycastHit2D[] hits = Physics2D.RaycastAll(new Vector2(0.1f, 0), Vector2.UnitX, 20);

        Assert.Equal("start pickup wall far-sensor far", Names(hits));
        // Each distance is the collider's near edge minus the start at 0.1: pickup 3 − 0.3 = 2.7
        // gives 2.6, the scaled wall 6 − 0.5 = 5.5 gives 5.4.
        Assert.Equal([0f, 2.6f, 5.4f, 6.9f, 8.4f], hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal(new Vector2(0.1f, 0), hits[0].point);
        Assert.Equal(2.6f / 20f, hits[1].fraction, 4);
        Assert.Equal(new Vector2(2.7f, 0), hits[1].point, new Close());
        Assert.Equal(new Vector2(-1, 0), hits[1].normal, new Close());
    }

    /// <summary>
    /// The length limits the reach: from 0.1 a ray of 4 ends at 4.1, short of the wall's edge at
    /// 5.5. From 8 going left, a ray of 3 ends at 5, past the wall but short of the pickup, and the
    /// far hull, starting at 8.5, lies behind it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 1f, 0f, 20f, "start pickup wall far-sensor far")]
    [InlineData(0.1f, 0f, 1f, 0f, 4f, "start pickup")]
    [InlineData(0.1f, 0f, 5f, 0f, 4f, "start pickup")]                    // the direction's length does not matter
    [InlineData(-3f, 0f, 1f, 0f, 2f, "")]
    [InlineData(3f, 0f, 1f, 0f, 0f, "pickup")]                            // zero length: only what holds the start
    [InlineData(3f, 0f, 0f, 0f, 10f, "pickup")]                           // no direction: the same
    [InlineData(8f, 0f, -1f, 0f, 3f, "far-sensor wall")]                  // starts inside the trigger
    [InlineData(20f, 0f, -1f, 0f, float.PositiveInfinity, "far-sensor far wall pickup start")]   // the trigger reaches 2 past the hull
    [InlineData(3f, -10f, 0f, 1f, 20f, "pickup off-axis")]
    public void The_ray_reports_every_collider_on_its_way(float x, float y, float dx, float dy, float distance, string expected)
    {
        Assert.Equal(expected, Names(Physics2D.RaycastAll(new Vector2(x, y), new Vector2(dx, dy), distance)));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit_and_an_enabled_one_is_hit_at_once()
    {
        GameObject pickup = _host.Engine.Scene.Roots.First(o => o.name == "pickup");
        pickup.GetComponent<BoxCollider2D>()!.enabled = false;
        // Deactivating the tank also takes out its child sensor, so neither name may appear below.
        _host.Engine.Scene.Roots.First(o => o.name == "far").SetActive(false);
        Assert.Equal("start wall", Names(Physics2D.RaycastAll(new Vector2(0.1f, 0), Vector2.UnitX, 20)));

        pickup.GetComponent<BoxCollider2D>()!.enabled = true;
        PhysicsScene.Pickup("new", 1.5f, 0);
        // No step runs between these changes and the cast, so the query has to see them by itself.
        Assert.Equal("start new pickup wall", Names(Physics2D.RaycastAll(new Vector2(0.1f, 0), Vector2.UnitX, 20)));
    }

    private sealed class Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that compare equal within the tolerance can differ in their bits, so only a
        /// constant hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
