using System.Diagnostics;
using Ferrox.Platform;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// The window and its loop. Each drawn frame: read the devices, run the whole 60 Hz ticks that real time has covered
/// (at most five; the rest is dropped), then draw the world through the camera, the world canvases, and the screen
/// canvases by sorting order, and bring the audio in line. Vsync paces the frames. While the window has lost the
/// focus the game does not tick (scripted runs with a screenshot or a timed quit never pause). F11 and Alt+Enter
/// switch between a window and fullscreen.
/// </summary>
internal sealed class DesktopHost(DesktopOptions options)
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    private readonly SceneSnapshot _snapshot = new();
    private readonly List<Canvas> _screenCanvases = [];
    private readonly List<Canvas> _worldCanvases = [];
    private readonly InputMapper _input = new();

    /// <summary>Runs until the window closes or a scripted end comes; the process exit code.</summary>
    public int Run()
    {
        if (DisplayProbe.Problem() is string problem)
        {
            Log.Error("The window cannot be opened: " + problem);
            return 1;
        }

        AlsaSilencer.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        (int width, int height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, "Ferrox");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            return 1;
        }

        Raylib.SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen == true) Raylib.ToggleBorderlessWindowed();

        var audio = new AudioPlayer();
        audio.Open();
        var atlas = new TextureAtlas();
        var text = new TextRenderer();
        Log.Info("Text: " + (text.FontPath ?? "raylib's built-in font"));
        try
        {
            return Loop(atlas, text, audio);
        }
        finally
        {
            text.Dispose();
            atlas.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int Loop(TextureAtlas atlas, TextRenderer text, AudioPlayer audio)
    {
        var engine = new Engine();
        if (options.Seed is int seed) Rng.Seed(seed);
        GameEntry.Start(options);

        var clock = new FixedStepClock(engine.TickLength);
        var world = new WorldDrawer(atlas);
        var ui = new UIDrawer(atlas, text);
        var real = Stopwatch.StartNew();
        double last = 0;
        bool hadFocus = false;
        double? screenshotDue = options.ScreenshotDue;

        while (!Raylib.WindowShouldClose())
        {
            double now = real.Elapsed.TotalSeconds;
            double elapsed = now - last;
            last = now;

            bool swallowEnter = ToggleFullscreenKeys();
            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            // Lost focus pauses; a window that never had it (a display without a window manager) runs on.
            bool paused = hadFocus && !focused && !options.Scripted;

            int width = Math.Max(1, Raylib.GetScreenWidth());
            int height = Math.Max(1, Raylib.GetScreenHeight());
            UILayout.ScreenCanvasSize = UILayout.CanvasSizeFor(width, height);
            _input.Poll(engine.InputState, width, height, swallowEnter);

            int ticks;
            if (paused)
            {
                clock.Reset();
                _input.Discard(engine.InputState);
                ticks = 0;
            }
            else
            {
                ticks = clock.Advance(elapsed);
            }

            for (int i = 0; i < ticks; i++)
            {
                foreach (Joystick j in _snapshot.Joysticks) j.ExternalDirection = _input.Direction;
                engine.Tick();
                _input.TickRan();
            }

            _snapshot.Collect(engine.Scene);
            foreach (Joystick j in _snapshot.Joysticks) j.ExternalDirection = _input.Direction;
            UILayout.CollectCanvases(engine.Scene, _screenCanvases, _worldCanvases);
            audio.Update(_snapshot.AudioSources, engine.Now, paused);
            text.AddMissingGlyphs();
            ui.Clock = now;

            bool shoot = screenshotDue is double due && engine.Now >= due - 1e-9;
            Raylib.BeginDrawing();
            Draw(world, ui, width, height);
            if (paused) DrawPaused(atlas, text, width, height);
            atlas.FinishUploads();
            int? exit = null;
            if (shoot)
            {
                exit = Screenshot.Save(options.ScreenshotPath!) ? 0 : 1;
            }

            Raylib.EndDrawing();
            if (exit is int code) return code;
            if (options.QuitAfter is double quit && engine.Now >= quit - 1e-9) return 0;
        }

        return 0;
    }

    private void Draw(WorldDrawer world, UIDrawer ui, int width, int height)
    {
        Camera? cam = Camera.main;
        Raylib.ClearBackground(Colors.ToRaylib(cam is not null && cam.isActiveAndEnabled ? cam.backgroundColor : Ferrox.Platform.Color.FromHex(0x202830)));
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

    /// <summary>F11 or Alt+Enter: window ↔ fullscreen. True when Enter went to the window, not to the game.</summary>
    private static bool ToggleFullscreenKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) Raylib.ToggleBorderlessWindowed();
        return alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
    }
}
