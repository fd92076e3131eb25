using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The settings page (page 9), reached from the main page's gear and from the pause overlay, left with Back or Escape
/// (back to where it was opened from; a match opened from stays paused under its overlay). Every choice takes effect
/// at once and is stored by <see cref="GameSettings"/>: window mode, vsync, the music and effects volumes (steps of a
/// tenth), the frame rate cap, sponsor cards between matches, the frame statistics overlay, the control scheme
/// (twin-stick or classic), the difficulty (with a line saying what it does), and the keys of the six controls. A control's
/// key is changed by clicking (or pressing Enter on) its button and then pressing the new key; a key another control
/// holds swaps the two; Escape cancels. While a key is awaited the menu keys do nothing else. Runs while a match is
/// paused.
/// </summary>
public sealed class SettingsPage : Component
{
    /// <summary>The page's index among the page controller's pages.</summary>
    public const int PageIndex = 9;

    /// <summary>What a control's button says while it waits for a key.</summary>
    public const string AwaitingKey = "Press a key...";

    private static readonly Lazy<Sprite> GearSprite = new(DrawGear);

    private readonly Button[] _bindings = new Button[KeyBindings.Actions.Length];
    private readonly HashSet<Key> _startKeys = [];
    private long _listenTick = -1;
    private long _cancelTick = -1;
    private bool _backToPause;
    private readonly Label _musicValue;
    private readonly Label _effectsValue;
    private readonly Image _musicBar;
    private readonly Image _effectsBar;
    private readonly Label _difficultyText;
    private FocusKeysClaim? _claim;

    /// <summary>The settings shown and changed.</summary>
    public readonly GameSettings settings;

    /// <summary>The page controller, and the menu keys whose pause overlay the page may have been opened from (set once the keys are made).</summary>
    public readonly UIHandler ui;
    public MenuKeys? keys;

    /// <summary>A gear, 128 × 128: the main page's settings button.</summary>
    public static Sprite Gear => GearSprite.Value;

    public Button WindowModeButton { get; }

    public Button VsyncButton { get; }

    public Button MusicDown { get; }

    public Button MusicUp { get; }

    public Button EffectsDown { get; }

    public Button EffectsUp { get; }

    public Button SponsorCardsButton { get; }

    public Button FrameStatsButton { get; }

    /// <summary>Display (the monitor's refresh rate), 30, 60, 120, 144 or Unlimited frames a second.</summary>
    public Button FrameRateButton { get; }

    /// <summary>Twin-stick or Classic.</summary>
    public Button ControlSchemeButton { get; }

    /// <summary>Relaxed, Standard or Hard; the line under the columns says what the chosen one does.</summary>
    public Button DifficultyButton { get; }

    /// <summary>The one line that says what the chosen difficulty does.</summary>
    public Label DifficultyText => _difficultyText;

    public Button RestoreDefaultsButton { get; }

    public Button BackButton { get; }

    /// <summary>The button of each control's key, by <see cref="BoundAction"/>.</summary>
    public IReadOnlyList<Button> BindingButtons => _bindings;

    /// <summary>The control waiting for its new key, or null.</summary>
    public BoundAction? Listening { get; private set; }

    /// <summary>True while Escape belongs to the page's key wait (it cancels it), and on the tick it did: nothing else may take it.</summary>
    public bool TakesEscape => Listening is not null || (_cancelTick >= 0 && _cancelTick == Engine.Current.TickCount);

    protected override bool UpdateWhilePaused => true;

    /// <summary>Builds the page under <paramref name="canvas"/>, hidden; its component is returned.</summary>
    public static SettingsPage Build(GameObject canvas, UIHandler ui, GameSettings settings)
    {
        GameObject page = Page(canvas, "SettingsPage");
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        SettingsPage s = page.AddComponent(new SettingsPage(page, settings, ui));
        s._claim = page.AddComponent<FocusKeysClaim>();
        s._claim.enabled = false;
        s.Refresh();
        return s;
    }

    // The page's panel with its two columns of rows, built under page before the component is added to it.
    private SettingsPage(GameObject page, GameSettings settings, UIHandler ui)
    {
        this.settings = settings;
        this.ui = ui;

        GameObject panel = Panel(page, "Panel", Centre, new Vector2(0f, 10f), new Vector2(1780f, 1000f));
        Text(panel, "Title", "Settings", Top, new Vector2(0f, -62f), new Vector2(1000f, 90f), 70f, Gold, outline: true);
        Text(panel, "Display", "Display and sound", Top, new Vector2(-430f, -140f), new Vector2(800f, 56f), 40f, Muted);
        Text(panel, "Controls", "Play and controls", Top, new Vector2(430f, -140f), new Vector2(800f, 56f), 40f, Muted);

        // Two columns of rows, 72 canvas pixels apart, each row 64 high: seven on the left, eight on the right.
        float[] rows = [290f, 218f, 146f, 74f, 2f, -70f, -142f, -214f];
        RowLabel(panel, "WindowModeLabel", "Window", rows[0]);
        WindowModeButton = Choice(panel, "WindowMode", rows[0], CycleWindowMode);
        RowLabel(panel, "VsyncLabel", "Vsync", rows[1]);
        VsyncButton = Choice(panel, "Vsync", rows[1], () => settings.Vsync = !settings.Vsync);
        RowLabel(panel, "FrameRateLabel", "Frame rate", rows[2]);
        FrameRateButton = Choice(panel, "FrameRate", rows[2], CycleFrameCap);
        RowLabel(panel, "FrameStatsLabel", "Show frame statistics (F3)", rows[3]);
        FrameStatsButton = Choice(panel, "FrameStats", rows[3], () => settings.ShowFrameStats = !settings.ShowFrameStats);
        RowLabel(panel, "MusicLabel", "Music volume", rows[4]);
        (MusicDown, MusicUp, _musicBar, _musicValue) = Slider(panel, "Music", rows[4],
            () => settings.MusicVolume -= GameSettings.VolumeStep, () => settings.MusicVolume += GameSettings.VolumeStep);
        RowLabel(panel, "EffectsLabel", "Effects volume", rows[5]);
        (EffectsDown, EffectsUp, _effectsBar, _effectsValue) = Slider(panel, "Effects", rows[5],
            () => settings.EffectsVolume -= GameSettings.VolumeStep, () => settings.EffectsVolume += GameSettings.VolumeStep);
        RowLabel(panel, "SponsorCardsLabel", "Cards between matches", rows[6]);
        SponsorCardsButton = Choice(panel, "SponsorCards", rows[6], () => settings.SponsorCards = !settings.SponsorCards);

        RightLabel(panel, "ControlSchemeLabel", "Controls", rows[0]);
        ControlSchemeButton = RightButton(panel, "ControlScheme", rows[0], CycleControls);
        RightLabel(panel, "DifficultyLabel", "Difficulty", rows[1]);
        DifficultyButton = RightButton(panel, "Difficulty", rows[1], CycleDifficulty);
        foreach (BoundAction a in KeyBindings.Actions)
        {
            float y = rows[(int)a + 2];
            RightLabel(panel, a + "Label", KeyBindings.ActionName(a), y);
            _bindings[(int)a] = RightButton(panel, a + "Key", y, () => BeginListening(a));
        }

        _difficultyText = Text(panel, "DifficultyText", "", Centre, new Vector2(0f, -280f), new Vector2(1600f, 44f), 30f, Paper);
        Text(panel, "Hint", "Click a control, then press its new key (Esc cancels). The gamepad keeps its own buttons.", Centre,
            new Vector2(0f, -326f), new Vector2(1600f, 48f), 28f, Muted);
        RestoreDefaultsButton = Button(panel, "RestoreDefaults", "Restore defaults", ButtonStyle.Danger, Bottom, new Vector2(-260f, 80f),
            new Vector2(440f, 96f), RestoreDefaults);
        BackButton = Button(panel, "Back", "Back", ButtonStyle.Neutral, Bottom, new Vector2(260f, 80f), new Vector2(440f, 96f), Back);
        BackButton.gameObject.AddComponent<DefaultFocus>();
    }

    /// <summary>Shows the page. From the pause overlay (<paramref name="fromPause"/>) the overlay hides while it shows; the match stays paused.</summary>
    public void Open(bool fromPause)
    {
        if (ui is null) return;
        _backToPause = fromPause;
        if (fromPause) keys?.pauseOverlay?.SetActive(false);
        CancelListening();
        ui.ShowPage(PageIndex);
        Refresh();
    }

    /// <summary>Leaves the page: back to the paused match it came from, else to the main page. A key wait ends first.</summary>
    public void Back()
    {
        CancelListening();
        if (ui is null) return;
        if (_backToPause)
        {
            _backToPause = false;
            ui.ShowPage(UIHandler.GameplayPage);
            keys?.pauseOverlay?.SetActive(true);
            return;
        }

        ui.ShowPage(UIHandler.MainPage);
    }

    /// <summary>Waits for the next key pressed for <paramref name="action"/> (the Enter that asked for it is not taken as the key).</summary>
    public void BeginListening(BoundAction action)
    {
        Listening = action;
        _listenTick = Engine.Current.TickCount;
        _startKeys.Clear();
        foreach (Key k in AllKeys)
        {
            if (Input.GetKeyDown(k)) _startKeys.Add(k);
        }

        if (_claim is not null) _claim.enabled = true;
        Refresh();
    }

    /// <summary>Ends a key wait without a change.</summary>
    public void CancelListening()
    {
        if (Listening is null) return;
        Listening = null;
        if (_claim is not null) _claim.enabled = false;
        Refresh();
    }

    /// <summary>Every choice back to its default.</summary>
    public void RestoreDefaults()
    {
        CancelListening();
        settings.RestoreDefaults();
    }

    // The settings outlive the scene: the page hears their changes only while it shows, so a reload leaves nothing behind.
    protected override void OnEnable()
    {
        settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        settings.Changed -= Refresh;
        CancelListening();
    }

    protected override void Update()
    {
        if (Listening is not BoundAction action) return;
        bool sameTick = Engine.Current.TickCount == _listenTick;
        if (Input.GetKeyDown(Key.Escape) && !(sameTick && _startKeys.Contains(Key.Escape)))
        {
            _cancelTick = Engine.Current.TickCount;
            CancelListening();
            return;
        }

        foreach (Key k in AllKeys)
        {
            if (!Input.GetKeyDown(k) || !KeyBindings.IsBindable(k) || (sameTick && _startKeys.Contains(k))) continue;
            Listening = null;
            if (_claim is not null) _claim.enabled = false;
            BoundAction? swapped = settings.Bindings.Bind(action, k);
            Log.Info("Key for " + KeyBindings.ActionName(action) + ": " + KeyBindings.KeyName(k)
                + (swapped is BoundAction o ? " (" + KeyBindings.ActionName(o) + " takes " + KeyBindings.KeyName(settings.Bindings.KeyFor(o)) + ")" : ""));
            Refresh();
            return;
        }
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private void CycleWindowMode() => settings.WindowMode = settings.WindowMode switch
    {
        WindowMode.Windowed => WindowMode.Fullscreen,
        WindowMode.Fullscreen => WindowMode.Borderless,
        _ => WindowMode.Windowed,
    };

    // Each click moves a choice on to the next, and from the last back to the first.
    private void CycleFrameCap()
    {
        int[] caps = [GameSettings.DisplayFrameCap, .. GameSettings.FrameCaps, GameSettings.UnlimitedFrames];
        settings.FrameCap = caps[(Array.IndexOf(caps, settings.FrameCap) + 1) % caps.Length];
    }

    private void CycleControls() =>
        settings.Controls = settings.Controls == ControlScheme.TwinStick ? ControlScheme.Classic : ControlScheme.TwinStick;

    private void CycleDifficulty() => settings.Difficulty = settings.Difficulty switch
    {
        Difficulty.Relaxed => Difficulty.Standard,
        Difficulty.Standard => Difficulty.Hard,
        _ => Difficulty.Relaxed,
    };

    /// <summary>What a frame cap's button says.</summary>
    public static string FrameCapName(int cap) => cap switch
    {
        GameSettings.DisplayFrameCap => "Display",
        GameSettings.UnlimitedFrames => "Unlimited",
        _ => cap.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>What a control scheme's button says.</summary>
    public static string SchemeName(ControlScheme scheme) => scheme == ControlScheme.Classic ? "Classic" : "Twin-stick";

    /// <summary>The one line under the columns for a difficulty.</summary>
    public static string DifficultyLine(Difficulty d) => d switch
    {
        Difficulty.Relaxed => "Relaxed: opponents fire and turn on you slower; you heal faster",
        Difficulty.Hard => "Hard: opponents fire and turn on you faster; you heal slower",
        _ => "Standard: opponents fire, turn and let you heal at the game's usual pace",
    };

    /// <summary>Writes every control's caption from the settings.</summary>
    private void Refresh()
    {
        if (WindowModeButton is null) return;
        CaptionOf(WindowModeButton).text = settings.WindowMode switch
        {
            WindowMode.Fullscreen => "Fullscreen",
            WindowMode.Borderless => "Borderless",
            _ => "Windowed",
        };
        CaptionOf(VsyncButton).text = OnOff(settings.Vsync);
        CaptionOf(SponsorCardsButton).text = OnOff(settings.SponsorCards);
        CaptionOf(FrameStatsButton).text = OnOff(settings.ShowFrameStats);
        CaptionOf(FrameRateButton).text = FrameCapName(settings.FrameCap);
        CaptionOf(ControlSchemeButton).text = SchemeName(settings.Controls);
        CaptionOf(DifficultyButton).text = settings.Difficulty.ToString();
        if (_difficultyText is not null) _difficultyText.text = DifficultyLine(settings.Difficulty);
        ShowVolume(settings.MusicVolume, _musicBar, _musicValue);
        ShowVolume(settings.EffectsVolume, _effectsBar, _effectsValue);
        foreach (BoundAction a in KeyBindings.Actions)
        {
            CaptionOf(_bindings[(int)a]).text = Listening == a ? AwaitingKey : KeyBindings.KeyName(settings.Bindings.KeyFor(a));
        }
    }

    private static void ShowVolume(float volume, Image? bar, Label? value)
    {
        if (bar is not null) bar.fillAmount = volume;
        if (value is not null) value.text = MathF.Round(volume * 100f) + "%";
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private const float RowHeight = 64f;

    private static void RowLabel(GameObject panel, string name, string text, float y) =>
        Text(panel, name, text, Centre, new Vector2(-620f, y), new Vector2(480f, RowHeight), 36f, Paper, TextAlign.Left);

    private static Button Choice(GameObject panel, string name, float y, Action click) =>
        Button(panel, name, "", ButtonStyle.Secondary, Centre, new Vector2(-180f, y), new Vector2(360f, RowHeight), click, fontSize: 34f);

    private static void RightLabel(GameObject panel, string name, string text, float y) =>
        Text(panel, name, text, Centre, new Vector2(230f, y), new Vector2(300f, RowHeight), 36f, Paper, TextAlign.Left);

    private static Button RightButton(GameObject panel, string name, float y, Action click) =>
        Button(panel, name, "", ButtonStyle.Secondary, Centre, new Vector2(600f, y), new Vector2(360f, RowHeight), click, fontSize: 34f);

    // A volume slider: a minus button, a bar filled to the volume with its percentage on it, a plus button.
    private static (Button Down, Button Up, Image Bar, Label Value) Slider(GameObject panel, string name, float y, Action down, Action up)
    {
        Button minus = Button(panel, name + "Down", "-", ButtonStyle.Neutral, Centre, new Vector2(-315f, y), new Vector2(90f, RowHeight),
            down, fontSize: 48f);
        GameObject back = Widget(panel, name + "Bar", Centre, new Vector2(-180f, y), new Vector2(160f, 40f));
        back.AddComponent<Image>().color = Ink;
        GameObject fillObj = Widget(back, "Fill", Centre, Vector2.Zero, new Vector2(152f, 32f));
        Image fill = fillObj.AddComponent<Image>();
        fill.color = Color.FromHex(0x2BC4B0);
        fill.fillMethod = FillMethod.Horizontal;
        Label value = Text(back, "Value", "", Centre, Vector2.Zero, new Vector2(160f, 40f), 30f, Color.white, outline: true);
        Button plus = Button(panel, name + "Up", "+", ButtonStyle.Neutral, Centre, new Vector2(-45f, y), new Vector2(90f, RowHeight), up,
            fontSize: 48f);
        return (minus, plus, fill, value);
    }

    private static Sprite DrawGear()
    {
        const int size = MenuSprites.IconPixels;
        var p = MenuPaint.Canvas(size, size);
        // Eight teeth around a wheel with a hole, in pixels from the centre.
        SpritePainter.Sdf gear = (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float a = MathF.Atan2(y, x);
            float tooth = MathF.Cos(a * 8f) > 0.25f ? 46f : 36f;
            return MathF.Max(r - tooth, 15f - r);
        };
        MenuPaint.Draw(p, gear, Color.FromHex(0xF6F2E6), Color.FromHex(0x18181C), 5f);
        return MenuPaint.Finish(p, "icon gear");
    }
}
