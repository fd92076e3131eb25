using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Tanks;
using Ferrox.Weapons;

namespace Ferrox.Tests.Opponents;

/// <summary>
/// A quiet arena for the opponent tests, from the game scene's own parts: the tank type tables, a match manager on the
/// game's floor (bounds (49.5, −48.5, 49.5, −48.5)) with its four walls tagged "border", the alert banner, the player's
/// tank in a corner with its master switch off (so no cannon of any tank fires unless a test says so), the health
/// generator and, when asked, the opponent director. No feed and no coins. Seeded; fails the test on any logged exception.
/// </summary>
internal sealed class OpponentWorld : IDisposable
{
    public static readonly Vector3 PlayerCorner = new(-45f, -45f, 0f);

    private readonly FreshGame _game;

    public OpponentWorld(bool director = false, bool online = false, int seed = 777)
    {
        _game = new FreshGame(1.0 / 60.0, seed, online);

        ArenaParts.AddTankTables();

        Arena = new GameObject("Arena");
        Manager = ArenaParts.AddManager(Arena);
        Manager.background = ArenaParts.AddFloor(Arena, null);
        ArenaParts.AddBorders(Arena);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Banner = Child(canvas, "Alert");
        Banner.AddComponent<Image>();
        BannerText = Child(Banner, "Text").AddComponent<Label>();
        Manager.Alert = Banner;
        Manager.AlertImgs = ArenaSprites.AlertBanners;

        Player = ArenaParts.AddPlayerTank(Arena, null, PlayerCorner);
        Player.isActive = false;
        // The player's tank is part of the quiet arena, not a match just begun: no spawn shield.
        Player.GetComponent<SpawnShield>()!.Drop();

        Child(Arena, "HealthGenerator").AddComponent(new HealthGenerator(PickupTemplates.Health));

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

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.SetParent(parent, worldPositionStays: false);
        return o;
    }
}
