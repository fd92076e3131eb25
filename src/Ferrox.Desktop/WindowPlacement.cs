namespace Ferrox.Desktop;

/// <summary>Where a remembered window opens: at its stored place when enough of it lies on some screen, else centred on the first.</summary>
public static class WindowPlacement
{
    /// <summary>Pixels of the window's title strip that must lie on a screen for it to be reachable with the mouse.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// The top-left corner for a window of <paramref name="width"/> × <paramref name="height"/>: <paramref name="stored"/>
    /// when its top strip overlaps one of <paramref name="monitors"/> by at least <see cref="MinVisible"/> pixels each way,
    /// else centred on the first monitor (null when there is none: the window system places it).
    /// </summary>
    public static (int X, int Y)? Place((int X, int Y)? stored, int width, int height, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return null;
        if (stored is (int x, int y))
        {
            foreach ((int mx, int my, int mw, int mh) in monitors)
            {
                int overlapX = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
                int overlapY = Math.Min(y + MinVisible, my + mh) - Math.Max(y, my);
                if (overlapX >= MinVisible && overlapY >= MinVisible) return (x, y);
            }
        }

        (int fx, int fy, int fw, int fh) = monitors[0];
        return (fx + (fw - width) / 2, fy + (fh - height) / 2);
    }
}
