using Ferrox.Platform.Audio;

namespace Ferrox.Content;

/// <summary>
/// Writes every clip of the shared sound set into a folder as a WAV file named after its slot, so a person can
/// listen to them (the desktop's <c>--export-sounds DIR</c>).
/// </summary>
public static class SoundExport
{
    /// <summary>
    /// Creates <paramref name="folder"/> if needed and writes one file per slot, then one line per file on
    /// <paramref name="report"/>: its name, length in seconds and peak in dBFS.
    /// </summary>
    /// <returns>The paths written, in slot order.</returns>
    /// <exception cref="IOException">The folder cannot be made or a file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public static List<string> Export(string folder, TextWriter report)
    {
        Directory.CreateDirectory(folder);
        SoundSet set = GameSounds.Shared;
        var written = new List<string>();
        foreach (SoundSlot slot in GameSounds.Slots)
        {
            AudioClip clip = set.Clip(slot);
            string path = Path.Combine(folder, slot.Name + ".wav");
            WavFile.Write(path, clip);
            written.Add(path);
            int peak = 0;
            foreach (short s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
            double db = 20.0 * Math.Log10(Math.Max(peak, 1) / 32767.0);
            report.WriteLine(FormattableString.Invariant($"{slot.Name}.wav {clip.length:0.000} s peak {db:0.0} dBFS"));
        }

        report.WriteLine(FormattableString.Invariant($"{written.Count} clips made in {set.BuildSeconds * 1000.0:0} ms, written to {folder}"));
        return written;
    }
}
