/*
 * Checks that people on a hosted match survive in its recording, both through a real match and
 * through the file format. The first test hosts and records a match, lets a WireClient join, play
 * and leave, ends it, and replays the result twice: with the people's tape, which must reach the
 * recorded hash, and without it, which must not. The second builds a tiny recording with Small,
 * writes it to bytes and parses it back, once with people and once without.
 */
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Replay;
using Ferrox.Scenes;

namespace Ferrox.Tests.Net;

/// <summary>
/// A match hosted from the window is recorded with its people: a person who joins in mid-match, drives, fires and
/// leaves is on the host's recording, which replays headless to the host's state hash; the same recording without its
/// people does not.
/// </summary>
public sealed class ServerHostedReplayTests
{
    private static PersonInputFrame Play(Random rng) =>
        new(0, (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1),
            (float)(rng.NextDouble() * 2 - 1), rng.Next(3) == 0);

    [Fact]
    public void A_hosted_match_with_a_person_joining_in_mid_match_replays_to_the_hosts_hash()
    {
        // Declared outside the using block because the replays start only after the host's game
        // has been disposed.
        MatchRecording rec;
        using (var match = new RecordedHostedMatch(41))
        {
            HeadlessHost host = match.Host;
            HostedMatch hosted = match.Hosted;
            // The condition never holds, so this simply runs the match for the full 3 seconds.
            host.RunUntil(() => false, 3); // the match has run a while before anyone comes

            var rng = new Random(5);
            // Set to null once Ana has left, so the loop goes on without her and the finally block
            // does not dispose her twice.
            WireClient? ana = new WireClient(hosted.Server!.Port, name: "Ana", tankType: 3, skin: 2);
            try
            {
                for (int tick = 0; tick < 60 * 10; tick++)
                {
                    host.Step();
                    ana?.Step(Play(rng));
                    // Ana leaves after tick 480 of 600, so her departure and about two seconds of
                    // play without her are recorded as well.
                    if (tick == 60 * 8)
                    {
                        Assert.NotNull(ana!.OwnTank);
                        ana.Leave();
                        ana.Dispose();
                        ana = null;
                    }
                }
            }
            finally
            {
                ana?.Dispose();
            }

            // Must come before the match is disposed, since that deletes the folder the recording
            // is loaded from.
            rec = match.End();
        }

        ServerTape people = Assert.IsType<ServerTape>(rec.People);
        Assert.Contains(people.Entries, e => e.Kind == ServerTapeEntryKind.Join && e.Name == "Ana" && e.TankType == 3 && e.Skin == 2);
        Assert.Contains(people.Entries, e => e.Kind == ServerTapeEntryKind.Leave);
        // She plays for about 480 ticks, so over 100 frames shows a steady stream of input while
        // leaving room for ticks without a new one.
        Assert.True(people.Entries.Count(e => e.Kind == ServerTapeEntryKind.Frame) > 100, "the person's input is not on the recording");

        using (ReplaySession replay = ReplaySession.Start(rec))
        {
            Assert.True(replay.RunToEnd(), StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
        }

        // Copies the recording's fields but leaves People unset. If this replay matched too, the
        // first one would prove nothing about the tape.
        var withoutPeople = new MatchRecording
        {
            GameVersion = rec.GameVersion, TickLength = rec.TickLength, FirstTick = rec.FirstTick, MatchSeed = rec.MatchSeed, Kind = rec.Kind,
            StartCanonPoints = rec.StartCanonPoints, Autopilot = rec.Autopilot, RequestedInTick = rec.RequestedInTick, CanvasSize = rec.CanvasSize,
            ClassWide = rec.ClassWide, Preferences = rec.Preferences, Ticks = rec.Ticks, EndHash = rec.EndHash, PackedInput = rec.PackedInput,
            Pauses = rec.Pauses,
        };
        using (ReplaySession replay = ReplaySession.Start(withoutPeople))
        {
            Assert.False(replay.RunToEnd(), "the person made no difference to the match");
        }
    }

    // Two ticks of no input, a hash, and optionally a tape of one person who came and went.
    private static MatchRecording Small(bool withPeople)
    {
        var track = new InputTrack();
        track.Add(new InputFrame());
        track.Add(new InputFrame());
        ServerTape? people = null;
        if (withPeople)
        {
            // The tape starts at tick 7 and the recording at 5, so mixing up the two values would
            // show in the comparison after parsing.
            people = new ServerTape { FirstTick = 7, Ticks = 2 };
            people.Entries.Add(new ServerTapeEntry(0, ServerTapeEntryKind.Join, 1, "Ana", 1, 2));
            people.Entries.Add(new ServerTapeEntry(1, ServerTapeEntryKind.Frame, 1, Frame: new PersonInputFrame(3, 1f, 0f, 0f, 1f, true)));
            people.Entries.Add(new ServerTapeEntry(2, ServerTapeEntryKind.Leave, 1));
        }

        return new MatchRecording
        {
            TickLength = 1.0 / 60, FirstTick = 5, MatchSeed = 9, CanvasSize = new System.Numerics.Vector2(1280f, 720f), Ticks = 2, EndHash = 0x1234,
            PackedInput = track.Packed(), People = people,
        };
    }

    [Theory]
    [InlineData(false, MatchRecording.FormatVersion)]
    [InlineData(true, MatchRecording.PeopleFormatVersion)]
    public void A_recording_keeps_the_old_layout_without_people_and_reads_back_its_people(bool withPeople, ushort layout)
    {
        MatchRecording rec = Small(withPeople);
        byte[] bytes = rec.ToBytes();
        // The layout number is the 16-bit value at byte offset 4. Without people it must stay at
        // the plain format version, and only a tape raises it.
        Assert.Equal(layout, BitConverter.ToUInt16(bytes, 4));
        Assert.True(MatchRecording.TryParse(bytes, "it", out MatchRecording? back, out string problem), problem);
        // Entries are compared one by one; without people both sides must be null, so an empty
        // tape read back would fail.
        Assert.Equal(rec.People?.Entries, back.People?.Entries);
        Assert.Equal(rec.People?.FirstTick, back.People?.FirstTick);
    }
}
