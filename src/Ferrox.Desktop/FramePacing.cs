using Ferrox.Frontend;

namespace Ferrox.Desktop;

/// <summary>
/// The frame cap in force: the player's <see cref="GameSettings.FrameCap"/> (the monitor's refresh rate by default,
/// <see cref="DefaultRefreshRate"/> when the monitor does not say; 30, 60, 120 or 144; or none) turned into the frames
/// per second the window waits for. The cap applies always, vsync or not: vsync is a request some drivers and virtual
/// displays (Xvfb, remote desktops) ignore, and a cap decided from the first frames is wrong for the whole run when
/// those frames were slow. The host asks again (<see cref="Invalidate"/>) at start, whenever the settings change and
/// after a switch between window and fullscreen (which may move the window to another monitor).
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames per second assumed when the monitor does not say.</summary>
    public const int DefaultRefreshRate = 60;

    /// <summary>The cap set in frames per second (0: none), or null before the first was set.</summary>
    public int? Cap { get; private set; }

    /// <summary>True when the cap is to be worked out again before the next frame.</summary>
    public bool Due { get; private set; } = true;

    /// <summary>The monitor's refresh rate, or <see cref="DefaultRefreshRate"/> when it reports none (0) or nonsense.</summary>
    public static int RefreshOrDefault(int monitorRefreshRate) =>
        monitorRefreshRate is > 0 and <= 1000 ? monitorRefreshRate : DefaultRefreshRate;

    /// <summary>
    /// The frames per second a <see cref="GameSettings.FrameCap"/> value caps at on a monitor refreshing that often
    /// (0 from the monitor: unknown); 0 for no cap. A value the settings do not take counts as the monitor's rate.
    /// </summary>
    public static int CapFor(int frameCap, int monitorRefreshRate)
    {
        if (frameCap == GameSettings.UnlimitedFrames) return 0;
        if (frameCap == GameSettings.DisplayFrameCap || !GameSettings.IsFrameCap(frameCap)) return RefreshOrDefault(monitorRefreshRate);
        return frameCap;
    }

    /// <summary>The seconds one frame lasts under a cap (<see cref="CapFor"/>), or one refresh of the monitor without one.</summary>
    public static double IntervalFor(int cap, int monitorRefreshRate) => 1.0 / (cap > 0 ? cap : RefreshOrDefault(monitorRefreshRate));

    /// <summary>Asks for the cap to be worked out again before the next frame (the settings or the monitor changed).</summary>
    public void Invalidate() => Due = true;

    /// <summary>
    /// When <see cref="Due"/>: the cap for <paramref name="frameCap"/> on this monitor, if it differs from the one set
    /// (the host then sets it; 0 lifts the cap). Null when nothing is to change.
    /// </summary>
    public int? Next(int frameCap, int monitorRefreshRate)
    {
        if (!Due) return null;
        Due = false;
        int cap = CapFor(frameCap, monitorRefreshRate);
        if (cap == Cap) return null;
        Cap = cap;
        return cap;
    }
}
