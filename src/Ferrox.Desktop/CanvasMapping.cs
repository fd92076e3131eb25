using System.Numerics;
using Ferrox.Platform.UI;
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

    /// <summary>
    /// The screen canvases fitted into the window at one scale and centred. The game's own canvas has the window's
    /// aspect, so it fills the window; a replay keeps the layout size it was recorded in, and shows it with bars at the
    /// sides or top and bottom rather than stretched.
    /// </summary>
    public static CanvasMapping ForScreen(int screenWidth, int screenHeight) => ForScreen(screenWidth, screenHeight, UILayout.ScreenCanvasSize);

    public static CanvasMapping ForScreen(int screenWidth, int screenHeight, Vector2 canvas)
    {
        float scale = MathF.Min(screenWidth / canvas.X, screenHeight / canvas.Y);
        float left = (screenWidth - canvas.X * scale) * 0.5f;
        float bottom = screenHeight - (screenHeight - canvas.Y * scale) * 0.5f;
        return new CanvasMapping(new Vector2(left, bottom), new Vector2(scale, scale));
    }

    /// <summary>
    /// A window pixel (from the top-left) as a pointer position in canvas pixels from the canvas's top-left (what
    /// <see cref="InputState.PointerPosition"/> takes): the inverse of <see cref="Point"/> for a screen mapping.
    /// </summary>
    public Vector2 PointerAt(Vector2 screen, Vector2 canvas) =>
        new((screen.X - Origin.X) / Scale.X, canvas.Y - (Origin.Y - screen.Y) / Scale.Y);

    public static CanvasMapping ForWorld(Canvas canvas)
    {
        Vector3 origin = canvas.transform.position;
        return new CanvasMapping(new Vector2(origin.X, -origin.Y), UILayout.WorldUnitsPerPixel(canvas));
    }
}
