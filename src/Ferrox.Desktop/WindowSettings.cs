using Ferrox.Frontend;
using Ferrox.Platform.Logging;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Applies the player's window settings to the raylib window: the size and place it opens at (remembered from the last
/// run; a place off every screen is centred), the window mode (windowed, exclusive fullscreen, borderless), and vsync.
/// A change made on the settings page, or with F11 / Alt+Enter, is applied at the next frame. The windowed size and
/// place are remembered when the window leaves windowed mode and at exit. Command-line options win over the stored
/// settings for that run (<c>--window-size</c>, <c>--fullscreen</c>, <c>--windowed</c>) without changing them.
/// </summary>
internal sealed class WindowSettings(GameSettings settings, DesktopOptions options)
{
    private WindowMode _applied = WindowMode.Windowed;
    private bool _vsync;
    private bool _changed;

    public GameSettings Settings => settings;

    /// <summary>The size the window opens at.</summary>
    public (int Width, int Height) OpeningSize => options.WindowSize ?? settings.WindowSize;

    /// <summary>The flags to open the window with.</summary>
    public ConfigFlags OpeningFlags => ConfigFlags.ResizableWindow | (settings.Vsync ? ConfigFlags.VSyncHint : 0);

    /// <summary>Called once the window is open and fitted: its remembered place, then its mode.</summary>
    public void AfterOpen()
    {
        _vsync = settings.Vsync;
        (int w, int h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.WindowSize is null && settings.WindowPosition is not null && WindowPlacement.Place(settings.WindowPosition, w, h, Monitors()) is (int x, int y))
        {
            Raylib.SetWindowPosition(x, y);
        }

        WindowMode mode = options.Fullscreen switch
        {
            true => WindowMode.Borderless,
            false => WindowMode.Windowed,
            null => settings.WindowMode,
        };
        Enter(mode);
        settings.Changed += () => _changed = true;
    }

    /// <summary>F11 or Alt+Enter: windowed goes to borderless, any other mode back to windowed (and it is kept).</summary>
    public void Toggle() => settings.WindowMode = _applied == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>Applies what changed since the last frame; true when the window mode or vsync changed (pacing is measured again).</summary>
    public bool ApplyChanges()
    {
        if (!_changed) return false;
        _changed = false;
        bool any = false;
        if (settings.WindowMode != _applied)
        {
            Leave();
            Enter(settings.WindowMode);
            any = true;
        }

        if (settings.Vsync != _vsync)
        {
            _vsync = settings.Vsync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Log.Info("Vsync " + (_vsync ? "on" : "off"));
            any = true;
        }

        return any;
    }

    /// <summary>Remembers the windowed size and place (called at exit, and before leaving windowed mode).</summary>
    public void Remember()
    {
        if (_applied != WindowMode.Windowed || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        System.Numerics.Vector2 pos = Raylib.GetWindowPosition();
        settings.RememberWindow((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Enter(WindowMode mode)
    {
        if (mode == WindowMode.Fullscreen)
        {
            Remember();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else if (mode == WindowMode.Borderless)
        {
            Remember();
            Raylib.ToggleBorderlessWindowed();
        }

        if (mode != _applied || mode != WindowMode.Windowed) Log.Info("Window mode: " + mode);
        _applied = mode;
    }

    private void Leave()
    {
        if (_applied == WindowMode.Fullscreen && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            (int w, int h) = settings.WindowSize;
            Raylib.SetWindowSize(w, h);
            if (WindowPlacement.Place(settings.WindowPosition, w, h, Monitors()) is (int x, int y)) Raylib.SetWindowPosition(x, y);
        }
        else if (_applied == WindowMode.Borderless && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _applied = WindowMode.Windowed;
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }
}
