using System.Globalization;

namespace Ferrox.Desktop;

/// <summary>
/// Frame timings of one run, for the F3 overlay and the <c>--stats</c> line at exit. Each drawn frame adds its length
/// (real seconds since the frame before), the real time its ticks took and how many ticks it ran. A frame is late when
/// it took longer than 1.5 frame intervals (one frame under the frame cap, or one refresh of the monitor without one):
/// the player sees a stutter.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame longer than this many display intervals is late.</summary>
    public const double LateShare = 1.5;

    /// <summary>Frames the overlay averages over (about half a second at 60 frames per second).</summary>
    public const int RecentFrames = 30;

    private readonly List<double> _frames = [];
    private readonly double[] _recentFrame = new double[RecentFrames];
    private readonly double[] _recentTick = new double[RecentFrames];
    private int _recentCount;
    private int _recentAt;
    private int _maxTicks;
    private int _late;

    private double _interval;

    /// <param name="frameInterval">Seconds of one frame: under the cap, or one refresh of the monitor (1/60 when it is not known).</param>
    public FrameStats(double frameInterval)
    {
        FrameInterval = frameInterval;
    }

    /// <summary>Seconds one frame should last (set again when the frame cap changes); frames from then on are judged by it.</summary>
    public double FrameInterval
    {
        get => _interval;
        set => _interval = value is > 0 and < 1 ? value : 1.0 / FramePacing.DefaultRefreshRate;
    }

    public int Frames => _frames.Count;

    /// <summary>Adds one drawn frame: its length and the time its ticks took in seconds, and how many ticks it ran.</summary>
    public void Add(double frameSeconds, double tickSeconds, int ticks)
    {
        if (!double.IsFinite(frameSeconds) || frameSeconds <= 0) return;
        _frames.Add(frameSeconds);
        if (frameSeconds > LateShare * _interval) _late++;
        _maxTicks = Math.Max(_maxTicks, ticks);
        _recentFrame[_recentAt] = frameSeconds;
        _recentTick[_recentAt] = double.IsFinite(tickSeconds) && tickSeconds > 0 ? tickSeconds : 0;
        _recentAt = (_recentAt + 1) % RecentFrames;
        _recentCount = Math.Min(RecentFrames, _recentCount + 1);
    }

    /// <summary>The overlay's line: frames per second, tick time and frame time (milliseconds), over the latest frames.</summary>
    public string OverlayText()
    {
        if (_recentCount == 0) return "fps -";
        double frame = 0;
        double tick = 0;
        for (int i = 0; i < _recentCount; i++)
        {
            frame += _recentFrame[i];
            tick += _recentTick[i];
        }

        frame /= _recentCount;
        tick /= _recentCount;
        return "fps " + Num(1 / frame, "0") + "   tick " + Num(tick * 1000, "0.00") + " ms   frame " + Num(frame * 1000, "0.00") + " ms";
    }

    /// <summary>
    /// The line <c>--stats</c> prints at exit:
    /// <c>frames=N fps_median=X frame_ms_p50=X frame_ms_p99=X late_frames=N ticks_per_frame_max=N</c>.
    /// </summary>
    public string Summary()
    {
        double p50 = Percentile(0.50);
        double p99 = Percentile(0.99);
        return "frames=" + _frames.Count
            + " fps_median=" + Num(p50 > 0 ? 1 / p50 : 0, "0.0")
            + " frame_ms_p50=" + Num(p50 * 1000, "0.00")
            + " frame_ms_p99=" + Num(p99 * 1000, "0.00")
            + " late_frames=" + _late
            + " ticks_per_frame_max=" + _maxTicks;
    }

    /// <summary>The frame length at fraction <paramref name="q"/> (0..1) of the sorted frames (nearest rank); 0 without frames.</summary>
    public double Percentile(double q)
    {
        if (_frames.Count == 0) return 0;
        var sorted = new List<double>(_frames);
        sorted.Sort();
        int rank = (int)Math.Ceiling(Math.Clamp(q, 0, 1) * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private static string Num(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
