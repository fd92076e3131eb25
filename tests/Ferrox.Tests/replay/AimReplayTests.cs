using System.Numerics;
using Ferrox.Platform;
using Xunit.Abstractions;

namespace Ferrox.Tests.Replay;

/// <summary>A match steered twin-stick (the aim changing every tick, as a moving mouse makes it) replays to its hash.</summary>
public class AimReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_match_aimed_every_tick_replays_to_its_hash_and_keeps_its_aim()
    {
        string folder = Directory.CreateTempSubdirectory("ferrox-aim-").FullName;
        MatchRecording? rec;
        try
        {
            using (var game = new FreshGame(seed: 19, online: false))
            {
                HeadlessHost host = game.Host;
                using var recorder = new MatchRecorder(host.Engine, folder);
                Game.RegisterScenes();
                host.LoadScene(ArenaScene.BuildIndex);
                host.Step();
                UIHandler.Instance!.PlayGame(true);
                for (int t = 0; t < 60 * 60; t++)
                {
                    if (t % 45 == 0) host.Input.Drive = new Vector2(MathF.Cos(t * 0.37f), MathF.Sin(t * 0.37f));
                    // The cursor circles the tank slowly; now and then it rests on it (no aim for a moment).
                    host.Input.Aim = t % 600 < 40 ? Vector2.Zero : new Vector2(MathF.Cos(t * 0.021f), MathF.Sin(t * 0.021f));
                    if (t % 13 == 0) host.Input.Press(Key.Space);
                    if (t % 13 == 2) host.Input.Release(Key.Space);
                    host.Input.FireHeld = t % 200 is > 150 and < 190;
                    host.Step();
                }

                UIHandler.Instance!.LeaveMatch();
                host.Step();
                Assert.True(recorder.WaitForWrites());
                Assert.True(MatchRecording.TryLoad(recorder.LastPath!, out rec, out string problem), problem);
                output.WriteLine("recording: " + new FileInfo(recorder.LastPath!).Length + " bytes for " + rec.Ticks + " ticks");
            }

            bool aimed = false;
            using (InputTrackReader input = rec.OpenInput())
            {
                for (long t = 0; t < rec.Ticks && !aimed; t++)
                {
                    input.AdvanceTo(t);
                    aimed = input.Current.Aim != Vector2.Zero;
                }
            }

            Assert.True(aimed, "no tick of the recording aims");
            using ReplaySession replay = ReplaySession.Start(rec);
            Assert.True(replay.RunToEnd(), StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
        }
        finally
        {
            FreshGame.ResetClassWide();
            Directory.Delete(folder, recursive: true);
        }
    }
}
