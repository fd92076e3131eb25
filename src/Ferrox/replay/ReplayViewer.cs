using System.Globalization;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Replay;

/// <summary>
/// The panel at the bottom of a replay: "REPLAY", whose match it is, the time played of the recording's length, and
/// three controls: pause, 2× speed and leave (Space or P, F, and Esc, as the panel reminds; or a click on them). It reads the window's own
/// input (<see cref="Engine.LiveInput"/>), never the recorded frames, and none of its parts take or block the recorded
/// pointer or the keyboard focus (they are pictures, not buttons), so watching never changes what the replay does.
/// When the recording is over the replay holds on its last tick with "Replay over" until the viewer leaves; the panel
/// then moves to the top edge, without its pause and speed controls, so the page the match ended on (the game-over
/// page's buttons) shows whole. The time the match spent paused is skipped (<see cref="ReplayHold.SkipPauses"/>): the
/// clock counts play only, and "paused 1:18" says for a moment how long the skipped pause was.
/// </summary>
public sealed class ReplayViewer : Component
{
    /// <summary>Above every page and dialog of the replayed scene.</summary>
    public const int ViewerCanvasOrder = 90;

    public const string PauseCaption = "Pause";
    public const string ResumeCaption = "Resume";
    public const string NormalSpeedCaption = "1×";
    public const string DoubleSpeedCaption = "2×";
    public const string LeaveCaption = "Leave";
    public const string OverText = "Replay over";
    public const string KeysText = "Space · F 2× · Esc";

    /// <summary>What a skipped pause shows, before its length ("paused 1:18").</summary>
    public const string SkippedPauseText = "paused ";

    /// <summary>Play ticks the marker of a skipped pause stays after it (two seconds at 60 ticks a second).</summary>
    public const long PauseMarkerTicks = 120;

    private static readonly Vector2 StripSize = new(1040f, 130f);

    // Over: the controls that are left (leave) in a shorter strip, at the top edge between the page's title panel and
    // its wallet (the game-over page's panel starts 140 px under the top of the reference canvas).
    private static readonly Vector2 OverStripSize = new(730f, 120f);
    private static readonly Vector2 OverStripPosition = new(0f, -68f);

    private static readonly Vector2 ControlSize = new(145f, 84f);

    private readonly ReplayHold _hold;
    private readonly Action? _over;
    private bool _overShown;
    private readonly Label _clock;
    private readonly Label _state;
    private readonly Label _pauseCaption;
    private readonly Label _speedCaption;
    private readonly GameObject _pause;
    private readonly GameObject _speed;
    private readonly GameObject _leave;
    private readonly GameObject _strip;

    /// <summary>The replay being watched.</summary>
    public ReplayHold Hold => _hold;

    /// <summary>True once the viewer asked to leave (the host then hands the window back).</summary>
    public bool Left { get; private set; }

    protected override bool UpdateWhilePaused => true;

    /// <summary>
    /// Builds the strip into the replay's scene (call after the scene is built, with the replay engine current).
    /// <paramref name="over"/> runs once, right after the last recorded tick (the state the match ended in).
    /// </summary>
    public static ReplayViewer AddTo(ReplayHold hold, string title, Action? over = null)
    {
        var root = new GameObject("ReplayViewer");
        // A match left for the main page ends as its scene reloads: the panel stays for the end and for leaving.
        GameObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.mode = CanvasMode.Screen;
        canvas.sortingOrder = ViewerCanvasOrder;
        ReplayViewer viewer = root.AddComponent(new ReplayViewer(root, hold, title, over));
        viewer.Refresh();
        return viewer;
    }

    // A panel at the bottom centre, between the joystick and the fire button, so the match's own HUD stays in view.
    private ReplayViewer(GameObject root, ReplayHold hold, string title, Action? over)
    {
        _hold = hold;
        _over = over;
        GameObject strip = Widget(root, "Strip", Bottom, new Vector2(0f, 85f), StripSize);
        _strip = strip;
        strip.AddComponent<Image>().color = Veil;
        Text(strip, "Badge", "REPLAY", new Vector2(0f, 0.5f), new Vector2(135f, 24f), new Vector2(230f, 56f), 46f, Gold, TextAlign.Left, outline: true);
        _clock = Text(strip, "Clock", "", new Vector2(0f, 0.5f), new Vector2(135f, -28f), new Vector2(230f, 44f), 32f, Paper, TextAlign.Left);
        Text(strip, "Title", title, new Vector2(0f, 0.5f), new Vector2(400f, 24f), new Vector2(270f, 40f), 27f, Muted, TextAlign.Left);
        _state = Text(strip, "State", "", new Vector2(0f, 0.5f), new Vector2(400f, -26f), new Vector2(270f, 44f), 34f, Gold, TextAlign.Left);
        _pause = Control(strip, "Pause", PauseCaption, ButtonStyle.Neutral, -405f, out _pauseCaption);
        _speed = Control(strip, "Speed", DoubleSpeedCaption, ButtonStyle.Secondary, -250f, out _speedCaption);
        _leave = Control(strip, "Leave", LeaveCaption, ButtonStyle.Danger, -95f, out _);
    }

    // A control is a button face and a caption, not a widget that takes the pointer.
    private static GameObject Control(GameObject strip, string name, string caption, ButtonStyle style, float fromRight, out Label label)
    {
        GameObject o = Widget(strip, name, new Vector2(1f, 0.5f), new Vector2(fromRight, 0f), ControlSize);
        o.AddComponent<Image>().sprite = MenuSprites.Button(style, (int)ControlSize.X, (int)ControlSize.Y);
        label = Text(o, "Caption", caption, Centre, Vector2.Zero, new Vector2(ControlSize.X - 20f, ControlSize.Y * 0.8f), 34f, Color.white,
            TextAlign.Center, outline: true);
        return o;
    }

    protected override void Start() => engine.TickEnded += AfterTick;

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) engine.TickEnded -= AfterTick;
    }

    private Engine engine => Engine.Current;

    protected override void Update()
    {
        InputFrame live = Engine.Current.LiveInput;
        if (live.Pressed.Contains(Key.Escape) || Clicked(live, _leave)) Leave();
        else if (live.Pressed.Contains(Key.Space) || live.Pressed.Contains(Key.P) || Clicked(live, _pause)) TogglePause();
        else if (live.Pressed.Contains(Key.F) || Clicked(live, _speed)) ToggleSpeed();
        Refresh();
    }

    /// <summary>Holds the replay, or lets it go on (not once the recording is over).</summary>
    public void TogglePause()
    {
        if (_hold.Finished) return;
        _hold.HoldAsked = !_hold.HoldAsked;
    }

    /// <summary>Switches between normal and double speed.</summary>
    public void ToggleSpeed() => Engine.Current.TicksPerStep = Engine.Current.TicksPerStep == 1 ? 2 : 1;

    /// <summary>Ends the replay: the host shows the game again, as it was left.</summary>
    public void Leave()
    {
        Left = true;
        Engine.Current.RequestQuit();
    }

    private static bool Clicked(InputFrame live, GameObject control) =>
        live.PointerDown && control.activeInHierarchy && UILayout.RectOf(control).Contains(UILayout.PointerToCanvas(live.PointerPosition));

    private void AfterTick(Engine e)
    {
        if (_overShown || !_hold.Finished) return;
        _overShown = true;
        _over?.Invoke();
        // The replay holds from here (game time stands still), so a page still moving into view is put where it stops.
        e.Tweens.KillAll(complete: true);
        MoveOutOfTheWay();
        Refresh();
    }

    // The strip at the top edge, with leave only: nothing of the page the match ended on is under it.
    private void MoveOutOfTheWay()
    {
        _pause.SetActive(false);
        _speed.SetActive(false);
        UIRect rect = _strip.GetComponent<UIRect>()!;
        rect.anchor = Top;
        rect.size = OverStripSize;
        _strip.transform.localPosition = new Vector3(OverStripPosition, 0f);
    }

    /// <summary>True while the panel is at the top edge (the recording is over).</summary>
    public bool MovedAside => !_pause.activeSelf;

    private void Refresh()
    {
        double tick = Engine.Current.TickLength;
        _clock.text = Clock(_hold.PlayPlayed * tick) + " / " + Clock(_hold.PlayLength * tick);
        _pauseCaption.text = _hold.HoldAsked ? ResumeCaption : PauseCaption;
        _speedCaption.text = Engine.Current.TicksPerStep == 1 ? DoubleSpeedCaption : NormalSpeedCaption;
        // The keys while nothing else needs saying.
        string state = _hold.Finished ? OverText : _hold.HoldAsked ? "Paused" : PauseMarker() ?? (Engine.Current.TicksPerStep > 1 ? "2× speed" : "");
        _state.text = state.Length > 0 ? state : KeysText;
        _state.color = state.Length > 0 ? Gold : Muted;
    }

    // "paused 1:18" while a recorded pause is skipped and for a moment after it.
    private string? PauseMarker()
    {
        if (_hold.LastPause is not PausedSpan pause || _hold.PlayedSinceLastPause >= PauseMarkerTicks) return null;
        return SkippedPauseText + Length(pause.Ticks * Engine.Current.TickLength);
    }

    /// <summary>A length as minutes and whole seconds (the nearest) without a leading zero, "1:18" (hours as minutes, "75:00").</summary>
    public static string Length(double seconds)
    {
        int whole = (int)Math.Max(0, Math.Round(seconds, MidpointRounding.AwayFromZero));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Minutes and seconds, "03:07".</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Max(0, Math.Floor(seconds + 1e-9));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
