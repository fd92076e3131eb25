using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Replay;

namespace Ferrox.Desktop;

/// <summary>
/// <c>--headless</c>: no window, no audio. The scripted player plays match after match (after each death it presses
/// Retry on the game-over page) as fast as the machine ticks, until <c>--quit-after</c> seconds of game time (or until the game asks to
/// quit, <see cref="Engine.RequestQuit"/>); then one line on stdout:
/// <c>matches=N deaths=N kills=N exceptions=N max_opponent_gap_s=X duplicate_rows=N reloads=N hash=0x…</c>, the last
/// field the state hash at the end (two runs with one seed print the same). Every match is recorded into the data
/// folder's replays.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>Game seconds a headless run lasts without <c>--quit-after</c>: one full-length soak match.</summary>
    public const double DefaultSeconds = 180;

    /// <summary>Exit code 0 when nothing threw, 1 when the engine caught and logged an exception.</summary>
    public static int Run(DesktopOptions options, string dataFolder)
    {
        if (options.Join is not null) return JoinRun.RunHeadless(options, dataFolder);
        int seed = options.Seed ?? Environment.TickCount;
        double seconds = options.QuitAfter ?? DefaultSeconds;
        using var host = new HeadlessHost(1.0 / 60.0, seed, captureLog: false);
        Log.Info("Headless run: seed " + seed + ", " + seconds + " s of game time, " + (options.Online ? "online-styled" : "offline") + " matches");
        using var recorder = new MatchRecorder(host.Engine, MatchRecorder.FolderIn(dataFolder));
        using var driver = new MatchDriver(options.Online) { CatalogUrl = CatalogSetting.Resolve(options) };
        driver.Begin();
        HashTrace? trace = HashTrace.FromEnvironment();
        var trim = new HeapTrim();
        while (host.Now < seconds - 1e-9 && !host.Engine.QuitRequested)
        {
            host.Step();
            driver.AfterTick();
            trace?.AfterTick(host.Engine);
            // Nothing is on screen: a match may run on.
            trim.AfterFrame(host.Engine, matchShowing: false, startDone: true);
        }

        Console.Out.WriteLine(driver.Watch.Summary() + " hash=" + StateHash.Format(StateHash.Current()));
        return driver.Watch.Exceptions == 0 ? 0 : 1;
    }
}
