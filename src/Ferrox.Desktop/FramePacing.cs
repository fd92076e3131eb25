namespace Ferrox.Desktop;

/// <summary>
/// Decides whether the window needs a frame cap. The window asks for vsync, but some drivers and virtual displays
/// (Xvfb, remote desktops) ignore it and the loop would then draw as fast as the processor allows. The first frames
/// are measured: when the typical (median) frame is clearly shorter than one refresh of the monitor, vsync is not
/// honoured and frames are capped at the monitor's refresh rate (<see cref="DefaultRefreshRate"/> when unknown).
/// A window that vsync paces is left uncapped.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames per second assumed when the monitor does not say.</summary>
    public const int DefaultRefreshRate = 60;

    /// <summary>Frames skipped before measuring (the first ones load the scene and upload textures).</summary>
    public const int WarmUpFrames = 5;

    /// <summary>Frames measured before deciding.</summary>
    public const int SampleFrames = 30;

    /// <summary>A median frame shorter than this share of a refresh means vsync did not wait.</summary>
    public const double HonouredShare = 0.75;

    private readonly List<double> _samples = new(SampleFrames);
    private int _seen;

    /// <summary>The cap set (frames per second), or null while uncapped.</summary>
    public int? Cap { get; private set; }

    /// <summary>True once the measuring is over (until <see cref="Restart"/>).</summary>
    public bool Decided { get; private set; }

    /// <summary>The median frame of the last measuring, in seconds (0 before one ended).</summary>
    public double MedianFrame { get; private set; }

    /// <summary>The monitor's refresh rate, or <see cref="DefaultRefreshRate"/> when it reports none (0) or nonsense.</summary>
    public static int RefreshOrDefault(int monitorRefreshRate) =>
        monitorRefreshRate is > 0 and <= 1000 ? monitorRefreshRate : DefaultRefreshRate;

    /// <summary>True when frames of these lengths (seconds) are paced by a monitor refreshing that often.</summary>
    public static bool VsyncHonoured(IReadOnlyList<double> frameSeconds, int monitorRefreshRate)
    {
        double median = Median(frameSeconds);
        // No usable measure: trust vsync rather than cap on a guess.
        if (!(median > 0)) return true;
        return median >= HonouredShare / RefreshOrDefault(monitorRefreshRate);
    }

    /// <summary>
    /// Adds the length of one drawn frame in seconds; returns the frame cap to set, once, on the frame the measuring
    /// shows vsync is not honoured; null otherwise.
    /// </summary>
    public int? AddFrame(double seconds, int monitorRefreshRate)
    {
        if (Decided || Cap is not null) return null;
        if (++_seen <= WarmUpFrames) return null;
        if (double.IsFinite(seconds) && seconds > 0) _samples.Add(seconds);
        if (_samples.Count < SampleFrames) return null;
        Decided = true;
        MedianFrame = Median(_samples);
        if (VsyncHonoured(_samples, monitorRefreshRate)) return null;
        Cap = RefreshOrDefault(monitorRefreshRate);
        return Cap;
    }

    /// <summary>Measures again (after a switch between window and fullscreen, which may change vsync); a cap set stays.</summary>
    public void Restart()
    {
        _samples.Clear();
        _seen = 0;
        Decided = false;
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = new List<double>(values.Count);
        foreach (double v in values)
        {
            if (double.IsFinite(v) && v > 0) sorted.Add(v);
        }

        if (sorted.Count == 0) return 0;
        sorted.Sort();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }
}
