using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Replay;
using Xunit.Abstractions;

namespace Ferrox.Tests.Replay;

public class ReplayMatchesTests(ITestOutputHelper output)
{
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void Recorded_soak_matches_replay_to_the_hash_they_ended_with()
    {
        using var soak = new SoakRecordings(seed: 77, online: true, matches: 20, maxSeconds: 20 * 60, matchSeconds: 20);
        Assert.True(soak.Exceptions.Count == 0, string.Join("\n", soak.Exceptions.Take(3)));
        Assert.Equal(20, soak.Paths.Count);
        var failures = new List<string>();
        foreach (string path in soak.Paths)
        {
            Assert.True(MatchRecording.TryLoad(path, out MatchRecording? rec, out string problem), problem);
            var log = new CaptureLogSink();
            using ReplaySession replay = ReplaySession.Start(rec);
            replay.Engine.AddLogSink(log);
            try
            {
                replay.RunToEnd();
                if (!replay.Matches) failures.Add(Path.GetFileName(path) + " ticks=" + rec.Ticks + " kind=" + rec.Kind + " " + StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
                Assert.Empty(log.ErrorLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal)));
            }
            finally
            {
                replay.Engine.RemoveLogSink(log);
            }
        }

        Assert.True(failures.Count == 0, soak.Summary + "\n" + string.Join("\n", failures));

        // One of them through the executable, as a player would check it.
        (int exit, string output, string errors) = DesktopProcess.Run("--replay", soak.Paths[7], "--headless", "--data-dir", Path.Combine(soak.Folder, "data"));
        Assert.True(exit == 0, "exit " + exit + ":\n" + output + errors);
        Assert.Matches(@"(?m)^replay ticks=\d+ hash=(0x[0-9a-f]{16}) recorded=\1 match=yes$", output);
    }

    // A player at the keys and the mouse for 3 minutes: keys change every few ticks, the pointer moves every tick and
    // clicks now and then. The file stays within 64 KB and replays to the hash the match ended with.
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void A_three_minute_match_played_by_hand_fits_in_64_KB_and_replays_to_its_hash()
    {
        Key[] keys = [Key.W, Key.A, Key.S, Key.D];
        (MatchRecording rec, long size) = PlayedMatch.Record(seed: 8, online: true, ticks: 180 * 60, (host, t) =>
        {
            if (t % 23 == 0)
            {
                foreach (Key k in keys) host.Input.Release(k);
                host.Input.Press(keys[(t / 23 * 7) % 4]);
                // The window drives with those keys through the tick's drive direction.
                host.Input.Drive = new System.Numerics.Vector2(MathF.Cos(t * 0.7f), MathF.Sin(t * 0.7f));
            }

            if (t % 11 == 0) host.Input.Press(Key.Space);
            if (t % 11 == 6) host.Input.Release(Key.Space);
            host.Input.PointerPosition = new System.Numerics.Vector2(960 + 700 * MathF.Sin(t * 0.013f), 540 + 400 * MathF.Cos(t * 0.021f));
            host.Input.PointerHeld = t % 300 > 290;
        });

        // The tank may die before the 3 minutes are up (the game-over page ends the recording): the size is taken per
        // tick and scaled to 3 minutes.
        Assert.True(rec.Ticks >= 30 * 60, "the match lasted " + rec.Ticks + " ticks");
        long threeMinutes = size * (180 * 60) / rec.Ticks;
        output.WriteLine("recording: " + size + " bytes for " + rec.Ticks + " ticks, " + threeMinutes + " bytes for 3 minutes");
        Assert.True(threeMinutes <= 64 * 1024, size + " bytes for " + rec.Ticks + " ticks: " + threeMinutes + " for 3 minutes");
        PlayedMatch.ReplaysToItsHash(rec);
    }
}
