/*
 * Checks when HeapTrim makes its full garbage collections: once for a scene load, after the scene
 * has settled with no match showing and the start done, and once when the start's painting task
 * ends. Run steps the host and calls AfterFrame after each tick, as a frame loop would, and the
 * tests read trim.Collections between runs. The scene tests register the game's scenes before
 * loading the arena.
 */
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests;

public sealed class HeapTrimTests
{
    // Steps the host for a number of game seconds, offering the trim a collection after every tick.
    private static void Run(HeadlessHost host, HeapTrim trim, double seconds, bool matchShowing, bool startDone = true)
    {
        // 60 ticks a second matches FreshGame's default tick length of 1/60, so 0.5 s is 30 ticks.
        int ticks = (int)Math.Round(seconds * 60);
        for (int i = 0; i < ticks; i++)
        {
            host.Step();
            trim.AfterFrame(host.Engine, matchShowing, startDone);
        }
    }

    [Fact]
    public void One_full_collection_per_scene_load_once_it_settled_with_no_match_on_screen()
    {
        using var game = new FreshGame(seed: 4);
        HeadlessHost host = game.Host;
        Game.RegisterScenes();
        host.LoadScene(ArenaScene.BuildIndex);
        var trim = new HeapTrim();
        int fullBefore = GC.CollectionCount(GC.MaxGeneration);

        // Each of these three runs lacks one condition: the first stops half a second short of
        // settling, the second has a match showing, the third a start not yet done. None may
        // collect.
        Run(host, trim, HeapTrim.SettleSeconds - 0.5, matchShowing: false);
        Assert.Equal(0, trim.Collections);
        Run(host, trim, 1.0, matchShowing: true);
        Assert.Equal(0, trim.Collections);
        Run(host, trim, 0.5, matchShowing: false, startDone: false);
        Assert.Equal(0, trim.Collections);

        Run(host, trim, 0.5, matchShowing: false);
        Assert.Equal(1, trim.Collections);
        // The runtime's count covers the whole process, so other code can raise it too: it is only
        // compared as greater, while the exact number comes from trim.Collections.
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > fullBefore);
        // Without another load, ten more seconds must not bring a second collection.
        Run(host, trim, 10.0, matchShowing: false);
        Assert.Equal(1, trim.Collections);

        // Each reload: one more, after it has settled.
        for (int reload = 1; reload <= 3; reload++)
        {
            SceneManager.ReloadActiveScene();
            Run(host, trim, HeapTrim.SettleSeconds - 0.5, matchShowing: false);
            // The first load's collection plus one for each earlier reload: on the second reload 2
            // is expected here, and 3 once it has settled.
            Assert.Equal(reload, trim.Collections);
            Run(host, trim, 1.0, matchShowing: false);
            Assert.Equal(reload + 1, trim.Collections);
        }
    }

    [Fact]
    public void The_trim_keeps_no_scene_it_collected_after_alive_through_the_next_match()
    {
        using var game = new FreshGame(seed: 4);
        HeadlessHost host = game.Host;
        Game.RegisterScenes();
        host.LoadScene(ArenaScene.BuildIndex);
        var trim = new HeapTrim();
        Run(host, trim, 1.0, matchShowing: false);
        Assert.Equal(1, trim.Collections);

        // The next load shows a match at once, so no collection follows it for the whole match.
        WeakReference before = Before(host);
        // While the match shows the trim does not collect, so a reference it kept to the old scene
        // would not be dropped by a later collection of its own.
        Run(host, trim, 2.0, matchShowing: true);
        Assert.Equal(1, trim.Collections);
        // Two passes: objects with finalizers outlive the first, together with what they
        // reference, and can go in the second once the finalizers have run.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        Assert.False(before.IsAlive, "the previous scene's page controller is still held");
    }

    // Reloads the scene and gives a weak hold on the page controller it replaced (made here, so no local of the test
    // keeps it).
    private static WeakReference Before(HeadlessHost host)
    {
        // Taken before the reload, because the controller being replaced is the one to watch.
        var old = new WeakReference(UIHandler.Instance ?? throw new InvalidOperationException("no page controller"));
        SceneManager.ReloadActiveScene();
        host.Step();
        return old;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_start_collects_once_when_its_painting_has_ended(bool paintingFailed)
    {
        var trim = new HeapTrim();
        var painting = new TaskCompletionSource();
        Task collected = trim.CollectAfter(painting.Task);
        // Gives a collection that wrongly starts before the painting ends time to show itself.
        await Task.Delay(100);
        Assert.False(collected.IsCompleted);
        Assert.Equal(0, trim.Collections);

        // Read before the painting is ended, so the collection that follows falls after this
        // count.
        int fullBefore = GC.CollectionCount(GC.MaxGeneration);
        // A failed painting must still be followed by the collection, and its exception must not
        // come out of the awaited task, or the await below would throw.
        if (paintingFailed) painting.SetException(new InvalidOperationException("a picture failed"));
        else painting.SetResult();
        await collected.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, trim.Collections);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > fullBefore);
    }
}
