/*
 * Checks how transforms and physics bodies drive one another: positions, rotations, scales and
 * sizes written by a test must reach the body, and pushes from the solver must come back to the
 * transform. Each test builds a small scene through PhysicsScene inside its own HeadlessHost,
 * steps a fixed number of ticks, then compares positions, ray hits and the contacts the probes
 * recorded. Hulls are 1 × 1 and pickups 0.6 wide, and the expected numbers follow from those
 * sizes.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Platform.Physics;

public sealed class BodyMotionTests
{
    [Theory]
    [InlineData(0.5f, 1.0 / 60)]
    [InlineData(0.2f, 1.0 / 60)]
    [InlineData(0.8f, 1.0 / 60)]
    [InlineData(0.5f, 1.0 / 30)]
    public void Two_overlapping_solid_tanks_are_pushed_apart_within_ten_ticks(float overlap, double tick)
    {
        using var host = new HeadlessHost(tick);
        GameObject a = PhysicsScene.Tank("a", 0, 0);
        // An overlap of 0.5 puts b at x = 0.5. The y offset of 0.1 leaves 0.9 of overlap along y,
        // more than the largest x overlap of 0.8, so x is the shortest way out and the push goes
        // along it.
        GameObject b = PhysicsScene.Tank("b", 1f - overlap, 0.1f);

        host.Step(10);

        // The hulls are 1 wide: apart means at least 1 between centres along x (the solver leaves a sliver of slop).
        Assert.True(b.XY().X - a.XY().X >= 0.98f, $"centres {a.XY()} {b.XY()}");
        Assert.Equal(["contact:b"], a.Probe().Events);
        Assert.Empty(host.Log!.ErrorLines);
    }

    [Fact]
    public void A_tank_driving_into_a_solid_wall_stops_at_it_and_a_moving_tank_cannot_drive_through_another()
    {
        using var host = new HeadlessHost();
        GameObject wall = PhysicsScene.Wall("wall", 3, 0, 1, 10);
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        // At 0.1 per tick, 60 ticks would carry the tank to x = 6, well past the wall, if nothing
        // stopped it.
        tank.Move(0.1f, 0);

        host.Step(60);

        // Wall face at 2.5, tank half width 0.5.
        Assert.InRange(tank.XY().X, 1.95f, 2.02f);
        Assert.Equal(0f, tank.XY().Y, 3);
        Assert.Equal(["contact:tank"], wall.Probe().Events);
        // Compared exactly, since a wall must not give way by even a fraction.
        Assert.Equal(3f, wall.XY().X);
    }

    [Fact]
    public void Turning_written_into_the_rotation_reaches_the_body_and_a_push_does_not_spin_the_tank()
    {
        using var host = new HeadlessHost();
        GameObject tank = PhysicsScene.Tank("tank", 0, 0);
        // Placed to overlap the tank off centre, the kind of push that would set a freely turning
        // body spinning.
        GameObject other = PhysicsScene.Tank("other", 0.7f, 0.4f);
        tank.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        host.Step(20);

        Assert.Equal(Quaternion.Identity, other.transform.rotation);
        Assert.Equal(MathF.PI / 4, tank.GetComponent<Rigidbody2D>()!.Physics!.Body.Rotation, 4);
        // A ray along x through the turned tank meets its corner at √½ from the centre.
        RaycastHit2D hit = Physics2D.RaycastAll(new Vector2(-3, 0), Vector2.UnitX, 10).First(h => h.collider.gameObject == tank);
        // The expected distance is 3 − 0.707 = 2.293; an unturned hull would be hit at 2.5.
        Assert.Equal(3f - MathF.Sqrt(0.5f), hit.distance, 2);
    }

    [Fact]
    public void A_position_written_far_away_places_the_body_there_without_touching_what_lies_between()
    {
        using var host = new HeadlessHost();
        GameObject pickup = PhysicsScene.Pickup("pickup", 5, 0);
        GameObject bullet = PhysicsScene.Bullet("bullet", 0, 0);
        // One tick first, so that the write below moves a bullet already in play instead of
        // setting its starting place.
        host.Step();

        // The straight line from 0 to 10 runs through the pickup at 5, so treating the write as a
        // movement to sweep along would report a contact.
        bullet.transform.position = new Vector3(10, 0, 0);
        host.Step(3);

        Assert.Empty(pickup.Probe().Events);
        Assert.Equal(new Vector2(10, 0), bullet.XY());
        Assert.Equal(10f, bullet.GetComponent<Rigidbody2D>()!.Physics!.Body.Position.X, 4);
    }

    [Fact]
    public void A_collider_follows_its_object_scale_and_a_changed_size_without_a_second_contact_start()
    {
        using var host = new HeadlessHost();
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);
        GameObject tank = PhysicsScene.Tank("tank", 0.7f, 0);   // hull edge at 0.2, inside the 0.6 pickup
        host.Step(3);
        Assert.Equal(["contact:tank"], pickup.Probe().Events);

        // A pulse of the tank's scale keeps the touch: still one start.
        for (int i = 0; i < 10; i++)
        {
            // The scale grows from 1 to 1.45 in steps of 0.05, so the hull's shape changes from
            // tick to tick while it overlaps the pickup.
            tank.transform.localScale = new Vector3(1 + 0.05f * i, 1 + 0.05f * i, 1);
            host.Step();
        }

        Assert.Equal(["contact:tank"], pickup.Probe().Events);
        RaycastHit2D hull = Physics2D.RaycastAll(new Vector2(5, 0), -Vector2.UnitX, 10).First(h => h.collider.gameObject == tank);
        // The ray starts at x = 5 and meets the right face at 0.7 + 0.725 = 1.425, a distance of
        // 3.575.
        Assert.Equal(5f - 0.7f - 1.45f / 2, hull.distance, 2);

        // No tick runs between the new size and the ray, so the query itself must see the change:
        // a width of 4 puts the left face at −2, which is 3 from the ray's start.
        pickup.GetComponent<BoxCollider2D>()!.size = new Vector2(4, 1);
        RaycastHit2D feed = Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 10).First(h => h.collider.gameObject == pickup);
        Assert.Equal(3f, feed.distance, 3);
        Assert.Empty(host.Log!.ErrorLines);
    }

    [Fact]
    public void A_position_written_as_not_a_number_is_logged_once_and_the_rest_of_the_world_goes_on()
    {
        using var host = new HeadlessHost();
        GameObject broken = PhysicsScene.Tank("broken", 5, 5);
        GameObject bullet = PhysicsScene.Bullet("bullet", -2, 0);
        PhysicsScene.Pickup("pickup", 0, 0);
        bullet.Move(0.1f, 0);
        host.Step();

        broken.transform.position = new Vector3(float.NaN, 0, 0);
        // Two bad values stay in place for 30 ticks, yet a single error line is expected, and it
        // has to name the object.
        broken.transform.localScale = new Vector3(float.PositiveInfinity, 1, 1);
        host.Step(30);

        Assert.Equal(["contact:pickup"], bullet.Probe().Events);
        // The body keeps its last usable position instead of taking the NaN.
        Assert.Equal(5f, broken.GetComponent<Rigidbody2D>()!.Physics!.Body.Position.X);
        Assert.Contains("broken", Assert.Single(host.Log!.ErrorLines));
    }

    [Fact]
    public void A_rigid_body_added_after_the_collider_takes_the_collider_over()
    {
        using var host = new HeadlessHost();
        var bullet = new GameObject("bullet");
        // The order of the AddComponent calls is the point of the test: the collider exists before
        // there is a rigid body to attach to and has to change over when one arrives.
        var collider = bullet.AddComponent(new BoxCollider2D { size = new Vector2(0.2f, 0.2f), solid = false });
        bullet.AddComponent<PhysicsProbe>();
        Rigidbody2D rb = bullet.AddComponent<Rigidbody2D>();
        GameObject pickup = PhysicsScene.Pickup("pickup", 0, 0);   // static and static would never touch
        host.Step(3);

        Assert.Same(rb, collider.attachedRigidbody);
        Assert.Equal(["contact:pickup"], bullet.Probe().Events);
        Assert.Equal(["contact:bullet"], pickup.Probe().Events);
    }
}
