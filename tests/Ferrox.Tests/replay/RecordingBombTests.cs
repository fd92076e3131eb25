using System.IO.Compression;
using System.Text;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Tests.Replay;

/// <summary>
/// Crafted recordings with a valid checksum that claim more than a match can hold: a tick with more keys than the
/// keyboard has or more text than a hand types, more ticks than a recording may last, a track that unpacks to more
/// than a recording needs. Each is refused with one sentence; one inside every cap but as large as they allow reads
/// through while holding one tick's input.
/// </summary>
public sealed class RecordingBombTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ferrox-bomb-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Change mask bits of a track record (as the recorder writes them).
    private const byte Held = 1, Pressed = 2, Typed = 4;

    public static TheoryData<string, Func<(byte[] Track, long Ticks)>, string> Bombs => new()
    {
        {
            "256 keys held and pressed, 4096 characters, then 600000 ticks of no change",
            () => (Track(w => FirstTick(w, keys: 256, typed: 4096), w => Repeat(w, 600_000, Nothing)), 600_001),
            "keys"
        },
        {
            "every key and 4096 characters in one tick",
            () => (Track(w => FirstTick(w, keys: InputTrack.MaxKeysPerTick, typed: 4096)), 1), "typed characters"
        },
        { "a key twice in one tick", () => (Track(w => { w.Write7BitEncodedInt64(0); w.Write(Held); Keys(w, 3, 3); }), 1), "twice" },
        { "a key the game does not know", () => (Track(w => { w.Write7BitEncodedInt64(0); w.Write(Held); Keys(w, 100_000); }), 1), "does not know" },
        { "ticks beyond three hours", () => (Track(w => FirstTick(w, 1, 1)), MatchRecording.MaxTicks + 1), "tick count" },
        { "ticks beyond any number", () => (Track(w => FirstTick(w, 1, 1)), long.MaxValue), "tick count" },
        {
            // 64 four-byte characters a tick, every tick: about 250 bytes a tick unpacked, from a few bytes packed.
            "a track that unpacks past its cap",
            () => (Track(w => FirstTick(w, 1, 1), w => Repeat(w, 100_000, FullText)), 100_001), "unpacks to more than"
        },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_crafted_recording_beyond_a_cap_is_refused_with_one_sentence(string what, Func<(byte[] Track, long Ticks)> make, string expected)
    {
        (byte[] track, long ticks) = make();
        byte[] file = Recording(track, ticks).ToBytes();
        Assert.False(MatchRecording.TryParse(file, "bomb", out MatchRecording? rec, out string problem), what + " was read");
        Assert.Null(rec);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain("\n", problem);
    }

    [Fact]
    public void A_recording_at_every_cap_reads_through_holding_one_tick_of_input()
    {
        // Every key held and pressed, 64 characters, then 600000 ticks of "no change": once a copy per tick.
        byte[] track = Track(w => FirstTick(w, InputTrack.MaxKeysPerTick, InputTrack.MaxTypedPerTick), w => Repeat(w, 600_000, Nothing));
        byte[] file = Recording(track, 600_001).ToBytes();
        Assert.True(file.Length < 16 * 1024, "the crafted file is " + file.Length + " bytes");
        Assert.True(MatchRecording.TryParse(file, "bomb", out MatchRecording? rec, out string problem), problem);

        using InputTrackReader input = rec.OpenInput();
        input.AdvanceTo(0);
        Assert.Equal(InputTrack.MaxKeysPerTick, input.Current.Held.Count);
        input.AdvanceTo(rec.Ticks - 1);
        Assert.Equal(600_001, input.ChangesRead);
        Assert.Equal(long.MaxValue, input.NextChange);
        // What the reader holds after 600000 changes: one tick's input, as it was.
        Assert.Equal(InputTrack.MaxKeysPerTick, input.Current.Held.Count);
        Assert.Equal(InputTrack.MaxKeysPerTick, input.Current.Pressed.Count);
        Assert.Equal(InputTrack.MaxTypedPerTick, input.Current.Typed.Count);
    }

    [Fact]
    public void The_recorder_keeps_no_more_text_a_tick_than_a_recording_may_hold()
    {
        var frame = new InputFrame();
        frame.Typed.AddRange(Enumerable.Repeat((int)'x', 500));
        InputTrack.Quantize(frame);
        Assert.Equal(InputTrack.MaxTypedPerTick, frame.Typed.Count);
        var track = new InputTrack();
        track.Add(frame);
        Assert.True(MatchRecording.TryParse(Recording(track.Packed(), 1).ToBytes(), "typed", out _, out string problem), problem);
    }

    // A refused file is one line on stderr, whatever it claims or is called: before the data folder says anything.
    [Fact]
    public void The_executable_refuses_a_recording_claiming_a_megabyte_version_in_one_short_line()
    {
        MatchRecording rec = Recording(Track(w => FirstTick(w, 1, 1)), 1);
        byte[] file = new MatchRecording
        {
            GameVersion = new string('9', 1 << 20), TickLength = rec.TickLength, CanvasSize = rec.CanvasSize, Ticks = rec.Ticks, PackedInput = rec.PackedInput,
        }.ToBytes();
        string path = Path.Combine(_dir, new string('n', 200) + MatchRecording.FileExtension);
        File.WriteAllBytes(path, file);
        (int exit, string output, string errors) = DesktopProcess.Run("--replay", path, "--headless", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 2, "exit " + exit + ":\n" + output + errors[..Math.Min(errors.Length, 2000)]);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Ferrox: ", line);
        Assert.Contains("game version", line);
        Assert.InRange(line.TrimEnd('\r').Length, 20, 300);
    }

    private static MatchRecording Recording(byte[] track, long ticks) => new()
    {
        TickLength = 1.0 / 60.0,
        CanvasSize = new System.Numerics.Vector2(1920, 1080),
        Ticks = ticks,
        PackedInput = track,
    };

    // The records written by each part in turn, deflated.
    private static byte[] Track(params Action<BinaryWriter>[] parts)
    {
        using var raw = new MemoryStream();
        using (var deflate = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            foreach (Action<BinaryWriter> part in parts) part(w);
        }

        return raw.ToArray();
    }

    // Tick 0: `keys` distinct key codes held and pressed (from 0 up: past the last key when there are more), `typed` characters.
    private static void FirstTick(BinaryWriter w, int keys, int typed)
    {
        w.Write7BitEncodedInt64(0);
        w.Write((byte)(Held | Pressed | Typed));
        int[] codes = Enumerable.Range(0, keys).ToArray();
        Keys(w, codes);
        Keys(w, codes);
        w.Write7BitEncodedInt(typed);
        for (int i = 0; i < typed; i++) w.Write7BitEncodedInt('a' + i % 26);
    }

    private static void Keys(BinaryWriter w, params int[] codes)
    {
        w.Write7BitEncodedInt(codes.Length);
        foreach (int c in codes) w.Write7BitEncodedInt(c);
    }

    private static void Repeat(BinaryWriter w, int times, Action<BinaryWriter> record)
    {
        for (int i = 0; i < times; i++) record(w);
    }

    // One tick later, nothing changed.
    private static void Nothing(BinaryWriter w)
    {
        w.Write7BitEncodedInt64(1);
        w.Write((byte)0);
    }

    // One tick later, 64 characters of the highest code point.
    private static void FullText(BinaryWriter w)
    {
        w.Write7BitEncodedInt64(1);
        w.Write(Typed);
        w.Write7BitEncodedInt(InputTrack.MaxTypedPerTick);
        for (int i = 0; i < InputTrack.MaxTypedPerTick; i++) w.Write7BitEncodedInt(0x10FFFF);
    }
}
