/*
 * Builds server match tapes with one thing wrong in each and checks that ServerTape.TryRead
 * refuses them with a fitting reason. Most cases start from one small valid tape, which the
 * helpers patch byte by byte or the tests fill with entries that contradict each other. The last
 * test writes such files to a temporary folder and runs the desktop program on them as a child
 * process, checking its exit code and what it prints.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Ferrox.Net;
using Ferrox.Tests.Platform.Prefs;

namespace Ferrox.Tests.Net;

/// <summary>
/// Hand-made and damaged server match tapes: every count a tape claims is held to the bytes that follow it and to what
/// a server's match can hold, and a tape that claims more is refused with what is wrong, before anything plays; the
/// real executable says it in one line and exits 2.
/// </summary>
public sealed class ServerTapeFileTests
{
    // A small whole tape: no class-wide values and no entries, so its last four bytes are the entries' count and the four
    // before them the class-wide values' count.
    private static ServerTape Plain() => new() { Seed = 3, FirstTick = 40, Ticks = 600, EndHash = 0x1234 };

    /// <summary>
    /// Counts fromEnd back from the end to the first byte of the number, so on a Plain tape 4
    /// reaches the entries' count and 8 the class-wide values' count. On a tape that has entries
    /// the same offsets would land among their bytes instead.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int fromEnd, int value)
    {
        // Several rows patch the same plain array, so each needs its own copy.
        byte[] copy = [.. bytes];
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(copy.Length - fromEnd, 4), value);
        return copy;
    }

    // The same tape under another format number (the two bytes after the magic).
    private static byte[] WithFormat(byte[] bytes, ushort format)
    {
        byte[] copy = [.. bytes];
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(4, 2), format);
        return copy;
    }

    /// <summary>
    /// Each tape travels as base64 text because xUnit can serialize a string and list every row as
    /// its own case. An empty problem marks the one tape that must be read.
    /// </summary>
    public static TheoryData<string, string> HandMade()
    {
        byte[] plain = Plain().ToBytes();
        var crowd = Plain();
        // People 1 to 21 join and nobody leaves, which is one more than the 20 tanks.
        for (int i = 0; i < 21; i++) crowd.Entries.Add(new ServerTapeEntry(i, ServerTapeEntryKind.Join, i + 1, "P" + i, 0, 0));
        var twice = Plain();
        // Present already puts person 7 in the match, so a Join five ticks later with no Leave
        // between is the second one.
        twice.Entries.Add(new ServerTapeEntry(0, ServerTapeEntryKind.Present, 7, "Ana", 0, 0));
        twice.Entries.Add(new ServerTapeEntry(5, ServerTapeEntryKind.Join, 7, "Ana", 0, 0));
        // The counts are tried from both sides: plain[..^3] leaves one byte of the four in the
        // entries' count, while [.. plain, 0] puts a stray byte behind a tape that is otherwise
        // whole.
        return new TheoryData<string, string>
        {
            { Convert.ToBase64String(plain), "" },
            { Convert.ToBase64String(new ServerTape { Ticks = long.MaxValue }.ToBytes()), "claims 9223372036854775807 ticks, more than a server match tape may hold" },
            { Convert.ToBase64String(new ServerTape { Ticks = ServerTape.MaxTicks + 1 }.ToBytes()), "more than a server match tape may hold" },
            { Convert.ToBase64String(WithInt(plain, 4, 3_999_999)), "claims 3999999 entries, more than its" },
            { Convert.ToBase64String(WithInt(plain, 4, -1)), "claims -1 entries" },
            { Convert.ToBase64String(WithInt(plain, 8, 4000)), "claims 4000 class-wide values" },
            { Convert.ToBase64String(new ServerTape { TickLength = 0.9 }.ToBytes()), "tick length or first tick is out of range" },
            { Convert.ToBase64String(new ServerTape { FirstTick = -5 }.ToBytes()), "tick length or first tick is out of range" },
            { Convert.ToBase64String(crowd.ToBytes()), "more people in the arena at once than its 20 tanks" },
            { Convert.ToBase64String(twice.ToBytes()), "person 7 joins twice" },
            { Convert.ToBase64String(plain[..^3]), "is cut short or damaged" },
            { Convert.ToBase64String([.. plain, 0]), "holds more than a server match tape" },
            { Convert.ToBase64String([1, 2, 3, 4, 5, 6]), "is not a server match tape" },
            // Tapes from before the sensing query play out otherwise, and one from a newer game is not read either.
            { Convert.ToBase64String(WithFormat(plain, 1)), "is a server match tape of format 1; this game reads format 3" },
            { Convert.ToBase64String(WithFormat(plain, 2)), "is a server match tape of format 2; this game reads format 3" },
            { Convert.ToBase64String(WithFormat(plain, 4)), "is a server match tape of format 4; this game reads format 3" },
        };
    }

    [Theory]
    [MemberData(nameof(HandMade))]
    public void A_tape_is_read_only_when_every_count_fits_its_bytes_and_a_servers_match(string base64, string problem)
    {
        bool read = ServerTape.TryRead(Convert.FromBase64String(base64), out ServerTape? tape, out string why);
        if (problem.Length == 0)
        {
            Assert.True(read, why);
            Assert.Equal(600, tape!.Ticks);
            return;
        }

        Assert.False(read);
        // A refused tape comes back as null, so a caller cannot go on with a half-read one.
        Assert.Null(tape);
        Assert.Contains(problem, why);
    }

    [Fact]
    public void A_persons_name_on_a_hand_made_tape_comes_back_cleaned()
    {
        var tape = Plain();
        // The name carries a bell character and a right-to-left override, and is long as well.
        tape.Entries.Add(new ServerTapeEntry(0, ServerTapeEntryKind.Present, 1, "An\u0007a\u202e the very long named one", 2, 1));
        Assert.True(ServerTape.TryRead(tape.ToBytes(), out ServerTape? back, out string why), why);
        Assert.Equal(PersonName.Clean("An\u0007a\u202e the very long named one"), back.Entries[0].Name);
        // Checked apart from the line above, which would still hold if PersonName.Clean itself let
        // the bell through.
        Assert.DoesNotContain('\u0007', back.Entries[0].Name);
    }

    [Theory]
    [InlineData("ticks", "claims 1099511627776 ticks, more than a server match tape may hold")]
    [InlineData("huge", "bytes, too large for a server match tape")]
    [InlineData("empty", "is empty: it holds no server match tape")]
    public async Task The_executable_refuses_a_hand_made_tape_in_one_line_with_exit_2(string kind, string problem)
    {
        using var folder = new TempFolder();
        string path = folder.File("hand-made.fxtape");
        switch (kind)
        {
            case "ticks":
                // 1L << 40 is the 1099511627776 in the expected message; the file is otherwise
                // well formed, so only the tick count can refuse it.
                await File.WriteAllBytesAsync(path, new ServerTape { Ticks = 1L << 40 }.ToBytes());
                break;
            // One byte over the limit is enough. The using closes the file before the child
            // process opens it.
            case "huge":
                // Sparse: the size is looked at before anything is read.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(ServerTape.MaxFileBytes + 1);
                break;
            default:
                await File.WriteAllBytesAsync(path, []);
                break;
        }

        // The dotnet command line sets this variable to its own path, so the child runs on the
        // same host as the tests; without it, "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // The program's path is stored in the test assembly as metadata; Single throws if the key
        // is missing or there twice.
        string dll = typeof(ServerTapeFileTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "FerroxDesktopPath").Value!;
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each item as one argument, so a temporary path with spaces needs no
        // quoting.
        foreach (string a in (string[])[dll, "--replay", path, "--headless", "--data-dir", folder.File("data")]) psi.ArgumentList.Add(a);
        using Process run = Process.Start(psi)!;
        // Both reads start before the wait, since a child that fills a pipe nobody drains would
        // block and never exit.
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the replay did not end");
        run.WaitForExit();
        Assert.Equal(2, run.ExitCode);
        // The closing line break is trimmed first, so one that is still there means a second line
        // was printed.
        string said = (await errors).TrimEnd();
        Assert.DoesNotContain('\n', said);
        Assert.InRange(said.Length, 1, 300);
        Assert.Contains(problem, said);
        Assert.DoesNotContain("replay ticks=", await output);
    }
}
