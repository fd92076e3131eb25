/*
 * Checks sound export at two levels: WavFile.Write byte by byte on a tiny clip in memory, then
 * SoundExport.Export on disk against the clips of GameSounds.Shared. Header numbers are read at
 * fixed offsets and explicitly as little-endian, so the checks do not depend on the machine's byte
 * order. The disk tests share a temporary path that Dispose removes after each test.
 */
using System.Buffers.Binary;
using Ferrox.Content;
using Ferrox.Platform.Audio;

namespace Ferrox.Tests.Content;

/// <summary>The WAV files the export writes: a standard 16-bit mono header at the clip's rate and the clip's samples, one file per slot.</summary>
public sealed class AudioExportTests : IDisposable
{
    /// <summary>
    /// Only a path is made here; xUnit builds a new instance for each test, so the GUID keeps their
    /// folders apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ferrox-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_clip_is_written_with_a_pcm_header_and_its_samples_back_to_back()
    {
        var clip = new AudioClip("test", [0, 1, -1, short.MaxValue, -short.MaxValue], 44100);
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        byte[] b = stream.ToArray();

        Assert.Equal(44 + 10, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 54 - 8 = 46.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 44100 samples of one channel at 2 bytes each.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        short[] back = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(clip.Samples, back);
    }

    [Fact]
    public void The_export_makes_the_folder_and_writes_every_slot_with_its_length_and_peak()
    {
        var report = new StringWriter();
        // Neither folder nor its child exists yet, so the export has to create both levels.
        List<string> written = SoundExport.Export(Path.Combine(folder, "new"), report);

        Assert.Equal(GameSounds.Slots.Select(s => s.Name + ".wav"), written.Select(Path.GetFileName));
        foreach (SoundSlot slot in GameSounds.Slots)
        {
            byte[] b = File.ReadAllBytes(Path.Combine(folder, "new", slot.Name + ".wav"));
            AudioClip clip = GameSounds.Shared.Clip(slot);
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
            Assert.Equal(44 + clip.Samples.Length * 2, b.Length);
        }

        // Literal text: changing the menu music's length or level, or the report's format, breaks
        // this.
        Assert.Contains("music-00-menu.wav 36.571 s peak -3.0 dBFS", report.ToString());
    }

    [Fact]
    public void A_folder_that_is_a_file_fails_with_an_io_error()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "x");
        // ThrowsAny also accepts types derived from IOException, which Throws would reject.
        Assert.ThrowsAny<IOException>(() => SoundExport.Export(file, TextWriter.Null));
    }
}
