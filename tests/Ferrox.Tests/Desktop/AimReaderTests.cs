using System.Numerics;
using Ferrox.Desktop;
using Ferrox.Frontend;
using Raylib_cs;

namespace Ferrox.Tests.Desktop;

/// <summary>The window's twin-stick aim: from the tank as drawn through the camera toward the cursor, or the right stick.</summary>
public sealed class AimReaderTests
{
    private static readonly Vector2 Tank = new(712f, 396f);

    // A frame of the reader with the cursor over the arena, inside the window, no press, no stick.
    private static Vector2 Frame(AimReader r, Vector2 mouse, ControlScheme scheme = ControlScheme.TwinStick, bool matchPage = true,
        bool onWindow = true, bool overWidget = false, bool pressOnWidget = false, Vector2? tank = null, Vector2 stick = default) =>
        r.Read(scheme, matchPage, mouse, onWindow, overWidget, pressOnWidget, tank ?? Tank, stick);

    [Fact]
    public void The_tank_is_placed_on_the_screen_through_the_camera_not_at_the_middle_of_the_window()
    {
        // A camera leading 2 units right and 1 down of the tank at (12, 4), 36 pixels a unit, in a 1280 x 720 window.
        var camera = new Camera2D { Target = new Vector2(10f, -5f), Offset = new Vector2(640f, 360f), Rotation = 0f, Zoom = 36f };
        Assert.Equal(Tank, AimReader.ScreenOf(new Vector3(12f, 4f, 0f), camera));

        // The cursor at the middle of the window then aims left and up from the tank (world y up).
        var r = new AimReader();
        Frame(r, new Vector2(600f, 300f));
        Vector2 aim = Frame(r, new Vector2(640f, 360f));
        Vector2 expected = Vector2.Normalize(new Vector2(-72f, 36f));
        Assert.Equal(expected.X, aim.X, 4);
        Assert.Equal(expected.Y, aim.Y, 4);
    }

    [Fact]
    public void The_mouse_aims_only_once_it_has_moved_over_the_arena_and_then_keeps_aiming()
    {
        var r = new AimReader();
        Assert.Equal(Vector2.Zero, Frame(r, new Vector2(900f, 396f)));
        Assert.Equal(Vector2.Zero, Frame(r, new Vector2(900f, 396f)));
        // Moving over a widget does not start it.
        Assert.Equal(Vector2.Zero, Frame(r, new Vector2(910f, 396f), overWidget: true));
        Assert.Equal(new Vector2(1f, 0f), Frame(r, new Vector2(920f, 396f)));
        // Still, and then over a gauge: it goes on aiming at the cursor.
        Assert.Equal(new Vector2(1f, 0f), Frame(r, new Vector2(920f, 396f)));
        Assert.Equal(new Vector2(0f, 1f), Frame(r, new Vector2(712f, 100f), overWidget: true));
        // On the tank's centre the last direction holds.
        Assert.Equal(new Vector2(0f, 1f), Frame(r, Tank + new Vector2(1f, 1f)));
    }

    // Each stops the mouse aim in a frame with the cursor at (930, 396).
    private static void Stop(AimReader r, string why, Vector2 at)
    {
        switch (why)
        {
            case "the right stick aims": Frame(r, at, stick: new Vector2(0f, -0.3f)); break;
            case "a press on a widget": Frame(r, at, overWidget: true, pressOnWidget: true); break;
            case "the cursor left the window": Frame(r, at, onWindow: false); break;
            case "the match page went": Frame(r, at, matchPage: false); break;
            case "no tank shows": r.Read(ControlScheme.TwinStick, true, at, true, false, false, null, Vector2.Zero); break;
            case "the classic scheme": Frame(r, at, scheme: ControlScheme.Classic); break;
            default: throw new ArgumentException(why);
        }
    }

    public static TheoryData<string> Stoppers => new()
    {
        "the right stick aims", "a press on a widget", "the cursor left the window", "the match page went", "no tank shows",
        "the classic scheme",
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Mouse_aim_stops_until_the_mouse_moves_over_the_arena_again(string why)
    {
        var r = new AimReader();
        var at = new Vector2(930f, 396f);
        Frame(r, new Vector2(900f, 396f));
        Assert.Equal(new Vector2(1f, 0f), Frame(r, new Vector2(920f, 396f)));
        Stop(r, why, at);
        Assert.False(r.MouseAims, why);
        // The cursor still: nothing aims.
        Assert.Equal(Vector2.Zero, Frame(r, at));
        Assert.Equal(new Vector2(-1f, 0f), Frame(r, new Vector2(600f, 396f)));
    }

    [Fact]
    public void While_nothing_else_aims_the_tank_aims_where_it_drives_in_the_twin_stick_scheme_only()
    {
        var r = new AimReader();
        var drive = new Vector2(0f, -1f);
        Vector2 at = new(900f, 396f);
        Assert.Equal(drive, r.Read(ControlScheme.TwinStick, true, at, true, false, false, Tank, Vector2.Zero, drive));
        Assert.Equal(Vector2.Zero, r.Read(ControlScheme.Classic, true, at, true, false, false, Tank, Vector2.Zero, drive));
        Assert.Equal(Vector2.Zero, r.Read(ControlScheme.TwinStick, false, at, true, false, false, Tank, Vector2.Zero, drive));
        // Once the mouse aims, the cursor wins over the drive.
        Vector2 moved = at + new Vector2(20f, 0f);
        Assert.Equal(new Vector2(1f, 0f), r.Read(ControlScheme.TwinStick, true, moved, true, false, false, Tank, Vector2.Zero, drive));
    }

    [Fact]
    public void The_right_stick_aims_in_its_direction_and_wins_over_the_mouse()
    {
        var r = new AimReader();
        Frame(r, new Vector2(900f, 396f));
        Frame(r, new Vector2(920f, 396f));
        Assert.Equal(new Vector2(0f, -0.5f), Frame(r, new Vector2(930f, 396f), stick: new Vector2(0f, -0.5f)));
        Vector2 full = Frame(r, new Vector2(930f, 396f), stick: new Vector2(3f, 4f));
        Assert.Equal(new Vector2(0.6f, 0.8f), full);
        Assert.False(r.MouseAims);
        // Let go (and the mouse still): nothing aims, so the tank faces where it drives.
        Assert.Equal(Vector2.Zero, Frame(r, new Vector2(930f, 396f)));
    }
}
