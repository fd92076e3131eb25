using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Replay;
using Ferrox.Scenes;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Replay;

/// <summary>
/// The world of the "Watch replay" tests: the game started as a launch does, with a recorder on its engine, and a
/// match lost at the keys to watch again.
/// </summary>
public abstract class WatchReplayWorld : IDisposable
{
    private protected readonly FrontEndWorld world = new();
    private readonly string folder = Directory.CreateTempSubdirectory("ferrox-watch-").FullName;
    protected readonly MatchRecorder recorder;

    protected WatchReplayWorld()
    {
        recorder = new MatchRecorder(world.Host.Engine, folder);
    }

    public void Dispose()
    {
        recorder.Dispose();
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // A crowded match played at the keys until the tank is destroyed: the death comes from the game itself, so the
    // recording holds everything that led to it. The button is usable once the recording is complete.
    protected Button LoseAMatch(long pauseAfter = -1, long pauseTicks = 0)
    {
        world.Press("MainPage/CrowdedArena");
        Assert.True(world.WaitForMatch());
        // The window turns W A S D (or a gamepad's stick) into the drive direction of the tick's input.
        System.Numerics.Vector2[] drives = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-0.6f, 0.8f)];
        HeadlessHost host = world.Host;
        long start = host.Engine.TickCount;
        if (pauseAfter >= 0)
        {
            // The pause key, then as long again with the game paused (game time stands still), then the key again.
            host.RunFor(pauseAfter * host.Engine.TickLength);
            host.Input.Press(Key.P);
            host.Step();
            host.Input.Release(Key.P);
            Assert.True(host.Engine.Paused, "the match did not pause");
            for (long i = 1; i < pauseTicks; i++) host.Step();
            host.Input.Press(Key.P);
            host.Step();
            host.Input.Release(Key.P);
            Assert.False(host.Engine.Paused, "the match did not resume");
        }

        bool lost = host.RunUntil(() =>
        {
            long t = host.Engine.TickCount;
            if (t % 40 == 0) host.Input.Drive = drives[t / 40 % 4];

            if (t % 9 == 0) host.Input.Press(Key.Space);
            if (t % 9 == 5) host.Input.Release(Key.Space);
            return world.Ui.currentPage == UIHandler.GameOverPage;
        }, 600.0);
        Assert.True(lost, "the tank was not destroyed in 10 minutes");
        host.Input.Drive = System.Numerics.Vector2.Zero;
        host.Input.Release(Key.Space);
        Button watch = world.Object("UIHandler/Canvas/GameOverPage/WatchReplay").GetComponent<Button>()!;
        host.Step();
        Assert.True(watch.interactable, "no recording of the match to watch");
        Assert.Equal(ReplayButton.Caption, MenuWidgets.CaptionOf(watch).text);
        return watch;
    }

    protected static GameObject In(Engine replay, string path)
    {
        string[] parts = path.Split('/', 2);
        GameObject root = replay.Scene.Roots.Single(r => r.name == parts[0]);
        return root.FindChild(parts[1]) ?? throw new InvalidOperationException("no object at " + path);
    }

    protected static Label Label(Engine replay, string path) => In(replay, path).GetComponent<Label>()!;

    protected static ReplayViewer Viewer(Engine replay) =>
        replay.Scene.Roots.Single(r => r.name == "ReplayViewer").GetComponent<ReplayViewer>()!;
}
