using Ferrox.Platform;

namespace Ferrox.Tests.Replay;

public class ReplayMatchesTests
{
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
            Log.AddSink(log);
            try
            {
                using ReplaySession replay = ReplaySession.Start(rec);
                replay.RunToEnd();
                if (!replay.Matches) failures.Add(Path.GetFileName(path) + " ticks=" + rec.Ticks + " kind=" + rec.Kind + " " + StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
                Assert.Empty(log.ErrorLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal)));
            }
            finally
            {
                Log.RemoveSink(log);
                FreshGame.ResetClassWide();
            }
        }

        Assert.True(failures.Count == 0, soak.Summary + "\n" + string.Join("\n", failures));
    }
}
