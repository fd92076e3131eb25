using System.Numerics;
using Ferrox.Platform;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// From canvas pixels (y up) to raylib's drawing coordinates (y down): screen pixels for a screen canvas, world units
/// (with y negated) inside the camera for a world canvas. <see cref="Origin"/> is where canvas pixel (0, 0) lands;
/// <see cref="Scale"/> is drawing units per canvas pixel along x and y.
/// </summary>
internal readonly record struct CanvasMapping(Vector2 Origin, Vector2 Scale)
{
    public Vector2 Point(Vector2 canvas) => new(Origin.X + canvas.X * Scale.X, Origin.Y - canvas.Y * Scale.Y);

    /// <summary>The rectangle in drawing coordinates (its top-left corner and size).</summary>
    public Rectangle Rect(CanvasRect r) => new(Origin.X + r.x * Scale.X, Origin.Y - r.yMax * Scale.Y, r.width * Scale.X, r.height * Scale.Y);

    public static CanvasMapping ForScreen(int screenWidth, int screenHeight)
    {
        Vector2 canvas = UILayout.ScreenCanvasSize;
        return new CanvasMapping(new Vector2(0f, screenHeight), new Vector2(screenWidth / canvas.X, screenHeight / canvas.Y));
    }

    public static CanvasMapping ForWorld(Canvas canvas)
    {
        Vector3 origin = canvas.transform.position;
        return new CanvasMapping(new Vector2(origin.X, -origin.Y), UILayout.WorldUnitsPerPixel(canvas));
    }
}
