/*
 * Checks how match recordings survive the disk, from the file format up to the recorder that
 * writes them. Sample builds one valid 600-tick recording in memory; the reading tests save it as
 * it is, or damage its bytes through small helpers, and look at what loading or the executable
 * makes of it. The recorder tests instead play short matches on a headless host, wait for the
 * writes to finish and then look at the folder, the counters and the log. Files go below one
 * temporary folder, which Dispose removes.
 */
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Replay;
using Ferrox.Scenes;

namespace Ferrox.Tests.Replay;

/// <summary>
/// Recordings on disk: a damaged or foreign file is refused with one clear sentence; the recorder keeps the newest
/// matches, and a folder it cannot write into costs one log line, not the match.
/// </summary>
public sealed class RecordingFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, each row of a theory
    /// included, works in a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ferrox-recfile-").FullName;

    public void Dispose()
    {
        // Attributes are reset first because a read-only file cannot be deleted on Windows. An
        // IOException, such as from a file still in use, is swallowed so that cleaning up does not
        // fail a test that passed.
        try
        {
            foreach (string f in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The plain class-wide values a first run's game starts with.
    private static (string Name, int Value)[] FreshPlainValues()
    {
        using HeadlessHost host = FreshGame.NewHost(captureLog: false);
        // The spread copies the values into an array before the host is disposed on return.
        return [.. ClassWideValues.Plain()];
    }

    /// <summary>
    /// The input varies on cycles of different lengths, so a track read at the wrong tick is likely
    /// to show. The three pauses cover 30 + 1 + 10 = 41 ticks and sit at the edges of what is
    /// valid: tick 130 alone separates the first two, and the last ends exactly at tick 600.
    /// </summary>
    private static MatchRecording Sample()
    {
        var track = new InputTrack();
        var frame = new InputFrame();
        for (int t = 0; t < 600; t++)
        {
            // One frame object serves all the ticks, so W from the tick before has to be cleared
            // or it would stay held for good.
            frame.Held.Clear();
            if (t % 50 < 30) frame.Held.Add(Key.W);
            frame.FireHeld = t % 9 < 4;
            frame.PointerPosition = new System.Numerics.Vector2(t % 200, 300);
            track.Add(frame);
        }

        return new MatchRecording
        {
            TickLength = 1.0 / 60.0,
            FirstTick = 125,
            MatchSeed = 99,
            Kind = MatchKind.Challenge,
            StartCanonPoints = 10f,
            CanvasSize = new System.Numerics.Vector2(1920, 1080),
            ClassWide = FreshPlainValues(),
            Preferences = [new RecordedPreference("totalCoins", true, false, 340, ""), new RecordedPreference("_ProfileName", true, true, 0, "Ada")],
            Ticks = track.Ticks,
            EndHash = 0x1234_5678_9ABC_DEF0,
            PackedInput = track.Packed(),
            Pauses = [new PausedSpan(100, 30), new PausedSpan(131, 1), new PausedSpan(590, 10)],
        };
    }

    [Fact]
    public void A_saved_recording_reads_back_with_its_setup_and_every_tick_of_input()
    {
        MatchRecording rec = Sample();
        string path = Path.Combine(_dir, "a" + MatchRecording.FileExtension);
        rec.Save(path);

        Assert.True(MatchRecording.TryLoad(path, out MatchRecording? back, out string problem), problem);
        Assert.Equal((rec.FirstTick, rec.MatchSeed, rec.Kind, rec.Ticks, rec.EndHash), (back.FirstTick, back.MatchSeed, back.Kind, back.Ticks, back.EndHash));
        Assert.Equal(rec.Preferences, back.Preferences);
        Assert.Equal(rec.ClassWide, back.ClassWide);
        Assert.Equal(rec.Pauses, back.Pauses);
        // Play time leaves out the 41 paused ticks: 559 of the 600 remain.
        Assert.Equal(600 - 41, back.PlayTicks);
        using InputTrackReader input = back.OpenInput();
        input.AdvanceTo(45);
        // Tick 45: W held since 0..29 of its 50-tick cycle ended, fire off (45 % 9 = 0 → on), pointer at x 45.
        InputFrame at45 = input.Current;
        Assert.DoesNotContain(Key.W, at45.Held);
        Assert.True(at45.FireHeld);
        Assert.Equal(45f, at45.PointerPosition.X);
    }

    /// <summary>
    /// Each row holds a name, a function that makes the bad file in the folder it is given, and a
    /// piece of the expected message. The functions run inside the test, since the folder belongs
    /// to the test's instance. The version rows expect the version to be named although the bytes
    /// were patched after writing. In the pause rows, 590 + 11 runs one tick past 600, 10 + 5
    /// reaches beyond 12, and 10 + 5 meets 15 exactly, which has a message of its own.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damaged => new()
    {
        { "truncated", dir => Write(dir, Sample().ToBytes()[..^20]), "cut short" },
        { "a byte flipped", dir => Write(dir, Flip(Sample().ToBytes(), 60)), "checksum" },
        { "another format version", dir => Write(dir, WithVersion(Sample().ToBytes(), 8)), "format version 8" },
        // Recorded before the opponents' sensing became the world's overlap query: it would play out otherwise.
        { "the layout of before the sensing query", dir => Write(dir, WithVersion(Sample().ToBytes(), 4)), "format version 4" },
        { "a hosted match's layout of before the sensing query", dir => Write(dir, WithVersion(Sample().ToBytes(), 5)), "format version 5" },
        { "not a recording", dir => Write(dir, "hello, this is text"u8.ToArray()), "not a match recording" },
        { "an empty file", dir => Write(dir, []), "empty" },
        { "a folder", dir => Directory.CreateDirectory(Path.Combine(dir, "folder" + MatchRecording.FileExtension)).FullName, "folder" },
        { "a missing file", dir => Path.Combine(dir, "missing" + MatchRecording.FileExtension), "No match recording" },
        { "an absurd body length", dir => Write(dir, WithBodyLength(Sample().ToBytes(), int.MaxValue)), "cut short" },
        { "a pause past the end", dir => Write(dir, WithPauses(new PausedSpan(590, 11))), "pause outside the match" },
        { "overlapping pauses", dir => Write(dir, WithPauses(new PausedSpan(10, 5), new PausedSpan(12, 5))), "pause outside the match" },
        { "two pauses that touch", dir => Write(dir, WithPauses(new PausedSpan(10, 5), new PausedSpan(15, 5))), "pauses that are one" },
    };

    /// <summary>
    /// Builds a new recording and serializes it instead of patching bytes, so the file is intact
    /// and only the rule about pauses can refuse it.
    /// </summary>
    private static byte[] WithPauses(params PausedSpan[] pauses)
    {
        MatchRecording s = Sample();
        return new MatchRecording
        {
            TickLength = s.TickLength, FirstTick = s.FirstTick, MatchSeed = s.MatchSeed, Kind = s.Kind, CanvasSize = s.CanvasSize,
            ClassWide = s.ClassWide, Preferences = s.Preferences, Ticks = s.Ticks, EndHash = s.EndHash, PackedInput = s.PackedInput,
            Pauses = pauses,
        }.ToBytes();
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_recording_is_refused_with_one_clear_message(string what, Func<string, string> make, string expected)
    {
        string path = make(_dir);
        // The name of the row is put in the failure text, to tell which damage was let through.
        Assert.False(MatchRecording.TryLoad(path, out MatchRecording? rec, out string problem), what + " was read");
        Assert.Null(rec);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain("\n", problem);
    }

    // From the command line, in the window or headless: one line on stderr, exit code 2, and no window opened for it.
    [Theory]
    [InlineData("--headless")]
    [InlineData("--window-size=1280x720")]
    public void The_executable_refuses_a_damaged_recording_with_exit_code_2_and_one_line(string mode)
    {
        string path = Write(_dir, Flip(Sample().ToBytes(), 60));
        (int exit, string output, string errors) = DesktopProcess.Run("--replay", path, mode, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 2, "exit " + exit + ":\n" + output + errors);
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The only line: the data folder says nothing before it.
        string line = Assert.Single(lines);
        Assert.StartsWith("Ferrox: ", line);
        Assert.Contains("checksum", line);
        // No replay summary may appear on the normal output either, so the file was refused before
        // anything was played.
        Assert.DoesNotContain("replay ticks=", output);
    }

    [Fact]
    public void The_recorder_keeps_the_newest_matches_and_a_folder_it_cannot_write_costs_one_log_line()
    {
        string replays = Path.Combine(_dir, "replays");
        using var host = FreshGame.NewHost(1.0 / 60.0, 5);
        Game.RegisterScenes();
        // The inner scope disposes this recorder before another one is attached to the same engine
        // below.
        using (var recorder = new MatchRecorder(host.Engine, replays, keep: 3))
        {
            for (int i = 0; i < 5; i++) PlayAndLeave(host);
            // The files and the counter are looked at only after the pending writes are done.
            Assert.True(recorder.WaitForWrites());
            // Written counts every match saved, including the two whose files were removed again
            // to keep three.
            Assert.Equal(5, recorder.Written);
        }

        // The file system promises no order, so the names are sorted ordinally; the last one must
        // then carry number 5, which shows that the newest were kept.
        string[] kept = Directory.GetFiles(replays).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(3, kept.Length);
        Assert.EndsWith("00005" + MatchRecording.FileExtension, kept[^1]);

        // A file where the folder should be: every write fails.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        using (var recorder = new MatchRecorder(host.Engine, blocked))
        {
            for (int i = 0; i < 2; i++) PlayAndLeave(host);
            Assert.True(recorder.WaitForWrites());
            Assert.Equal(0, recorder.Written);
        }

        // Two matches failed to save, yet one error line is expected: the failure is reported once
        // per recorder, not once per match.
        Assert.Single(host.Log!.ErrorLines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Empty(FreshGame.LoggedExceptions(host));
    }

    /// <summary>
    /// Each match runs for 2 s, about 120 ticks at 1/60 s, and so passes the limit of 60. Both are
    /// dropped whole, with one info line each, and the second line shows that the recorder started
    /// afresh after giving up the first.
    /// </summary>
    [Fact]
    public void A_match_longer_than_a_recording_may_be_goes_on_unrecorded()
    {
        string replays = Path.Combine(_dir, "replays");
        using var host = FreshGame.NewHost(1.0 / 60.0, 5);
        Game.RegisterScenes();
        using var recorder = new MatchRecorder(host.Engine, replays, maxTicks: 60);
        PlayAndLeave(host);
        PlayAndLeave(host);
        Assert.True(recorder.WaitForWrites());
        Assert.Equal(0, recorder.Written);
        Assert.False(recorder.Recording);
        Assert.Equal(2, host.Log!.InfoLines.Count(l => l.Contains("past 60 ticks", StringComparison.Ordinal)));
        Assert.Empty(FreshGame.LoggedExceptions(host));
    }

    // Loads the game scene, asks for a classic match, plays 2 s of it and leaves for the main page.
    private static void PlayAndLeave(HeadlessHost host)
    {
        // The step after loading lets the scene start before its UIHandler is used, and the one
        // after leaving lets the engine act on the request before the caller goes on.
        host.LoadScene(ArenaScene.BuildIndex);
        host.Step();
        UIHandler.Instance!.PlayGame(false);
        host.RunFor(2);
        UIHandler.Instance!.LeaveMatch();
        host.Step();
    }

    private static string Write(string dir, byte[] bytes)
    {
        // A random name keeps files written to the same folder from overwriting each other.
        string path = Path.Combine(dir, Guid.NewGuid().ToString("N") + MatchRecording.FileExtension);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // XOR with a nonzero mask changes the byte whatever it held. The array is altered in place
        // and handed back for chaining, so callers pass a fresh one.
        b[at] ^= 0x5A;
        return b;
    }

    // The format version follows the 4-byte magic.
    private static byte[] WithVersion(byte[] b, ushort version)
    {
        BitConverter.TryWriteBytes(b.AsSpan(4, 2), version);
        return b;
    }

    // The body length follows the magic, the version and the game version text.
    private static byte[] WithBodyLength(byte[] b, int length)
    {
        // Byte 6 is the length of the version text, which starts at byte 7; with a text of 5 bytes
        // the body length lies at 4 + 2 + 1 + 5 = 12. This works while the text's length fits in
        // that one byte.
        int at = 4 + 2 + 1 + b[6];
        BitConverter.TryWriteBytes(b.AsSpan(at, 4), length);
        return b;
    }
}
