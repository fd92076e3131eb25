namespace Ferrox.Desktop;

/// <summary>
/// Fits the window to the monitor it opens on: a size larger than the monitor (a <c>--window-size</c> from a bigger
/// screen) is scaled down, keeping its shape, to the monitor less <see cref="MarginWidth"/> × <see cref="MarginHeight"/>
/// pixels for the title bar and the desktop's panels, but never below the smallest window.
/// </summary>
public static class WindowFit
{
    /// <summary>Pixels left free across the monitor (window borders).</summary>
    public const int MarginWidth = 32;

    /// <summary>Pixels left free down the monitor (title bar and a panel).</summary>
    public const int MarginHeight = 64;

    /// <summary>
    /// The size to give a window of <paramref name="width"/> × <paramref name="height"/> pixels on a monitor of the given
    /// size; the size itself when it fits, or when the monitor's size is unknown (0).
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        int roomWidth = Math.Max(DesktopOptions.MinWindowWidth, monitorWidth - MarginWidth);
        int roomHeight = Math.Max(DesktopOptions.MinWindowHeight, monitorHeight - MarginHeight);
        double k = Math.Min(1.0, Math.Min((double)roomWidth / width, (double)roomHeight / height));
        int w = Math.Clamp((int)Math.Floor(width * k), DesktopOptions.MinWindowWidth, Math.Max(DesktopOptions.MinWindowWidth, roomWidth));
        int h = Math.Clamp((int)Math.Floor(height * k), DesktopOptions.MinWindowHeight, Math.Max(DesktopOptions.MinWindowHeight, roomHeight));
        return (w, h);
    }
}
