using System.Diagnostics;
using System.Globalization;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Replay;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// The window and its loop. Each drawn frame: read the devices, run the whole 60 Hz ticks that real time has covered
/// (at most five; the rest is dropped), then draw the world through the camera, the world canvases, and the screen
/// canvases by sorting order, and bring the audio in line. Frames are capped by the settings' frame cap (the
/// monitor's refresh rate by default, <see cref="FramePacing"/>), vsync or not. A window larger than the monitor is
/// fitted to it. While the window has lost the focus the game does not tick (scripted runs with a screenshot or a
/// timed quit never pause). F11 and Alt+Enter switch between a window and fullscreen; the player's window settings
/// are applied by <see cref="WindowSettings"/>. F3 switches the frame statistics overlay, F12 saves a screenshot into
/// the data folder's screenshots folder (raylib's own F12 file is stopped by <see cref="ScreenshotKeyHook"/>), and
/// <c>--stats</c> prints the statistics line at exit. The game may ask to close
/// (<see cref="Engine.RequestQuit"/>): the loop then ends with exit code 0.
/// </summary>
internal sealed class DesktopHost(DesktopOptions options, string dataFolder)
{
    private readonly SceneSnapshot _snapshot = new();
    private readonly List<Canvas> _screenCanvases = [];
    private readonly List<Canvas> _worldCanvases = [];
    private readonly InputMapper _input = new();
    private readonly FramePacing _pacing = new();
    private readonly ColdStart _coldStart = new() { GameSceneDrawn = WindowIcon.Set };
    private bool _hadFocus;
    private bool _pageShown;
    private WindowSettings _window = null!;
    private FrameStats _stats = new(1.0 / FramePacing.DefaultRefreshRate);
    private ScreenshotKeyHook? _f12;
    private Engine? _shown;
    private readonly HeapTrim _trim = new();
    private MemoryReport _memory = new(false);
    private double _shownFrom;

    /// <summary>Runs until the window closes or a scripted end comes; the process exit code.</summary>
    public int Run()
    {
        if (DisplayProbe.Unset() is string unset)
        {
            Log.Error("The window cannot be opened: " + unset);
            return 1;
        }

        NativeHeap.LimitArenas();
        _window = new WindowSettings(GameSettings.Load(Prefs.Store), options);
        _memory = new MemoryReport(options.MemoryReport);
        (int width, int height) = _window.OpeningSize;
        // The game's first scenes are built on a thread of their own while this one probes the display and opens the
        // window (some hundreds of milliseconds in the window system and OpenGL), and the pictures they show are
        // painted on the pool meanwhile; until the start is done nothing here touches the store or the engine.
        Task<StartedGame> game = GameEntry.Begin(options, dataFolder, _window.Settings, (width, height), _coldStart.Sounds);
        _ = _trim.CollectAfter(StartWarmUp.Begin(_trim.CollectNow));
        if (DisplayProbe.Problem() is string problem)
        {
            // The start is let finish first, so the reason is the last thing said.
            Abandon(game);
            Log.Error("The window cannot be opened: " + problem);
            return 1;
        }

        AlsaSilencer.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(_window.OpeningFlags);
        Raylib.InitWindow(width, height, "Ferrox");
        if (!Raylib.IsWindowReady())
        {
            Abandon(game);
            Log.Error("The window could not be opened (no display?)");
            return 1;
        }

        Raylib.SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToMonitor(width, height);
        _input.Attach();
        _f12 = ScreenshotKeyHook.Install();
        _stats = new FrameStats(1.0 / FramePacing.RefreshOrDefault(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
        _window.Settings.Changed += _pacing.Invalidate;

        var audio = new AudioPlayer();
        audio.Open();
        var atlas = new TextureAtlas();
        var text = new TextRenderer();
        Log.Info("Text: " + (text.FontPath ?? "raylib's built-in font"));
        try
        {
            StartedGame started = game.GetAwaiter().GetResult();
            // After the worker: entering a stored fullscreen mode remembers the window's place in the store.
            _window.AfterOpen();
            try
            {
                return Loop(started, atlas, text, audio);
            }
            finally
            {
                JoinRun.Leave(started.Engine);
            }
        }
        finally
        {
            text.Dispose();
            atlas.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    // The window did not open: the game's start is let finish (it writes to the store) and its recorder closed.
    private static void Abandon(Task<StartedGame> game)
    {
        try
        {
            game.GetAwaiter().GetResult().Recorder.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("The game's start failed as well: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private int Loop(StartedGame started, TextureAtlas atlas, TextRenderer text, AudioPlayer audio)
    {
        Engine engine = started.Engine;
        engine.MakeCurrent();
        using MatchRecorder recorder = started.Recorder;

        var run = new RunParts(engine, new FixedStepClock(engine.TickLength), new WorldDrawer(atlas), new UIDrawer(atlas, text), atlas, text, audio);
        var real = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                double now = real.Elapsed.TotalSeconds;
                double elapsed = now - last;
                last = now;
                frames++;
                if (Frame(run, now, elapsed) is int code) return code;
            }

            return 0;
        }
        finally
        {
            // Once per run, so a timed run shows the frame rate it had (the cap, or vsync, at work).
            _window.Remember();
            if (options.Stats)
            {
                Console.Out.WriteLine(_stats.Summary());
                Log.Info("Frame statistics: " + _stats.Summary());
            }

            double seconds = real.Elapsed.TotalSeconds;
            Log.Info("Drew " + frames + " frames in " + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s ("
                + (seconds > 0 ? frames / seconds : 0).ToString("0", CultureInfo.InvariantCulture) + " per second)");
        }
    }

    /// <summary>What every frame works with, made once per run.</summary>
    private sealed record RunParts(Engine Engine, FixedStepClock Clock, WorldDrawer World, UIDrawer Ui, TextureAtlas Atlas, TextRenderer Text, AudioPlayer Audio);

    /// <summary>One drawn frame; the exit code when the loop is to end, else null.</summary>
    private int? Frame(RunParts run, double now, double elapsed)
    {
        // A replay watched from the game-over page is a guest engine shown in place of the game's until it leaves.
        Engine engine = run.Engine.Showing();
        engine.MakeCurrent();
        _input.BeginFrame();
        if (!ReferenceEquals(engine, _shown))
        {
            _shown = engine;
            // Timed screenshots and quits count a guest's own time from when it showed.
            _shownFrom = ReferenceEquals(engine, run.Engine) ? 0 : engine.Now;
            run.Clock.Reset();
            _input.Discard(engine.InputState);
        }

        bool swallowEnter = ToggleFullscreenKeys(out bool toggled);
        if (toggled) _window.Toggle();
        // Each press of F3 switches the overlay, however short (two within one frame switch it back).
        if (_input.Presses(KeyboardKey.F3) % 2 == 1) _window.Settings.ShowFrameStats = !_window.Settings.ShowFrameStats;
        if (_window.ApplyChanges()) _pacing.Invalidate();
        ApplyFrameCap();
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        // Lost focus pauses; a window that never had it (a display without a window manager) runs on, and so does a
        // networked match, hosted (the people in it play on) or joined (the server plays on).
        bool paused = _hadFocus && !focused && !options.Scripted && !ClientMatchPages.GoesOn(UIHandler.Instance);

        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        // A replay keeps the layout size it was recorded in, so its recorded pointer hits the same widgets.
        if (ReferenceEquals(engine, run.Engine)) engine.ScreenCanvasSize = UILayout.CanvasSizeFor(width, height);
        _input.Bindings = _window.Settings.Bindings;
        _input.Scheme = _window.Settings.Controls;
        bool matchPage = _snapshot.Joysticks.Exists(j => j.isActiveAndEnabled);
        _input.Poll(engine.InputState, width, height, swallowEnter, matchPage, TankOnScreen(run.World, width, height));

        int ticks;
        if (paused)
        {
            run.Clock.Reset();
            _input.Discard(engine.InputState);
            ticks = 0;
        }
        else
        {
            ticks = run.Clock.Advance(elapsed) * engine.TicksPerStep;
        }

        long tickStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < ticks && !engine.QuitRequested; i++)
        {
            engine.Tick();
        }

        // A replay plays the time its match spent paused at once.
        if (!paused) ticks += ReplayHold.SkipPauses(engine);

        _stats.Add(elapsed, Stopwatch.GetElapsedTime(tickStart).TotalSeconds, ticks);

        ShowAskedPage();
        _snapshot.Collect(engine.Scene);
        UILayout.CollectCanvases(engine.Scene, _screenCanvases, _worldCanvases);
        run.Audio.Update(_snapshot.AudioSources, engine.Now, paused);
        run.Text.AddMissingGlyphs();
        run.Ui.Clock = now;

        double shownTime = engine.Now - _shownFrom;
        bool shoot = options.ScreenshotDue is double due && shownTime >= due - 1e-9;
        Raylib.BeginDrawing();
        Draw(run.World, run.Ui, width, height);
        if (paused) DrawPaused(run.Atlas, run.Text, width, height);
        if (_window.Settings.ShowFrameStats) DrawStats(run.Atlas, run.Text, height);
        run.Atlas.FinishUploads();
        int? exit = null;
        if (_f12?.TakePresses() > 0) SavePlayerScreenshot();
        if (shoot)
        {
            exit = Screenshot.Save(options.ScreenshotPath!, dataFolder) ? 0 : 1;
        }

        Raylib.EndDrawing();
        _coldStart.AfterFrame();
        _trim.AfterFrame(run.Engine, matchPage, GameSounds.SharedIsMade);
        _memory.AfterFrame(run.Atlas);
        if (exit is int code) return code;
        if (run.Engine.QuitRequested)
        {
            Log.Info("The game asked to quit");
            return 0;
        }

        if (options.QuitAfter is double quit && shownTime >= quit - 1e-9) return 0;
        return null;
    }

    /// <summary>The player's tank in window pixels through the camera as last drawn (the mouse aims from it), or null.</summary>
    private static System.Numerics.Vector2? TankOnScreen(WorldDrawer world, int width, int height)
    {
        Player? p = Player.Instance;
        if (p is null || !GameObject.Exists(p.gameObject) || !p.gameObject.activeInHierarchy) return null;
        return world.CameraFor(width, height) is Camera2D camera ? AimReader.ScreenOf(p.transform.position, camera) : null;
    }

    /// <summary>F12: the window as a PNG in the data folder's screenshots folder, named by the local time.</summary>
    private void SavePlayerScreenshot()
    {
        string name = "ferrox-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        Screenshot.Save(Path.Combine(dataFolder, "screenshots", name), dataFolder);
    }

    /// <summary>The frame statistics overlay in the bottom-left corner (<see cref="StatsOverlay"/>): frames per second, tick time, frame time.</summary>
    private void DrawStats(TextureAtlas atlas, TextRenderer text, int height)
    {
        string line = _stats.OverlayText();
        float size = StatsOverlay.TextSize(height);
        (float x, float y, float w, float h) = StatsOverlay.Box(height, text.Measure(line, size).X);
        TextureRegion white = atlas.WhiteTexel;
        Raylib.DrawTexturePro(white.Texture, white.Source, new Rectangle(x, y, w, h), System.Numerics.Vector2.Zero, 0f,
            new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)170));
        text.Draw(line, new System.Numerics.Vector2(x + StatsOverlay.Padding, y + 5f), size, new Raylib_cs.Color((byte)140, (byte)255, (byte)140, (byte)255));
    }

    /// <summary>The frame cap of the settings, set at start and again when the settings or the monitor change.</summary>
    private void ApplyFrameCap()
    {
        if (!_pacing.Due) return;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (_pacing.Next(_window.Settings.FrameCap, refresh) is not int cap) return;
        Raylib.SetTargetFPS(cap);
        _stats.FrameInterval = FramePacing.IntervalFor(cap, refresh);
        Log.Info(cap > 0 ? "Frames are capped at " + cap + " per second" : "Frames are not capped");
    }

    // --page: once the game scene has opened its own first page, the page asked for replaces it (for looking at it).
    private void ShowAskedPage()
    {
        if (_pageShown || options.Page is not int page || UIHandler.Instance is not { currentPage: >= 0 } ui) return;
        _pageShown = true;
        ui.ShowPage(page);
        Log.Info("Showing page " + page);
    }

    /// <summary>A window larger than the monitor it opened on is made to fit and centred on it (logged once).</summary>
    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        (int w, int h) = WindowFit.Fit(width, height, mw, mh);
        if (w == width && h == height) return;
        Raylib.SetWindowSize(w, h);
        System.Numerics.Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        Log.Info("The window of " + width + "x" + height + " does not fit the " + mw + "x" + mh + " screen: it opens at " + w + "x" + h);
    }

    private void Draw(WorldDrawer world, UIDrawer ui, int width, int height)
    {
        Camera? cam = Camera.main;
        Raylib.ClearBackground(Colors.ToRaylib(cam is not null && cam.isActiveAndEnabled ? cam.backgroundColor : Ferrox.Platform.Rendering.Color.FromHex(0x202830)));
        if (world.CameraFor(width, height) is Camera2D camera)
        {
            Raylib.BeginMode2D(camera);
            world.Draw(_snapshot.World);
            foreach (Canvas c in _worldCanvases) ui.Draw(c, CanvasMapping.ForWorld(c));
            Raylib.EndMode2D();
        }

        CanvasMapping screen = CanvasMapping.ForScreen(width, height);
        foreach (Canvas c in _screenCanvases) ui.Draw(c, screen);
    }

    /// <summary>The frozen game under a dark veil, with a word saying why.</summary>
    private static void DrawPaused(TextureAtlas atlas, TextRenderer text, int width, int height)
    {
        TextureRegion white = atlas.WhiteTexel;
        Raylib.DrawTexturePro(white.Texture, white.Source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)110));
        float size = height * 0.08f;
        const string word = "Paused";
        float w = text.Measure(word, size).X;
        text.Draw(word, new System.Numerics.Vector2((width - w) * 0.5f, (height - size) * 0.5f), size, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)230));
    }

    /// <summary>F11 or Alt+Enter: window ↔ fullscreen (applied by <see cref="WindowSettings"/>). True when Enter went to the window, not to the game.</summary>
    private bool ToggleFullscreenKeys(out bool toggled)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (_input.Presses(KeyboardKey.Enter) + _input.Presses(KeyboardKey.KpEnter)) % 2 == 1;
        toggled = (_input.Presses(KeyboardKey.F11) % 2 == 1) ^ altEnter;
        return alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
    }
}
