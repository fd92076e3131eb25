using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;
using Ferrox.Replay;

namespace Ferrox.Desktop;

/// <summary>
/// Sets the window's match kind and scripted player, registers the scenes and opens the first one: the game's, or the
/// renderer's demo scene with <c>--demo</c>. The window does it on a worker while it opens (<see cref="Begin"/>).
/// </summary>
internal static class GameEntry
{
    /// <summary>
    /// Ticks run before the first frame at most: the first scene's, which goes on to the game scene when no catalogue is
    /// to be fetched, and the game scene's first, which opens its page. So the first frame drawn shows the main page.
    /// </summary>
    public const int TicksBeforeFirstFrame = 2;

    /// <summary>
    /// Makes the window's engine and the recorder of its matches, opens the first scene and runs the ticks up to the
    /// first page (<see cref="TicksBeforeFirstFrame"/>), on a worker: the scenes are built while the main thread opens
    /// the window, the audio device and the font. The caller touches neither the preference store nor the engine
    /// until the task is done. <paramref name="windowSize"/> is the size the window opens at (the pages are laid out
    /// for it); <paramref name="sounds"/> is the game's sound set, made later. A thread of its own, not the thread
    /// pool's: the pool is busy painting the pictures the scenes ask for, and this must not queue behind them.
    /// </summary>
    public static Task<StartedGame> Begin(DesktopOptions options, string dataFolder, GameSettings settings, (int Width, int Height) windowSize,
        Task<SoundSet> sounds)
    {
        var done = new TaskCompletionSource<StartedGame>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Open(options, dataFolder, settings, windowSize, sounds));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }) { IsBackground = true, Name = "Game start" };
        thread.Start();
        return done.Task;
    }

    private static StartedGame Open(DesktopOptions options, string dataFolder, GameSettings settings, (int Width, int Height) windowSize,
        Task<SoundSet> sounds)
    {
        var engine = new Engine(seed: options.Seed);
        var recorder = new MatchRecorder(engine, MatchRecorder.FolderIn(dataFolder));
        try
        {
            engine.ScreenCanvasSize = UILayout.CanvasSizeFor(windowSize.Width, windowSize.Height);
            GameSettingsKeeper.Ensure(settings);
            Start(options, sounds);
            if (options.ReplayPath is string replay) WatchAtStart(engine, replay);
            // A replay shown first, a catalogue being fetched or the demo scene stop here and go on in the loop.
            for (int i = 0; i < TicksBeforeFirstFrame && !engine.QuitRequested && ReferenceEquals(engine.Showing(), engine)
                 && UIHandler.Instance is not { currentPage: >= 0 }; i++)
            {
                engine.Tick();
            }

            return new StartedGame(engine, recorder);
        }
        catch
        {
            recorder.Dispose();
            throw;
        }
    }

    /// <summary>Opens the first scene; <paramref name="sounds"/> is the game's sound set while it is made on a worker (the game scene does not wait for it).</summary>
    public static void Start(DesktopOptions options, Task<SoundSet>? sounds = null)
    {
        GameManager.isOnline = options.Online;
        Autopilot.Enabled = options.Autoplay;
        Autopilot.RestartAfterDeath = options.Autoplay;
        JoinRun.Ask(options);
        if (options.Demo)
        {
            DemoScene.Register();
            SceneManager.LoadScene(DemoScene.BuildIndex);
            return;
        }

        Ferrox.Net.LanSettings.Current.Use(options.LanBroadcast);
        Game.RegisterScenes(CatalogSetting.Resolve(options), StoreSetting.Resolve(options), sounds);
        SceneManager.LoadScene(Game.FirstScene);
    }

    // --replay FILE in the window: the recording shows first, with the game waiting on its main page behind it. The file
    // was checked before the window opened; one that fails now is logged and the game simply starts.
    private static void WatchAtStart(Engine engine, string path)
    {
        if (!MatchRecording.TryLoad(path, out MatchRecording? recording, out string problem))
        {
            Log.Error(problem);
            return;
        }

        ReplayTheater.Watch(engine, recording, PrintSummary);
    }

    // The line a finished replay prints, as the headless replay does.
    private static void PrintSummary(ReplaySession session)
    {
        Console.Out.WriteLine(ReplayTheater.SummaryOf(session));
    }
}
