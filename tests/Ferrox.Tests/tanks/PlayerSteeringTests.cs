using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Tanks;

/// <summary>
/// Twin-stick steering of the player's tank (the tick's input aims: travel in the drive direction, face the aim) beside
/// the classic scheme (no aim, or the on-screen stick dragged: turn toward the stick, travel along the facing).
/// </summary>
public sealed class PlayerSteeringTests
{
    private const float Speed = 0.2f;

    public static TheoryData<float, float, float, float> DriveAndAim => new()
    {
        // drive x, drive y, aim x, aim y
        { 1f, 0f, 0f, 1f },
        { 0f, 1f, -1f, 0f },
        { -1f, 0f, 1f, 0f },
        { 0.6f, -0.8f, 0.3f, 0.4f },
        { 0f, -1f, 0f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(DriveAndAim))]
    public void With_an_aim_the_tank_travels_in_the_drive_direction_at_its_speed_and_faces_the_aim(float dx, float dy, float ax, float ay)
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        Vector3 start = p.transform.position;
        world.Host.Input.Drive = new Vector2(dx, dy);
        world.Host.Input.Aim = new Vector2(ax, ay);

        // From the first tick on, straight along the drive direction (no curve while the hull turns).
        world.Host.Step();
        Vector3 drive = Vector3.Normalize(new Vector3(dx, dy, 0f));
        AssertNear(start + drive * Speed, p.transform.position);

        world.Host.Step(29);
        AssertNear(start + drive * (30 * Speed), p.transform.position);
        world.Host.Step(30);
        Vector2 aim = Vector2.Normalize(new Vector2(ax, ay));
        Assert.Equal(aim.X, p.transform.up.X, 2);
        Assert.Equal(aim.Y, p.transform.up.Y, 2);
        Assert.True(p.canMove);
    }

    [Fact]
    public void An_aim_with_no_drive_turns_the_tank_where_it_stands_and_it_keeps_the_facing_after()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        Vector3 start = p.transform.position;
        world.Host.Input.Aim = new Vector2(0f, -1f);
        world.Host.RunFor(0.5);
        Assert.False(p.canMove);
        Assert.Equal(start, p.transform.position);
        Assert.Equal(-1f, p.transform.up.Y, 2);

        // Nothing aims any more (a released right stick): the tank keeps facing where it aimed.
        world.Host.Input.Aim = Vector2.Zero;
        world.Host.RunFor(0.5);
        Assert.Equal(-1f, p.transform.up.Y, 2);
    }

    [Fact]
    public void With_no_aim_the_tank_steers_the_classic_way_and_curves_while_it_turns()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        Vector3 start = p.transform.position;
        world.Host.Input.Drive = new Vector2(1f, 0f);
        world.Host.Step();
        // Facing up at first, it travels along its part-turned facing: up and to the right.
        Vector3 moved = p.transform.position - start;
        Assert.True(moved.Y > 0.05f && moved.X > 0f, "moved " + moved);
        Assert.Equal(Speed, moved.Length(), 4);
        world.Host.RunFor(1.0);
        Assert.Equal(1f, p.transform.up.X, 3);
        Assert.Equal(new Vector3(1f, 0f, 0f), p.input01);
    }

    [Fact]
    public void A_drag_of_the_on_screen_stick_steers_the_classic_way_whatever_aims()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        world.Host.Input.Aim = new Vector2(0f, -1f);
        world.Stick.SetDrag(new Vector2(1f, 0f));
        world.Host.RunFor(1.0);
        Assert.Equal(1f, p.transform.up.X, 3);
        Assert.Equal(p.transform.up, p.Direction);
    }

    [Fact]
    public void The_cannons_fire_where_the_tank_aims_while_it_drives_elsewhere()
    {
        using var world = new TankWorld(canonPoints: 20f);
        world.Settle();
        Player p = world.Player;
        world.Host.Input.Drive = new Vector2(0f, 1f);
        world.Host.Input.Aim = new Vector2(1f, 0f);
        world.Host.RunFor(1.0);
        p.Shoot();
        Bullet[] fired = [.. Engine.Current.Scene.Roots.Select(r => r.GetComponent<Bullet>()).OfType<Bullet>()];
        Assert.NotEmpty(fired);
        Assert.All(fired, b => Assert.Equal(1f, b.direction.X, 2));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", was " + actual);
    }
}
