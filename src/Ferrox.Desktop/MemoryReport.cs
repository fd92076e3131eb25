using System.Diagnostics;
using System.Globalization;
using Ferrox.Content;

namespace Ferrox.Desktop;

/// <summary>
/// With <c>--memory-report</c>, one line a second on standard output of what the process holds: its resident set,
/// the collector's heap (and the large-object heap in it), what the collector has committed, the textures the atlas
/// has uploaded (atlas pages and textures of their own, mipmaps counted) and the sound clips' samples. scripts/measure-memory
/// reads these lines beside its own samples of /proc. Called by the window after each frame; does nothing otherwise.
/// </summary>
internal sealed class MemoryReport(bool enabled)
{
    private const double Mib = 1024.0 * 1024.0;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _startedBefore = enabled ? SecondsSinceStart() : 0;
    private double _next;

    /// <summary>Prints the line when a second of real time has passed since the last one; t counts from the process's start.</summary>
    public void AfterFrame(TextureAtlas atlas)
    {
        double t = _startedBefore + _clock.Elapsed.TotalSeconds;
        if (!enabled || t < _next) return;
        _next = t + 1.0;
        Console.Out.WriteLine(Line(t, atlas));
        Console.Out.Flush();
    }

    private static string Line(double t, TextureAtlas atlas)
    {
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        // Generation 3 of the collector's generation list is the large-object heap.
        long loh = gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes : 0;
        long rss = Environment.WorkingSet;
        return string.Create(CultureInfo.InvariantCulture,
            $"memory t={t:0.0} rss_mib={rss / Mib:0.0} gc_heap_mib={GC.GetTotalMemory(false) / Mib:0.0} loh_mib={loh / Mib:0.0} gc_committed_mib={gc.TotalCommittedBytes / Mib:0.0} textures_mib={atlas.TextureBytes / Mib:0.0} atlas_pages={atlas.PageCount} atlas_rows_used={atlas.PageRowsUsed:0.00} own_textures={atlas.OwnTextureCount} clips_mib={ClipBytes() / Mib:0.0}");
    }

    private static double SecondsSinceStart()
    {
        try
        {
            using Process self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    // The samples of the game's sound set, once it is made (16-bit, one channel).
    private static long ClipBytes()
    {
        if (!GameSounds.SharedIsMade) return 0;
        SoundSet set = GameSounds.Shared;
        long bytes = 0;
        foreach (SoundSlot slot in GameSounds.Slots) bytes += set.Clip(slot).Samples.Length * (long)sizeof(short);
        return bytes;
    }
}
