using System.Globalization;
using Ferrox.Content;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Services;

namespace Ferrox.Frontend;

/// <summary>
/// The player's settings: window mode, vsync, the frame cap, the window's last size and position, the two volumes,
/// sponsor cards between matches, the frame statistics overlay, the control scheme, the difficulty and the key
/// bindings. Loaded once from the preference store, each under a key of its own; every change is stored at once and
/// raised through <see cref="Changed"/> (the desktop host applies the window's settings from it; the game never
/// reaches the window itself). A stored value that makes no sense (a binding that names no key, a volume outside
/// 0..1, an unknown window mode) is replaced by its default, with one line in the log, and the default is stored so
/// the line is not written at every start.
/// </summary>
public sealed class GameSettings : IPlayerSettings
{
    public const string WindowModeKey = "settings.windowMode";
    public const string VsyncKey = "settings.vsync";
    public const string WindowWidthKey = "settings.windowWidth";
    public const string WindowHeightKey = "settings.windowHeight";
    public const string WindowXKey = "settings.windowX";
    public const string WindowYKey = "settings.windowY";
    public const string SponsorCardsKey = "settings.sponsorCards";
    public const string FrameStatsKey = "settings.frameStats";
    public const string ControlsKey = "settings.controls";
    public const string DifficultyKey = "settings.difficulty";
    public const string FrameCapKey = "settings.frameCap";

    /// <summary>The frame caps the settings page offers, in frames a second; <see cref="DisplayFrameCap"/> and <see cref="UnlimitedFrames"/> besides.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144];

    /// <summary><see cref="FrameCap"/> value: the monitor's refresh rate (60 when it is not known). The default.</summary>
    public const int DisplayFrameCap = 0;

    /// <summary><see cref="FrameCap"/> value: no cap.</summary>
    public const int UnlimitedFrames = -1;

    /// <summary>Prefix of the binding keys: "settings.key.DriveUp" holds the key's name, e.g. "W".</summary>
    public const string BindingKeyPrefix = "settings.key.";

    /// <summary>The window before the player has sized it, and the smallest one kept (smaller stored sizes are ignored).</summary>
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;
    public const int MaxWindowSide = 16384;

    /// <summary>Steps of the volume sliders.</summary>
    public const float VolumeStep = 0.1f;

    private readonly IPreferenceStore _store;
    private WindowMode _windowMode = WindowMode.Windowed;
    private bool _vsync = true;
    private bool _sponsorCards = true;
    private bool _frameStats;
    private ControlScheme _controls = ControlScheme.TwinStick;
    private Difficulty _difficulty = Difficulty.Standard;
    private int _frameCap = DisplayFrameCap;
    private float _musicVolume = SoundManager.DefaultMusicVolume;
    private float _effectsVolume = SoundManager.DefaultEffectsVolume;
    private bool _loading;

    private GameSettings(IPreferenceStore store)
    {
        _store = store;
        Bindings.Changed += () =>
        {
            if (_loading) return;
            SaveBindings();
            Changed?.Invoke();
        };
    }

    /// <summary>Raised after any setting changed (and was stored).</summary>
    public event Action? Changed;

    public KeyBindings Bindings { get; } = new();

    public WindowMode WindowMode
    {
        get => _windowMode;
        set => Set(ref _windowMode, value, () => Write(WindowModeKey, value.ToString()));
    }

    /// <summary>True to let the display pace the frames (the default).</summary>
    public bool Vsync
    {
        get => _vsync;
        set => Set(ref _vsync, value, () => WriteFlag(VsyncKey, value));
    }

    /// <summary>Sponsor cards between matches (the rewarded breaks the player asks for are never switched off).</summary>
    public bool SponsorCards
    {
        get => _sponsorCards;
        set => Set(ref _sponsorCards, value, () => WriteFlag(SponsorCardsKey, value));
    }

    /// <summary>The frame statistics overlay (F3 switches it too).</summary>
    public bool ShowFrameStats
    {
        get => _frameStats;
        set => Set(ref _frameStats, value, () => WriteFlag(FrameStatsKey, value));
    }

    /// <summary>How the player's tank is steered with keys, mouse and gamepad (the on-screen stick always steers the classic way).</summary>
    public ControlScheme Controls
    {
        get => _controls;
        set => Set(ref _controls, value, () => Write(ControlsKey, value.ToString()));
    }

    /// <summary>How hard the computer tanks fight (Standard on the first launch).</summary>
    public Difficulty Difficulty
    {
        get => _difficulty;
        set => Set(ref _difficulty, value, () => Write(DifficultyKey, value.ToString()));
    }

    /// <summary>
    /// The most frames drawn a second: one of <see cref="FrameCaps"/>, <see cref="DisplayFrameCap"/> (the monitor's
    /// refresh rate, the default) or <see cref="UnlimitedFrames"/>. Other values are not taken.
    /// </summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            if (!IsFrameCap(value)) return;
            Set(ref _frameCap, value, () => Write(FrameCapKey, value));
        }
    }

    /// <summary>True for a value <see cref="FrameCap"/> takes.</summary>
    public static bool IsFrameCap(int value) => value is DisplayFrameCap or UnlimitedFrames || Array.IndexOf(FrameCaps, value) >= 0;

    /// <summary>
    /// The music volume, 0..1, under the sound manager's own key. This is the one writer of the key: the sound manager's
    /// own <see cref="SoundManager.MusicVolume"/> forwards here, and a running sound manager hears the change through
    /// <see cref="Changed"/>.
    /// </summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => SetVolume(ref _musicVolume, value, SoundManager.MusicVolumeKey);
    }

    /// <summary>The effects volume, 0..1, as <see cref="MusicVolume"/>.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => SetVolume(ref _effectsVolume, value, SoundManager.EffectsVolumeKey);
    }

    /// <summary>The window's size in windowed mode, in pixels, as it was last left.</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (DefaultWindowWidth, DefaultWindowHeight);

    /// <summary>The window's top-left corner in desktop pixels as it was last left, or null to centre it.</summary>
    public (int X, int Y)? WindowPosition { get; private set; }

    /// <summary>Reads every setting from <paramref name="store"/>; bad values fall back to their defaults (one log line each).</summary>
    public static GameSettings Load(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var s = new GameSettings(store);
        s._loading = true;
        try
        {
            s.LoadAll();
        }
        finally
        {
            s._loading = false;
        }

        return s;
    }

    /// <summary>Remembers the window's size and position (windowed mode); called by the host when it changes and at exit.</summary>
    public void RememberWindow(int x, int y, int width, int height)
    {
        if (width < MinWindowWidth || height < MinWindowHeight || width > MaxWindowSide || height > MaxWindowSide) return;
        if (WindowSize == (width, height) && WindowPosition == (x, y)) return;
        WindowSize = (width, height);
        WindowPosition = (x, y);
        Write(WindowWidthKey, width);
        Write(WindowHeightKey, height);
        Write(WindowXKey, x);
        Write(WindowYKey, y);
    }

    /// <summary>Every choice of the settings page back to its default (the window's remembered place stays).</summary>
    public void RestoreDefaults()
    {
        _loading = true;
        try
        {
            WindowMode = WindowMode.Windowed;
            Vsync = true;
            SponsorCards = true;
            ShowFrameStats = false;
            Controls = ControlScheme.TwinStick;
            Difficulty = Difficulty.Standard;
            FrameCap = DisplayFrameCap;
            MusicVolume = SoundManager.DefaultMusicVolume;
            EffectsVolume = SoundManager.DefaultEffectsVolume;
            Bindings.ResetToDefaults();
            SaveBindings();
        }
        finally
        {
            _loading = false;
        }

        Log.Info("Settings restored to their defaults");
        Changed?.Invoke();
    }

    private void LoadAll()
    {
        string mode = _store.GetString(WindowModeKey, "");
        if (mode.Length > 0)
        {
            if (Enum.TryParse(mode, ignoreCase: false, out WindowMode m) && Enum.IsDefined(m) && !int.TryParse(mode, out _)) _windowMode = m;
            else Repair(WindowModeKey, "\"" + mode + "\" is not a window mode", () => Write(WindowModeKey, WindowMode.Windowed.ToString()));
        }

        _vsync = ReadFlag(VsyncKey, true);
        _sponsorCards = ReadFlag(SponsorCardsKey, true);
        _frameStats = ReadFlag(FrameStatsKey, false);
        _controls = ReadChoice(ControlsKey, ControlScheme.TwinStick);
        _difficulty = ReadChoice(DifficultyKey, Difficulty.Standard);
        if (_store.HasKey(FrameCapKey))
        {
            int cap = _store.GetInt(FrameCapKey, int.MinValue);
            if (IsFrameCap(cap)) _frameCap = cap;
            else Repair(FrameCapKey, cap + " is not a frame cap", () => Write(FrameCapKey, DisplayFrameCap));
        }
        _musicVolume = ReadVolume(SoundManager.MusicVolumeKey, SoundManager.DefaultMusicVolume);
        _effectsVolume = ReadVolume(SoundManager.EffectsVolumeKey, SoundManager.DefaultEffectsVolume);
        LoadWindow();
        LoadBindings();
    }

    private void LoadWindow()
    {
        if (!_store.HasKey(WindowWidthKey) && !_store.HasKey(WindowHeightKey)) return;
        int w = _store.GetInt(WindowWidthKey, -1);
        int h = _store.GetInt(WindowHeightKey, -1);
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide)
        {
            Repair(WindowWidthKey, "a window of " + w + "x" + h + " is not a usable size", () =>
            {
                _store.DeleteKey(WindowWidthKey);
                _store.DeleteKey(WindowHeightKey);
                _store.DeleteKey(WindowXKey);
                _store.DeleteKey(WindowYKey);
            });
            return;
        }

        WindowSize = (w, h);
        if (_store.HasKey(WindowXKey) && _store.HasKey(WindowYKey))
        {
            WindowPosition = (_store.GetInt(WindowXKey, 0), _store.GetInt(WindowYKey, 0));
        }
    }

    private void LoadBindings()
    {
        var keys = new Key[KeyBindings.Actions.Length];
        foreach (BoundAction a in KeyBindings.Actions)
        {
            string storeKey = BindingKeyPrefix + a;
            string name = _store.GetString(storeKey, "");
            keys[(int)a] = KeyBindings.DefaultKey(a);
            if (name.Length == 0) continue;
            if (Enum.TryParse(name, ignoreCase: false, out Key k) && !int.TryParse(name, out _) && KeyBindings.IsBindable(k))
            {
                keys[(int)a] = k;
                continue;
            }

            Repair(storeKey, "\"" + name + "\" names no key that can be bound", () => Write(storeKey, KeyBindings.DefaultKey(a).ToString()));
        }

        if (Bindings.TrySetAll(keys)) return;
        Log.Info("Settings: the stored key bindings give one key to two controls; every control is back on its default key");
        Bindings.ResetToDefaults();
        Guard(SaveBindings);
    }

    private bool ReadFlag(string key, bool fallback)
    {
        if (!_store.HasKey(key)) return fallback;
        int v = _store.GetInt(key, -1);
        if (v is 0 or 1) return v == 1;
        Repair(key, "the stored value is neither on (1) nor off (0)", () => WriteFlag(key, fallback));
        return fallback;
    }

    // A choice stored by its name ("TwinStick", "Hard"); a name that is no choice (or a bare number) gives the default.
    private T ReadChoice<T>(string key, T fallback) where T : struct, Enum
    {
        string name = _store.GetString(key, "");
        if (name.Length == 0) return fallback;
        if (Enum.TryParse(name, ignoreCase: false, out T v) && Enum.IsDefined(v) && !int.TryParse(name, out _)) return v;
        Repair(key, "\"" + name + "\" is not a choice", () => Write(key, fallback.ToString()));
        return fallback;
    }

    private float ReadVolume(string key, float fallback)
    {
        string text = _store.GetString(key, "");
        if (text.Length == 0) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v is >= 0f and <= 1f) return v;
        Repair(key, "the volume \"" + text + "\" is not within 0..1", () => Write(key, fallback.ToString("R", CultureInfo.InvariantCulture)));
        return fallback;
    }

    // One log line for a stored value that makes no sense, then its default stored in its place.
    private static void Repair(string key, string why, Action storeDefault)
    {
        Log.Info("Settings: " + key + ": " + why + "; the default is used");
        Guard(storeDefault);
    }

    private void Set<T>(ref T field, T value, Action write)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Guard(write);
        if (!_loading) Changed?.Invoke();
    }

    private void SetVolume(ref float field, float value, string key)
    {
        if (float.IsNaN(value)) return;
        // Steps of the slider land on tenths, not on 0.30000001.
        float v = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
        if (field == v) return;
        field = v;
        Guard(() => Write(key, v.ToString("R", CultureInfo.InvariantCulture)));
        if (!_loading) Changed?.Invoke();
    }

    private void SaveBindings()
    {
        Guard(() =>
        {
            foreach (BoundAction a in KeyBindings.Actions) Write(BindingKeyPrefix + a, Bindings.KeyFor(a).ToString());
        });
    }

    private void Write(string key, string value) => _store.SetString(key, value);

    private void Write(string key, int value) => _store.SetInt(key, value);

    private void WriteFlag(string key, bool value) => _store.SetInt(key, value ? 1 : 0);

    // A store that cannot write keeps the choice for this run and says so; the game goes on.
    private static void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Settings could not be stored: " + e.Message);
        }
    }
}
