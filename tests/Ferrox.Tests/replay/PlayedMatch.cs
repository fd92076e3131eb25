using Ferrox.Platform.Core;
using Ferrox.Replay;
using Ferrox.Scenes;

namespace Ferrox.Tests.Replay;

/// <summary>
/// A match played headless on a fresh game with a recorder watching: the test's input each tick, then Leave; the one
/// recording written is read back and its folder removed.
/// </summary>
internal static class PlayedMatch
{
    /// <summary>Plays <paramref name="ticks"/> ticks of a match, giving <paramref name="input"/> the host and the tick before each.</summary>
    public static (MatchRecording Recording, long FileBytes) Record(int seed, bool online, int ticks, Action<HeadlessHost, int> input)
    {
        string folder = Directory.CreateTempSubdirectory("ferrox-played-").FullName;
        try
        {
            using var game = new FreshGame(seed: seed, online: online);
            HeadlessHost host = game.Host;
            using var recorder = new MatchRecorder(host.Engine, folder);
            Game.RegisterScenes();
            host.LoadScene(ArenaScene.BuildIndex);
            host.Step();
            UIHandler.Instance!.PlayGame(true);
            for (int t = 0; t < ticks; t++)
            {
                input(host, t);
                host.Step();
            }

            UIHandler.Instance!.LeaveMatch();
            host.Step();
            Assert.True(recorder.WaitForWrites());
            Assert.Equal(1, recorder.Written);
            Assert.True(MatchRecording.TryLoad(recorder.LastPath!, out MatchRecording? rec, out string problem), problem);
            return (rec, new FileInfo(recorder.LastPath!).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Replays <paramref name="rec"/> headless and checks it ends with the hash its match ended with.</summary>
    public static void ReplaysToItsHash(MatchRecording rec)
    {
        using ReplaySession replay = ReplaySession.Start(rec);
        Assert.True(replay.RunToEnd(), StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
    }
}
