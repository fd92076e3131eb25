/*
 * Plays real networked matches with a ServerRecorder attached, reads the tapes it wrote and checks
 * that ServerReplay reaches the same end hash from each. Two smaller tests cover the tape alone:
 * what happens when it reaches its limit, and that its bytes read back whole or not at all. The
 * first test is in the soak category because it steps a server and its clients through two full
 * matches.
 */
using Ferrox.Net;
using Ferrox.Tests.Platform.Prefs;
using Ferrox.Replay;

namespace Ferrox.Tests.Net;

/// <summary>
/// A server keeps each match on a tape (its seed, every person's joins, leaves and applied input); the tape played
/// again headless, without the network, ends in the state hash the server's match ended in.
/// </summary>
public sealed class ServerTapeTests
{
    [Fact]
    [Trait(TestCategory.Key, TestCategory.Soak)]
    public void Networked_matches_played_again_from_their_tapes_end_in_the_servers_state_hash()
    {
        using var folder = new TempFolder();
        using var world = new ServerWorld(matchSeconds: 14);
        // Disposal runs in reverse order, so the recorder closes before the server it listens to
        // and the folder it writes in.
        using var recorder = new ServerRecorder(world.Server, folder.Path);
        // The fixed seed makes the sticks the same on each run.
        var rng = new Random(77);
        using var ana = new WireClient(world.Port, name: "Ana", tankType: 4, skin: 3);
        using var bo = new WireClient(world.Port, name: "Bo");
        WireClient? cy = null;
        try
        {
            // Two matches: people join and drive through the first; the second begins with them on and one who comes and goes.
            for (int tick = 0; world.Driver.CompletedMatches < 2 && tick < 60 * 40; tick++)
            {
                // Stepped by hand because ServerWorld.Step would give every client a still stick.
                // The loop ends after 2400 steps at the latest, so a stalled match fails the count
                // below instead of hanging.
                world.Host.Step();
                world.Driver.AfterTick();
                ana.Step(Play(rng));
                bo.Step(Play(rng));
                // Cy comes at step 960 and leaves at step 1320. Both must fall inside the second
                // match, as its tape is searched for them; a change to matchSeconds has to keep
                // that true.
                if (tick == 60 * 16) cy = new WireClient(world.Port, name: "Cy");
                cy?.Step(Play(rng));
                if (tick == 60 * 22) cy!.Leave();
            }

            Assert.Equal(2, world.Driver.CompletedMatches);
            // The files may be listed only once the recorder's writes are done.
            Assert.True(recorder.WaitForWrites());
            // Sorting by name puts the first match first, which relies on the recorder's file
            // names sorting in match order.
            string[] files = Directory.GetFiles(folder.Path, "server-*" + ServerRecorder.FileExtension).Order().ToArray();
            Assert.Equal(2, files.Length);

            ServerTape first = ServerTape.TryParse(File.ReadAllBytes(files[0]))!;
            ServerTape second = ServerTape.TryParse(File.ReadAllBytes(files[1]))!;
            Assert.Contains(first.Entries, e => e.Kind == ServerTapeEntryKind.Join && e.Name == "Ana" && e.TankType == 4 && e.Skin == 3);
            // Bo was on when the second match began, so that tape has him as Present and not as
            // Join.
            Assert.Contains(second.Entries, e => e.Kind == ServerTapeEntryKind.Present && e.Name == "Bo");
            Assert.Contains(second.Entries, e => e.Kind == ServerTapeEntryKind.Join && e.Name == "Cy");
            Assert.Contains(second.Entries, e => e.Kind == ServerTapeEntryKind.Leave);
            Assert.True(first.Entries.Count(e => e.Kind == ServerTapeEntryKind.Frame) > 100, "the people's input is not on the tape");

            Assert.Equal(first.EndHash, ServerReplay.Play(first));
            Assert.Equal(second.EndHash, ServerReplay.Play(second));

            // A tape with its people's input changed plays out otherwise: the hash sees the input.
            ServerTapeEntry frame = first.Entries.First(e => e.Kind == ServerTapeEntryKind.Frame && e.Frame.DriveX != 0f);
            // The chosen frame has a DriveX other than 0, since turning 0 around would change
            // nothing. This edits the first tape in place, so it has to come after the hash check
            // on it.
            int at = first.Entries.IndexOf(frame);
            first.Entries[at] = frame with { Frame = frame.Frame with { DriveX = -frame.Frame.DriveX, DriveY = -frame.Frame.DriveY } };
            Assert.NotEqual(first.EndHash, ServerReplay.Play(first));
        }
        finally
        {
            cy?.Dispose();
        }
    }

    [Fact]
    public void A_full_tape_drops_what_comes_after_and_says_it_no_longer_plays_the_match()
    {
        var tape = new ServerTape { Limit = 2 };
        tape.Add(new ServerTapeEntry(0, ServerTapeEntryKind.Join, 1, "Ana"));
        tape.Add(new ServerTapeEntry(1, ServerTapeEntryKind.Frame, 1, Frame: new PersonInputFrame(5, 1f, 0f, 0f, 0f, false)));
        // Two entries fill the limit without cutting the tape; only the third, which is dropped,
        // sets Cut.
        Assert.False(tape.Cut);
        tape.Add(new ServerTapeEntry(2, ServerTapeEntryKind.Leave, 1));
        Assert.True(tape.Cut);
        Assert.Equal([ServerTapeEntryKind.Join, ServerTapeEntryKind.Frame], tape.Entries.Select(e => e.Kind));
    }

    [Fact]
    public void A_damaged_tape_is_refused()
    {
        var tape = new ServerTape { Seed = 5, FirstTick = 10, Ticks = 600, EndHash = 0xabcdef, ClassWide = [("GameManager.playsCount", 2)] };
        tape.Entries.Add(new ServerTapeEntry(0, ServerTapeEntryKind.Present, 1, "Ana", 2, 1));
        tape.Entries.Add(new ServerTapeEntry(3, ServerTapeEntryKind.Frame, 1, Frame: new PersonInputFrame(40, 1f, 0f, 0.5f, -0.5f, true)));
        tape.Entries.Add(new ServerTapeEntry(6, ServerTapeEntryKind.PlayAgain, 1));
        tape.Entries.Add(new ServerTapeEntry(9, ServerTapeEntryKind.Leave, 1));
        byte[] bytes = tape.ToBytes();

        ServerTape back = ServerTape.TryParse(bytes)!;
        Assert.Equal(tape.Entries, back.Entries);
        Assert.Equal((5, 10L, 600L, 0xabcdefUL), (back.Seed, back.FirstTick, back.Ticks, back.EndHash));
        Assert.Equal(tape.ClassWide, back.ClassWide);
        // Every shorter length is tried, from no bytes to all but the last, so a cut that falls
        // neatly between two entries must be refused too.
        for (int n = 0; n < bytes.Length; n++) Assert.Null(ServerTape.TryParse(bytes[..n]));
        Assert.Null(ServerTape.TryParse([.. bytes, 1]));
    }

    /// <summary>
    /// Each axis is NextDouble() * 2 - 1, from -1 up to but not including 1, so a draw of 0.75
    /// gives 0.5; the button is down about one time in three. The tick of 0 does not matter, as
    /// WireClient.Step puts its own in.
    /// </summary>
    private static PersonInputFrame Play(Random rng) =>
        new(0, (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1),
            (float)(rng.NextDouble() * 2 - 1), rng.Next(3) == 0);
}
