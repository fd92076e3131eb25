using System.Numerics;
using Ferrox.Platform;

namespace Ferrox.Tests.Opponents;

/// <summary>
/// A quiet arena for the opponent tests: the tank type tables, a match manager on a 100 × 100 floor (bounds
/// (49.5, −48.5, 49.5, −48.5)) with its four walls tagged "border", the alert banner, the player's tank in a corner with
/// its master switch off (so no cannon of any tank fires unless a test says so), the health generator and, when asked,
/// the opponent director. No feed and no coins. Seeded; fails the test on any logged exception.
/// </summary>
internal sealed class OpponentWorld : IDisposable
{
    public static readonly Vector3 PlayerCorner = new(-45f, -45f, 0f);

    private readonly FreshGame _game;

    public OpponentWorld(bool director = false, bool online = false, int seed = 777)
    {
        _game = new FreshGame(1.0 / 60.0, seed, online);

        UpgradeHandler upgrades = new GameObject("UpgradeHandler").AddComponent<UpgradeHandler>();
        upgrades.skinUpgrades = TankSprites.Skins;
        upgrades.upgrades = TankTypes.Upgrades();

        Arena = new GameObject("Arena");
        Manager = Child(Arena, "GameManager").AddComponent<GameManager>();
        GameObject floor = Child(Arena, "Floor");
        floor.transform.localScale = new Vector3(100f, 100f, 1f);
        Manager.background = floor;
        Border("right", new Vector3(50.5f, 0f, 0f), new Vector2(1f, 102f));
        Border("left", new Vector3(-49.5f, 0f, 0f), new Vector2(1f, 102f));
        Border("top", new Vector3(0f, 50.5f, 0f), new Vector2(102f, 1f));
        Border("bottom", new Vector3(0f, -49.5f, 0f), new Vector2(102f, 1f));

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Banner = Child(canvas, "Alert");
        Banner.AddComponent<Image>();
        BannerText = Child(Banner, "Text").AddComponent<Label>();
        Manager.Alert = Banner;
        Manager.AlertImgs = ArenaSprites.AlertBanners;

        Template playerTank = TankTemplate.Create<Player>("PlayerTank", "Player", BulletType.player);
        Player = GameObject.Instantiate(playerTank, PlayerCorner, Quaternion.Identity, Arena).GetComponent<Player>()!;
        Player.isActive = false;

        Child(Arena, "HealthGenerator").AddComponent<HealthGenerator>().health = PickupTemplates.Health;

        if (director)
        {
            Director = OpponentSetup.AddTo(Arena);
        }
        else
        {
            // A director that creates nothing: the tests place tanks; dying tanks still find its score bound.
            Director = OpponentSetup.AddTo(Arena);
            Director.enabled = false;
            Director.randMaxScore = 1000;
        }

        Host.Step();
    }

    public HeadlessHost Host => _game.Host;

    public GameObject Arena { get; }

    public GameManager Manager { get; }

    public Player Player { get; }

    public AiHandler Director { get; }

    public GameObject Banner { get; }

    public Label BannerText { get; }

    /// <summary>Takes an opponent from the pool at <paramref name="position"/> and prepares it as the director does.</summary>
    public AIPlayer Place(Vector3 position)
    {
        GameObject o = Pool.Get(OpponentSetup.Opponent, position);
        AIPlayer ai = o.GetComponent<AIPlayer>()!;
        ai.Init();
        return ai;
    }

    /// <summary>Opponents active in the arena.</summary>
    public static List<AIPlayer> ActiveOpponents() =>
        Engine.Current.Scene.Roots.Where(r => r.activeInHierarchy).Select(r => r.GetComponent<AIPlayer>()).OfType<AIPlayer>().ToList();

    /// <summary>
    /// Puts a standing bullet of <paramref name="type"/> fired by <paramref name="master"/> on the tank and runs ticks
    /// until the contacts are delivered.
    /// </summary>
    public GameObject Hit(BasePlayer victim, BulletType type, BasePlayer master)
    {
        GameObject b = GameObject.Instantiate(BulletTemplates.For(type), victim.transform.position, Quaternion.Identity);
        Bullet bullet = b.GetComponent<Bullet>()!;
        bullet.master = master;
        bullet.speed = 0f;
        Host.Step(2);
        return b;
    }

    /// <summary>Moves the tank away from everything (the pool's instances lie wherever they died).</summary>
    public static void Still(BasePlayer tank)
    {
        tank.canMove = false;
        tank.Direction = Vector3.Zero;
    }

    public void Dispose() => _game.Dispose();

    private void Border(string name, Vector3 centre, Vector2 size)
    {
        GameObject wall = Child(Arena, "Border " + name);
        wall.tag = "border";
        wall.transform.localPosition = centre;
        wall.transform.localScale = new Vector3(size, 1f);
        wall.AddComponent<BoxCollider2D>();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.SetParent(parent, worldPositionStays: false);
        return o;
    }
}
