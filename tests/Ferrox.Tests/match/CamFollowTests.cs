using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Match;

/// <summary>
/// The camera eases toward the tank by tick length × 3 of the way each tick, 10 units back; it leads a little in the
/// direction of travel and is held inside the arena, showing at most a thin band of backdrop beyond the walls.
/// </summary>
public sealed class CamFollowTests
{
    // The game's arena: walls built by the game's own parts, a camera of the game's size on a 16:9 canvas.
    private static (GameObject Tank, GameObject Camera) Arena(HeadlessHost host, Vector3 tankAt, float[]? bounds = null)
    {
        GameManager.bounderies = bounds ?? ArenaParts.Bounds();
        var tank = new GameObject("tank");
        tank.transform.position = tankAt;
        CamFollow follow = ArenaParts.AddCamera();
        follow.player = tank;
        follow.transform.position = tankAt + new Vector3(0f, 0f, -10f);
        return (tank, follow.gameObject);
    }

    // The outer faces of the game's walls: largest x, smallest x, largest y, smallest y.
    private static float[] WallsOutside()
    {
        var holder = new GameObject("walls");
        GameObject[] w = ArenaParts.AddBorders(holder);
        float[] r =
        [
            w[0].transform.position.X + w[0].transform.localScale.X * 0.5f,
            w[1].transform.position.X - w[1].transform.localScale.X * 0.5f,
            w[2].transform.position.Y + w[2].transform.localScale.Y * 0.5f,
            w[3].transform.position.Y - w[3].transform.localScale.Y * 0.5f,
        ];
        GameObject.DestroyImmediate(holder);
        return r;
    }

    [Theory]
    // tank x, y → camera x, y once settled (16:9: the view is 35.6 × 20 units; walls' outer faces at x −50 and 51,
    // y −50 and 51; 0.75 units of backdrop may show beyond them)
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(49.5f, 49.5f, 33.972f, 41.75f)]
    [InlineData(-48.5f, -48.5f, -32.972f, -40.75f)]
    [InlineData(49.5f, -48.5f, 33.972f, -40.75f)]
    [InlineData(-48.5f, 49.5f, -32.972f, 41.75f)]
    [InlineData(49.5f, 3f, 33.972f, 3f)]
    [InlineData(-48.5f, -7f, -32.972f, -7f)]
    [InlineData(12f, 49.5f, 12f, 41.75f)]
    [InlineData(-20f, -48.5f, -20f, -40.75f)]
    [InlineData(30f, 38f, 30f, 38f)]
    public void A_standing_tank_is_followed_and_the_view_is_held_inside_the_arena(float x, float y, float camX, float camY)
    {
        using var game = new FreshGame();
        (GameObject _, GameObject cam) = Arena(game.Host, new Vector3(x, y, 0f));
        game.Host.RunFor(6.0);
        Vector3 c = cam.transform.position;
        Assert.Equal(camX, c.X, 2);
        Assert.Equal(camY, c.Y, 2);
        Assert.Equal(-10f, c.Z, 4);

        // However the view sits, the backdrop beyond the walls is a band of at most 0.75 units on each side.
        Vector2 half = cam.GetComponent<CamFollow>()!.HalfExtent();
        Assert.Equal(10f, half.Y, 4);
        Assert.Equal(10f * 16f / 9f, half.X, 3);
        float[] walls = WallsOutside();
        Assert.True(c.X + half.X <= walls[0] + 0.7501f && c.X - half.X >= walls[1] - 0.7501f, "backdrop beyond a side wall");
        Assert.True(c.Y + half.Y <= walls[2] + 0.7501f && c.Y - half.Y >= walls[3] - 0.7501f, "backdrop beyond a top or bottom wall");
    }

    [Fact]
    public void A_tank_rushing_into_a_corner_never_takes_the_view_beyond_the_band()
    {
        using var game = new FreshGame();
        (GameObject tank, GameObject cam) = Arena(game.Host, Vector3.Zero);
        float[] walls = WallsOutside();
        Vector2 half = cam.GetComponent<CamFollow>()!.HalfExtent();
        float[] b = GameManager.Bounds;
        for (int tick = 0; tick < 600; tick++)
        {
            Vector3 p = tank.transform.position + new Vector3(0.3f, 0.3f, 0f);
            tank.transform.position = new Vector3(MathF.Min(p.X, b[0]), MathF.Min(p.Y, b[2]), 0f);
            game.Host.Step();
            Vector3 c = cam.transform.position;
            Assert.True(c.X + half.X <= walls[0] + 0.7501f && c.Y + half.Y <= walls[2] + 0.7501f, "tick " + tick + ": view at " + c);
        }
    }

    [Fact]
    public void An_arena_narrower_than_the_view_is_centred()
    {
        using var game = new FreshGame();
        // A 20 × 10 floor: x from −8.5 to 9.5, y from −3.5 to 4.5 for the tank; the arena with its walls is narrower
        // and lower than the 35.6 × 20 view on both axes.
        float[] small = ArenaParts.Bounds(new Vector3(20f, 10f, 1f), Vector3.One);
        (GameObject _, GameObject cam) = Arena(game.Host, new Vector3(9f, 4f, 0f), small);
        game.Host.RunFor(6.0);
        Assert.Equal(0.5f, cam.transform.position.X, 3);
        Assert.Equal(0.5f, cam.transform.position.Y, 3);
    }

    [Fact]
    public void A_wider_window_shows_more_across_and_is_held_to_that()
    {
        using var game = new FreshGame();
        UILayout.ScreenCanvasSize = new Vector2(2560f, 1080f);
        (GameObject _, GameObject cam) = Arena(game.Host, new Vector3(49.5f, 0f, 0f));
        game.Host.RunFor(6.0);
        float halfX = 10f * 2560f / 1080f;
        Assert.Equal(51.75f - halfX, cam.transform.position.X, 2);
    }

    [Theory]
    // direction of travel (x, y) at 0.2 units a tick → how far the camera settles ahead of the tank (x, y):
    // 0.2 s of travel (2.4 units), held to 15 % of the half-extent (2.67 across, 1.5 up and down)
    [InlineData(1f, 0f, 2.4f, 0f)]
    [InlineData(-1f, 0f, -2.4f, 0f)]
    [InlineData(0f, 1f, 0f, 1.5f)]
    [InlineData(0f, -1f, 0f, -1.5f)]
    public void A_travelling_tank_is_led_a_little_and_a_stopped_one_is_centred_again(float dx, float dy, float aheadX, float aheadY)
    {
        using var game = new FreshGame();
        (GameObject tank, GameObject cam) = Arena(game.Host, new Vector3(-30f * dx, -30f * dy, 0f));
        var step = new Vector3(dx, dy, 0f) * 0.2f;
        for (int tick = 0; tick < 300; tick++)
        {
            tank.transform.position += step;
            game.Host.Step();
        }

        Vector3 c = cam.transform.position;
        Vector3 t = tank.transform.position;
        Assert.Equal(aheadX, c.X - t.X, 1);
        Assert.Equal(aheadY, c.Y - t.Y, 1);

        game.Host.RunFor(5.0);
        Assert.Equal(t.X, cam.transform.position.X, 2);
        Assert.Equal(t.Y, cam.transform.position.Y, 2);
    }

    [Fact]
    public void A_tank_put_somewhere_else_at_once_is_not_led()
    {
        using var game = new FreshGame();
        (GameObject tank, GameObject cam) = Arena(game.Host, Vector3.Zero);
        game.Host.Step(2);
        tank.transform.position = new Vector3(30f, 20f, 0f);
        game.Host.Step();
        Assert.Equal(Vector2.Zero, cam.GetComponent<CamFollow>()!.Lead);
    }

    [Theory]
    [InlineData(60, 0.05f)]
    [InlineData(30, 0.1f)]
    public void Each_tick_the_camera_covers_tick_length_times_three_of_the_way(int ticksPerSecond, float fraction)
    {
        using var host = new HeadlessHost(1.0 / ticksPerSecond);
        GameManager.bounderies = null;
        var tank = new GameObject("tank");
        tank.transform.position = new Vector3(10f, -20f, 0f);
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<CamFollow>().player = tank;

        host.Step();
        Assert.Equal(10f * fraction, cam.transform.position.X, 4);
        Assert.Equal(-20f * fraction, cam.transform.position.Y, 4);
        Assert.Equal(-10f, cam.transform.position.Z, 4);

        host.Step();
        float remaining = (1f - fraction) * (1f - fraction);
        Assert.Equal(10f * (1f - remaining), cam.transform.position.X, 4);

        host.RunFor(10.0);
        Assert.Equal(10f, cam.transform.position.X, 2);
        Assert.Equal(-20f, cam.transform.position.Y, 2);
    }

    [Fact]
    public void Without_a_tank_the_camera_stays()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(1f, 2f, -10f);
        CamFollow follow = cam.AddComponent<CamFollow>();
        var tank = new GameObject("tank");
        follow.player = tank;
        GameObject.DestroyImmediate(tank);
        host.Step(5);
        Assert.Equal(new Vector3(1f, 2f, -10f), cam.transform.position);
    }
}
