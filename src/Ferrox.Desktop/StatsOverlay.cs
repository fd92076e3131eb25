namespace Ferrox.Desktop;

/// <summary>
/// Where the F3 frame statistics line is drawn: in the bottom-left corner of the window, 4 pixels in from both edges,
/// its text 2.2 % of the window's height (at least 12 pixels). Every page keeps that corner free: the gauges and the
/// minimap (and the main page's sound and settings buttons) are at the top-left, the stick rests above the corner, the
/// replay panel's controls start to the right of it.
/// </summary>
internal static class StatsOverlay
{
    /// <summary>Pixels between the box and the window's edges, and between the box's edge and its text.</summary>
    public const float Margin = 4f;

    public const float Padding = 8f;

    /// <summary>Text size in pixels for a window <paramref name="height"/> pixels tall.</summary>
    public static float TextSize(int height) => Math.Max(12f, height * 0.022f);

    /// <summary>The box (x, y from the window's top-left, width, height in pixels) around a line <paramref name="textWidth"/> pixels wide.</summary>
    public static (float X, float Y, float Width, float Height) Box(int height, float textWidth)
    {
        float size = TextSize(height);
        float boxHeight = size + 2f * 5f;
        return (Margin, height - Margin - boxHeight, textWidth + 2f * Padding, boxHeight);
    }
}
