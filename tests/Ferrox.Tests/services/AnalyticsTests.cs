using Ferrox.Platform;
using Ferrox.Platform.Analytics;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Services;

/// <summary>
/// The local play counters: nothing stored before collection is switched on (from a worker thread), then the launch,
/// the matches by kind and the challenge level reached, once per run.
/// </summary>
public sealed class AnalyticsTests
{
    [Fact]
    public void Counts_wait_for_collection_and_are_stored_on_the_main_thread_once_it_is_on()
    {
        using var game = new FreshGame();
        var sdk = new LocalAnalytics();
        sdk.Count("launches");
        sdk.CountMax("level", 3);
        sdk.CountMax("level", 2);
        Assert.False(Prefs.HasKey("analytics.launches"));

        Task.Run(() => sdk.SetAnalyticsCollectionEnabled(true)).Wait();
        Assert.False(Prefs.HasKey("analytics.launches"));
        game.Host.Step();
        Assert.Equal(1, LocalAnalytics.Stored("launches"));
        Assert.Equal(3, LocalAnalytics.Stored("level"));

        sdk.Count("launches");
        sdk.CountMax("level", 1);
        Assert.Equal(2, LocalAnalytics.Stored("launches"));
        Assert.Equal(3, LocalAnalytics.Stored("level"));

        sdk.SetAnalyticsCollectionEnabled(false);
        sdk.Count("launches");
        game.Host.Step();
        sdk.SetAnalyticsCollectionEnabled(true);
        game.Host.Step();
        Assert.Equal(2, LocalAnalytics.Stored("launches"));
    }

    // One launch however many reloads; each match counted under its kind.
    [Fact]
    public void The_game_counts_its_launch_once_and_each_match_by_kind()
    {
        using var world = new FrontEndWorld();
        // Collection is switched on from a worker thread once the dependency check ends, which on a loaded machine may
        // take longer in real time than a few game seconds of ticks: tick, with a pause, until it reached the main thread.
        for (int i = 0; i < 2000 && LocalAnalytics.Stored(AnalyticsInit.LaunchesCounter) != 1; i++)
        {
            world.Host.Step();
            Thread.Sleep(2);
        }

        Assert.Equal(1, LocalAnalytics.Stored(AnalyticsInit.LaunchesCounter));

        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.Host.Step();
        world.LoseMatch();
        world.RetryAndReload();
        world.Press("MainPage/CrowdedArena");
        Assert.True(world.WaitForMatch());
        world.Host.Step();

        Assert.Equal(1, LocalAnalytics.Stored(AnalyticsInit.ClassicMatches));
        Assert.Equal(1, LocalAnalytics.Stored(AnalyticsInit.CrowdedMatches));
        Assert.Equal(1, LocalAnalytics.Stored(AnalyticsInit.LaunchesCounter));
        Assert.Single(world.Host.Engine.Scene.Roots, r => r.name == "StartServices");
    }
}
