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
    public required GameObject Controls { get; init; }

    /// <summary>The top-list panel with its rows.</summary>
    public required GameObject TopListPanel { get; init; }

    public required Joystick Joystick { get; init; }

    public required Button FireButton { get; init; }

    public required Label Ammunition { get; init; }

    public required Image CanonBar { get; init; }

    /// <summary>The player's health bar with its number, above the ammunition count.</summary>
    public required HealthGauge Health { get; init; }

    /// <summary>The "Cannons level N" line and the burst of a level-up.</summary>
    public required LevelUpCue LevelUp { get; init; }

    public required List<Label> Rows { get; init; }

    public required Label RankLine { get; init; }

    public required GameObject Alert { get; init; }

    public required GameObject BulletsWarning { get; init; }

    /// <summary>The minimap at the top-left, under the gauges.</summary>
    public required Minimap Minimap { get; init; }

    /// <summary>The running challenge's targets and progress, under the rank line.</summary>
    public required ChallengeProgress Challenge { get; init; }

    /// <summary>The controls panel of a player's first matches.</summary>
    public required ControlHints Hints { get; init; }

    /// <summary>Fades the stick and the fire button while the keyboard, the mouse or a gamepad drives.</summary>
    public required ControlHintsFade ControlsFade { get; init; }

    /// <summary>Builds the page under <paramref name="canvas"/>.</summary>
    public static GameplayHud Build(GameObject canvas)
    {
        GameObject page = Widget(canvas, "Gameplay", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        page.GetComponent<UIRect>()!.stretch = true;

        GameObject controls = Widget(page, "Controls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        controls.GetComponent<UIRect>()!.stretch = true;
        GameObject stick = Widget(controls, "Joystick", new Vector2(0f, 0f), new Vector2(270f, 270f), new Vector2(360f, 360f));
        Joystick joystick = stick.AddComponent<Joystick>();
        joystick.radius = 120f;

        GameObject fire = Widget(controls, "Fire", new Vector2(1f, 0f), new Vector2(-250f, 250f), new Vector2(230f, 230f));
        fire.AddComponent<Image>().sprite = ArenaSprites.FireButton;
        Button fireButton = fire.AddComponent<Button>();

        (HealthGauge health, Label ammunition, Image canonBar) = BuildGauges(page);
        (GameObject topListPanel, List<Label> rows, Label rankLine) = BuildTopList(page);
        Minimap minimap = Minimap.Build(page);
        ControlHints hints = ControlHints.Build(page);
        ChallengeProgress challenge = ChallengeProgress.Build(page);
        LevelUpCue levelUp = LevelUpCue.Build(page);
        ControlHintsFade controlsFade = ControlHintsFade.AddTo(controls, joystick, fireButton);

        GameObject alert = Widget(page, "Alert", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(700f, 90f));
        Image banner = alert.AddComponent<Image>();
        banner.sprite = ArenaSprites.AlertBanners[0];
        Label alertText = Text(alert, "Text", Vector2.Zero, new Vector2(660f, 70f), 44f, Color.white, TextAlign.Center);
        alertText.outline = true;

        GameObject bulletsWarning = Widget(page, "BulletsWarning", new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(760f, 110f));
        bulletsWarning.AddComponent<CanvasGroup>();
        bulletsWarning.AddComponent<Image>().color = Color.FromHex(0x8E1F17, 0.85f);
        Text(bulletsWarning, "Text", Vector2.Zero, new Vector2(720f, 90f), 46f, Color.white, TextAlign.Center).text =
            "Out of ammo! Pick up shells";
        return new GameplayHud(page)
        {
            Controls = controls,
            TopListPanel = topListPanel,
            Joystick = joystick,
            FireButton = fireButton,
            Ammunition = ammunition,
            CanonBar = canonBar,
            Health = health,
            LevelUp = levelUp,
            Rows = rows,
            RankLine = rankLine,
            Alert = alert,
            BulletsWarning = bulletsWarning,
            Minimap = minimap,
            Challenge = challenge,
            Hints = hints,
            ControlsFade = controlsFade,
        };
    }

    /// <summary>Canvas pixels from the top of the page to the bottom of the gauge panel (the minimap sits under it).</summary>
    public const float GaugesBottom = 20f + GaugesHeight;

    private const float GaugesHeight = 215f;

    // Top-left: the health icon with the health bar, a shell icon with the round count, then a cannon feed icon with
    // the cannon level bar.
    private static (HealthGauge Health, Label Ammunition, Image CanonBar) BuildGauges(GameObject page)
    {
        GameObject panel = Widget(page, "Gauges", new Vector2(0f, 1f), new Vector2(250f, -20f - GaugesHeight * 0.5f), new Vector2(440f, GaugesHeight));
        panel.AddComponent<Image>().color = PanelColor;

        HealthGauge health = HealthGauge.Build(panel, 42f);

        GameObject shells = Widget(panel, "AmmoIcon", new Vector2(0f, 1f), new Vector2(50f, -106f), new Vector2(60f, 60f));
        shells.AddComponent<Image>().sprite = PickupSprites.BulletFeed;
        Label ammunition = Text(panel, "Ammo", new Vector2(255f, 0f), new Vector2(320f, 60f), 50f, Color.white, TextAlign.Left, new Vector2(0f, 1f), new Vector2(0f, -106f));
        ammunition.text = "50";

        GameObject feed = Widget(panel, "CanonIcon", new Vector2(0f, 0f), new Vector2(50f, 42f), new Vector2(56f, 56f));
        feed.AddComponent<Image>().sprite = PickupSprites.CanonFeed;
        GameObject back = Widget(panel, "CanonBarBack", new Vector2(0f, 0f), new Vector2(250f, 42f), new Vector2(320f, 30f));
        back.AddComponent<Image>().color = Ink;
        GameObject fill = Widget(back, "CanonBar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(312f, 22f));
        Image canonBar = fill.AddComponent<Image>();
        canonBar.color = Color.FromHex(0x2BC4B0);
        canonBar.fillMethod = FillMethod.Horizontal;
        canonBar.fillAmount = 10f / GameManager.FullCanonPoints;
        return (health, ammunition, canonBar);
    }

    // Top-right: five rows on a dark panel and the rank line under it.
    private static (GameObject Panel, List<Label> Rows, Label RankLine) BuildTopList(GameObject page)
    {
        GameObject panel = Widget(page, "TopList", new Vector2(1f, 1f), new Vector2(-250f, -150f), new Vector2(440f, 260f));
        panel.AddComponent<Image>().color = PanelColor;
        var rows = new List<Label>(TopListRows);
        for (int i = 0; i < TopListRows; i++)
        {
            Label row = Text(panel, "Row" + i, Vector2.Zero, new Vector2(400f, 46f), 36f, Color.white, TextAlign.Left,
                new Vector2(0.5f, 1f), new Vector2(0f, -32f - i * 48f));
            row.gameObject.SetActive(false);
            rows.Add(row);
        }

        Label rankLine = Text(page, "Rank", Vector2.Zero, new Vector2(440f, 50f), 38f, Color.FromHex(0xFFD34D), TextAlign.Left,
            new Vector2(1f, 1f), new Vector2(-250f, -312f));
        rankLine.outline = true;
        return (panel, rows, rankLine);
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
