using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// The gameplay page on the screen canvas (1920 × 1080 reference pixels, y up): the stick at the bottom-left, the fire
/// button at the bottom-right, the health gauge, the ammunition count and the cannon level bar at the top-left (the
/// minimap under them), the level-up line above the middle, the five top-list rows
/// and the player's rank line at the top-right, the alert banner at the top centre and the ammunition warning in the
/// middle. The rows start hidden (each shows once the first walk writes it); the banner and the warning are hidden by
/// the match manager when the match starts.
/// </summary>
public sealed class GameplayHud
{
    /// <summary>Rows of the live top list.</summary>
    public const int TopListRows = 5;

    private static readonly Color Ink = Color.FromHex(0x18181C);
    private static readonly Color PanelColor = Color.FromHex(0x18181C, 0.55f);

    private GameplayHud(GameObject page) => Page = page;

    public GameObject Page { get; }

    /// <summary>The on-screen controls (stick and fire button), shown only while the gameplay page is.</summary>
    public GameObject Controls { get; private set; } = null!;

    /// <summary>The top-list panel with its rows.</summary>
    public GameObject TopListPanel { get; private set; } = null!;

    public Joystick Joystick { get; private set; } = null!;

    public Button FireButton { get; private set; } = null!;

    public Label Ammunition { get; private set; } = null!;

    public Image CanonBar { get; private set; } = null!;

    /// <summary>The player's health bar with its number, above the ammunition count.</summary>
    public HealthGauge Health { get; private set; } = null!;

    /// <summary>The "Cannons level N" line and the burst of a level-up.</summary>
    public LevelUpCue LevelUp { get; private set; } = null!;

    public List<Label> Rows { get; } = [];

    public Label RankLine { get; private set; } = null!;

    public GameObject Alert { get; private set; } = null!;

    public GameObject BulletsWarning { get; private set; } = null!;

    /// <summary>The minimap at the top-left, under the gauges.</summary>
    public Minimap Minimap { get; private set; } = null!;

    /// <summary>The running challenge's targets and progress, under the rank line.</summary>
    public ChallengeProgress Challenge { get; private set; } = null!;

    /// <summary>The controls panel of a player's first matches.</summary>
    public ControlHints Hints { get; private set; } = null!;

    /// <summary>Fades the stick and the fire button while the keyboard, the mouse or a gamepad drives.</summary>
    public ControlHintsFade ControlsFade { get; private set; } = null!;

    /// <summary>Builds the page under <paramref name="canvas"/>.</summary>
    public static GameplayHud Build(GameObject canvas)
    {
        GameObject page = Widget(canvas, "Gameplay", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        page.GetComponent<UIRect>()!.stretch = true;
        var hud = new GameplayHud(page);

        GameObject controls = Widget(page, "Controls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        controls.GetComponent<UIRect>()!.stretch = true;
        hud.Controls = controls;
        GameObject stick = Widget(controls, "Joystick", new Vector2(0f, 0f), new Vector2(270f, 270f), new Vector2(360f, 360f));
        hud.Joystick = stick.AddComponent<Joystick>();
        hud.Joystick.radius = 120f;

        GameObject fire = Widget(controls, "Fire", new Vector2(1f, 0f), new Vector2(-250f, 250f), new Vector2(230f, 230f));
        fire.AddComponent<Image>().sprite = ArenaSprites.FireButton;
        hud.FireButton = fire.AddComponent<Button>();

        BuildGauges(page, hud);
        BuildTopList(page, hud);
        hud.Minimap = Minimap.Build(page);
        hud.Hints = ControlHints.Build(page);
        hud.Challenge = ChallengeProgress.Build(page);
        hud.LevelUp = LevelUpCue.Build(page);
        hud.ControlsFade = ControlHintsFade.AddTo(controls, hud.Joystick, hud.FireButton);

        hud.Alert = Widget(page, "Alert", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(700f, 90f));
        Image banner = hud.Alert.AddComponent<Image>();
        banner.sprite = ArenaSprites.AlertBanners[0];
        Label alertText = Text(hud.Alert, "Text", Vector2.Zero, new Vector2(660f, 70f), 44f, Color.white, TextAlign.Center);
        alertText.outline = true;

        hud.BulletsWarning = Widget(page, "BulletsWarning", new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(760f, 110f));
        hud.BulletsWarning.AddComponent<CanvasGroup>();
        hud.BulletsWarning.AddComponent<Image>().color = Color.FromHex(0x8E1F17, 0.85f);
        Text(hud.BulletsWarning, "Text", Vector2.Zero, new Vector2(720f, 90f), 46f, Color.white, TextAlign.Center).text =
            "Out of ammo! Pick up shells";
        return hud;
    }

    /// <summary>Canvas pixels from the top of the page to the bottom of the gauge panel (the minimap sits under it).</summary>
    public const float GaugesBottom = 20f + GaugesHeight;

    private const float GaugesHeight = 215f;

    // Top-left: the health icon with the health bar, a shell icon with the round count, then a cannon feed icon with
    // the cannon level bar.
    private static void BuildGauges(GameObject page, GameplayHud hud)
    {
        GameObject panel = Widget(page, "Gauges", new Vector2(0f, 1f), new Vector2(250f, -20f - GaugesHeight * 0.5f), new Vector2(440f, GaugesHeight));
        panel.AddComponent<Image>().color = PanelColor;

        hud.Health = HealthGauge.Build(panel, 42f);

        GameObject shells = Widget(panel, "AmmoIcon", new Vector2(0f, 1f), new Vector2(50f, -106f), new Vector2(60f, 60f));
        shells.AddComponent<Image>().sprite = PickupSprites.BulletFeed;
        hud.Ammunition = Text(panel, "Ammo", new Vector2(255f, 0f), new Vector2(320f, 60f), 50f, Color.white, TextAlign.Left, new Vector2(0f, 1f), new Vector2(0f, -106f));
        hud.Ammunition.text = "50";

        GameObject feed = Widget(panel, "CanonIcon", new Vector2(0f, 0f), new Vector2(50f, 42f), new Vector2(56f, 56f));
        feed.AddComponent<Image>().sprite = PickupSprites.CanonFeed;
        GameObject back = Widget(panel, "CanonBarBack", new Vector2(0f, 0f), new Vector2(250f, 42f), new Vector2(320f, 30f));
        back.AddComponent<Image>().color = Ink;
        GameObject fill = Widget(back, "CanonBar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(312f, 22f));
        hud.CanonBar = fill.AddComponent<Image>();
        hud.CanonBar.color = Color.FromHex(0x2BC4B0);
        hud.CanonBar.fillMethod = FillMethod.Horizontal;
        hud.CanonBar.fillAmount = 10f / GameManager.FullCanonPoints;
    }

    // Top-right: five rows on a dark panel and the rank line under it.
    private static void BuildTopList(GameObject page, GameplayHud hud)
    {
        GameObject panel = Widget(page, "TopList", new Vector2(1f, 1f), new Vector2(-250f, -150f), new Vector2(440f, 260f));
        panel.AddComponent<Image>().color = PanelColor;
        hud.TopListPanel = panel;
        for (int i = 0; i < TopListRows; i++)
        {
            Label row = Text(panel, "Row" + i, Vector2.Zero, new Vector2(400f, 46f), 36f, Color.white, TextAlign.Left,
                new Vector2(0.5f, 1f), new Vector2(0f, -32f - i * 48f));
            row.gameObject.SetActive(false);
            hud.Rows.Add(row);
        }

        hud.RankLine = Text(page, "Rank", Vector2.Zero, new Vector2(440f, 50f), 38f, Color.FromHex(0xFFD34D), TextAlign.Left,
            new Vector2(1f, 1f), new Vector2(-250f, -312f));
        hud.RankLine.outline = true;
    }

    private static Label Text(GameObject parent, string name, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlign align,
        Vector2? anchor = null, Vector2? position = null)
    {
        GameObject o = Widget(parent, name, anchor ?? new Vector2(0.5f, 0.5f), (position ?? Vector2.Zero) + offset, size);
        Label l = o.AddComponent<Label>();
        l.fontSize = fontSize;
        l.color = color;
        l.alignment = align;
        return l;
    }
}
