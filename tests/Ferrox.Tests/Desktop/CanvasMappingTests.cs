using System.Numerics;
using Ferrox.Desktop;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Desktop;

public sealed class CanvasMappingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        UILayout.ScreenCanvasSize = UILayout.ReferenceSize;
        _host.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1200)]
    public void Screen_canvas_corners_land_on_the_window_corners_with_y_turned_down(int w, int h)
    {
        UILayout.ScreenCanvasSize = UILayout.CanvasSizeFor(w, h);
        Vector2 canvas = UILayout.ScreenCanvasSize;
        CanvasMapping map = CanvasMapping.ForScreen(w, h);

        Assert.Equal(new Vector2(0f, h), map.Point(Vector2.Zero));
        Vector2 topRight = map.Point(canvas);
        Assert.Equal(w, topRight.X, 3);
        Assert.Equal(0f, topRight.Y, 3);
        Assert.Equal(map.Scale.X, map.Scale.Y, 4);                     // the canvas keeps the window's aspect: no stretching

        var bottomLeftWidget = new CanvasRect(0f, 0f, canvas.X / 4f, canvas.Y / 4f);
        Raylib_cs.Rectangle r = map.Rect(bottomLeftWidget);
        Assert.Equal(0f, r.X, 3);
        Assert.Equal(h * 0.75f, r.Y, 3);
        Assert.Equal(w / 4f, r.Width, 3);
        Assert.Equal(h / 4f, r.Height, 3);
    }

    [Fact]
    public void A_world_canvas_maps_its_pixels_to_world_units_drawn_with_y_negated()
    {
        var obj = new GameObject("label root");
        obj.transform.position = new Vector3(4f, 2f, 0f);
        Canvas canvas = obj.AddComponent(new Canvas { mode = CanvasMode.World, pixelsPerUnit = 50f });
        CanvasMapping map = CanvasMapping.ForWorld(canvas);

        Assert.Equal(new Vector2(4f, -2f), map.Point(Vector2.Zero));
        Assert.Equal(new Vector2(5f, -3f), map.Point(new Vector2(50f, 50f)));
    }

    // A replay's canvas keeps the size it was recorded in: shown at one scale with bars, and a window pixel maps back to
    // the canvas pixel drawn there (so the viewer's own clicks land on its controls).
    [Theory]
    [InlineData(800, 600, 0f, 75f)]       // 16:9 in 4:3: bars top and bottom
    [InlineData(2560, 1080, 320f, 0f)]    // 16:9 in 21:9: bars at the sides
    [InlineData(1280, 720, 0f, 0f)]
    public void A_canvas_of_another_aspect_is_fitted_whole_and_pointers_map_back_onto_it(int w, int h, float barX, float barY)
    {
        Vector2 canvas = UILayout.ReferenceSize;
        CanvasMapping map = CanvasMapping.ForScreen(w, h, canvas);
        Assert.Equal(map.Scale.X, map.Scale.Y);
        Vector2 bottomLeft = map.Point(Vector2.Zero);
        Assert.Equal(barX, bottomLeft.X, 3);
        Assert.Equal(h - barY, bottomLeft.Y, 3);
        Vector2 topRight = map.Point(canvas);
        Assert.Equal(w - barX, topRight.X, 3);
        Assert.Equal(barY, topRight.Y, 3);

        foreach (Vector2 p in (Vector2[])[new(0f, 0f), new(960f, 540f), new(1700f, 100f)])
        {
            // p from the canvas's top-left, as pointers are; drawn at the mapping of the y-up point.
            Vector2 screen = map.Point(new Vector2(p.X, canvas.Y - p.Y));
            Vector2 back = map.PointerAt(screen, canvas);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }
}
