/*
 * Plays 12 s of a seeded offline match at the given level with a recorder attached, leaves it,
 * then replays the recording in a session of its own. The level must reach the opponents in the
 * live match, and the replay must end on the recorded hash.
 */
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Opponents;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Replay;
using Ferrox.Scenes;

namespace Ferrox.Tests.Opponents;

/// <summary>A match played at a level other than Standard replays at that level, to the hash it ended with.</summary>
public sealed class DifficultyReplayTests
{
    // The window's order: the settings are loaded from the store before the recorder taps it, then handed to the game.
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Theory]
    [InlineData(Difficulty.Relaxed)]
    [InlineData(Difficulty.Hard)]
    public void A_match_at_a_chosen_level_replays_at_it(Difficulty level)
    {
        string folder = Directory.CreateTempSubdirectory("ferrox-level-").FullName;
        MatchRecording rec;
        try
        {
            // This block disposes the recorder and then the game before the replay starts, so only
            // the recording is carried over.
            using (var game = new FreshGame(seed: 5))
            {
                HeadlessHost host = game.Host;
                GameSettings settings = GameSettings.Load(Prefs.Active);
                settings.Difficulty = level;
                using var recorder = new MatchRecorder(host.Engine, folder);
                Assert.Same(settings, GameSettingsKeeper.Ensure(settings));
                Game.RegisterScenes();
                host.LoadScene(ArenaScene.BuildIndex);
                // Checked again because loading the scene must not swap the settings object for
                // another.
                Assert.Same(settings, GameSettingsKeeper.Current);
                host.Step();
                UIHandler.Instance!.PlayGame(false);
                // The first call can stop at the reward offer page; a second one goes on from
                // there.
                if (UIHandler.Instance.currentPage == UIHandler.RewardOfferPage) UIHandler.Instance.PlayGame();
                host.RunFor(12.0);
                Assert.All(AiHandler.Instance!.ais, ai => Assert.Equal(DifficultyTable.For(level), ai.rules));
                UIHandler.Instance!.LeaveMatch();
                host.Step();
                // The writes must be finished before the recording is taken.
                Assert.True(recorder.WaitForWrites());
                rec = recorder.LastRecording!;
            }

            using ReplaySession replay = ReplaySession.Start(rec);
            Assert.True(replay.RunToEnd(), StateHash.Format(replay.Hash) + " vs " + StateHash.Format(rec.EndHash));
        }
        finally
        {
            // Runs after the replay is disposed, since its using ends inside the try.
            Directory.Delete(folder, recursive: true);
        }
    }
}
