using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Tanks;

namespace Ferrox.Tests.Tanks;

/// <summary>
/// A small arena for the tank tests, built from the game scene's parts: the tank type tables, the game's floor and match
/// manager (with gauges and banner widgets of its own), the stick, the page controller with the game-over texts, an
/// in-memory preference store, and the player's tank from the game's own template at the origin. No opponents, pickups
/// or borders unless a test adds them, and the player's spawn shield down unless a test asks for it (<c>shielded</c>). The test fails on any exception a component step logged; class-wide values are
/// reset on both ends.
/// </summary>
internal sealed class TankWorld : IDisposable
{
    private readonly FreshGame _game;

    public TankWorld(double tickLength = 1.0 / 60.0, int seed = 7, bool withPlayer = true, float canonPoints = 10f, bool shielded = false)
    {
        _game = new FreshGame(tickLength, seed);

        Tables = ArenaParts.AddTankTables();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Stick = Widget(canvas, "Joystick").AddComponent<Joystick>();
        Ammunition = Widget(canvas, "Ammo").AddComponent<Label>();
        CanonBar = Widget(canvas, "CanonBar").AddComponent<Image>();
        RankLine = Widget(canvas, "Rank").AddComponent<Label>();
        Warning = Widget(canvas, "Warning");
        Warning.AddComponent<CanvasGroup>();
        Banner = Widget(canvas, "Alert");
        Banner.AddComponent<Image>();
        GameOver = [Widget(canvas, "Score").AddComponent<Label>(), Widget(canvas, "Kills").AddComponent<Label>(), Widget(canvas, "Coins").AddComponent<Label>()];

        Ui = new GameObject("UIHandler").AddComponent<UIHandler>();
        Ui.pagesInfo = [new PageFields(), new PageFields { fields = GameOver }, new PageFields()];

        Material[] floors = ArenaParts.FloorMaterials();
        Floor = ArenaParts.AddFloor(null, floors[0]);

        Manager = ArenaParts.AddManager(null);
        Manager.background = Floor;
        Manager.bgmats = floors;
        Manager.explosion = TankEffects.Explosion;
        Manager.playerProps = [Ammunition];
        Manager.canonLvlProgress = CanonBar;
        Manager.playerStat = RankLine;
        Manager.Alert = Banner;
        Manager.bulletsWarning = Warning;

        if (!withPlayer) return;
        Player = ArenaParts.AddPlayerTank(null, Stick, Vector3.Zero, p => p._canonStrength = canonPoints);
        if (!shielded) Player.GetComponent<SpawnShield>()!.Drop();
    }

    public HeadlessHost Host => _game.Host;

    public UpgradeHandler Tables { get; }

    public GameManager Manager { get; }

    public GameObject Floor { get; }

    public Joystick Stick { get; }

    public Label Ammunition { get; }

    public Image CanonBar { get; }

    public Label RankLine { get; }

    public GameObject Warning { get; }

    public GameObject Banner { get; }

    public Label[] GameOver { get; }

    public UIHandler Ui { get; }

    public Player Player { get; } = null!;

    public float Tick => (float)Host.Engine.TickLength;

    /// <summary>Runs the first ticks: creation, the start steps and the skin set-up at 0.01 s.</summary>
    public void Settle() => Host.Step(3);

    /// <summary>A bare tank of the game's template with the given component, placed at <paramref name="position"/>.</summary>
    public static T Tank<T>(string tag, Vector3 position, float canonPoints = 10f) where T : BasePlayer
    {
        Template template = TankTemplate.Create("tank", tag, tag == "Player" ? BulletType.player : BulletType.opponent,
            TestTanks.Make<T>, (t, _) => t._canonStrength = canonPoints);
        return GameObject.Instantiate(template, position, Quaternion.Identity).GetComponent<T>()!;
    }

    /// <summary>An object with a non-solid box and a dynamic body, tagged <paramref name="tag"/>, to touch a tank with.</summary>
    public static GameObject Toucher(string tag, Vector3 position, bool solid = false)
    {
        var o = new GameObject(tag) { tag = tag };
        o.transform.position = position;
        o.AddComponent<Rigidbody2D>();
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.3f, 0.3f);
        box.solid = solid;
        return o;
    }

    public void Dispose() => _game.Dispose();

    private static GameObject Widget(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.AddComponent<UIRect>();
        return o;
    }
}
