using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Match;

/// <summary>
/// A match manager with its widgets (5 top-list rows unless asked for more or fewer, the rank line, a banner with two images and a text, the
/// ammunition warning with a canvas group), the player's tank and bare opponent tanks whose scores the tests set. No
/// physics and no director: the tests hand the list to the walk, or give a disabled director a list of their own.
/// Fails the test on any logged exception; class-wide values are reset on both ends.
/// </summary>
internal sealed class RankingWorld : IDisposable
{
    public const int Rows = 5;

    private readonly FreshGame _game;

    public RankingWorld(bool online = false, int seed = 99, int rows = Rows)
    {
        _game = new FreshGame(1.0 / 60.0, seed, online);

        Player = Tank<Player>("Player", "Me", 0);
        GameObject floor = ArenaParts.AddFloor(null, null);

        var canvas = new GameObject("gameplay");
        canvas.AddComponent<Canvas>();
        Rows_ = [];
        for (int i = 0; i < rows; i++)
        {
            var row = new GameObject("row " + i);
            row.SetParent(canvas, worldPositionStays: false);
            row.SetActive(false);
            Rows_.Add(row.AddComponent<Label>());
        }

        var line = new GameObject("rank line");
        line.SetParent(canvas, worldPositionStays: false);
        RankLine = line.AddComponent<Label>();

        Banner = new GameObject("alert");
        Banner.SetParent(canvas, worldPositionStays: false);
        Banner.transform.localPosition = new Vector3(0f, 400f, 0f);
        Banner.AddComponent<Image>();
        var bannerText = new GameObject("text");
        bannerText.SetParent(Banner, worldPositionStays: false);
        BannerText = bannerText.AddComponent<Label>();
        BannerImages = [new Sprite("eliminated", PixelImage(1)), new Sprite("joined", PixelImage(2))];

        Warning = new GameObject("no ammunition");
        Warning.SetParent(canvas, worldPositionStays: false);
        WarningGroup = Warning.AddComponent<CanvasGroup>();

        Manager = ArenaParts.AddManager(null);
        Manager.background = floor;
        Manager.playerStatsList = Rows_;
        Manager.playerStat = RankLine;
        Manager.Alert = Banner;
        Manager.AlertImgs = BannerImages;
        Manager.bulletsWarning = Warning;
        // Past the player's skin set-up (0.01 s), which resets its score.
        Host.RunFor(0.05);
        // The tests start walks themselves unless they ask for the manager's own refreshes.
        Manager.Interval = float.PositiveInfinity;
    }

    /// <summary>The manager's refreshes from now on: the first in 0.5 s, then every 2 s.</summary>
    public void RefreshFromNow()
    {
        Manager.sec = 0f;
        Manager.Interval = 0.5f;
    }

    public HeadlessHost Host => _game.Host;

    public GameManager Manager { get; }

    public Player Player { get; }

    public List<Label> Rows_ { get; }

    public Label RankLine { get; }

    public GameObject Banner { get; }

    public Label BannerText { get; }

    public Sprite[] BannerImages { get; }

    public GameObject Warning { get; }

    public CanvasGroup WarningGroup { get; }

    /// <summary>A bare tank that stands still, with a name and a score.</summary>
    public static T Tank<T>(string tag, string name, int score) where T : BasePlayer
    {
        var o = new GameObject(name) { tag = tag };
        T tank = Tanks.TestTanks.Bare<T>(o);
        tank._name = name;
        tank._score = score;
        tank.canMove = false;
        return tank;
    }

    public AIPlayer Opponent(string name, int score) => Tank<AIPlayer>("Opponent", name, score);

    /// <summary>
    /// A director that never runs (no creation, no placing): its list is the whole field the manager's refreshes see,
    /// and the tests add and remove opponents in it themselves.
    /// </summary>
    public AiHandler StillDirector()
    {
        var o = new GameObject("director");
        AiHandler director = o.AddComponent(new AiHandler(OpponentSetup.Opponent));
        director.enabled = false;
        return director;
    }

    /// <summary>Runs ticks until game time has passed <paramref name="seconds"/> from now.</summary>
    public void Run(double seconds) => Host.RunFor(seconds);

    /// <summary>The texts of the rows that have been shown, top first.</summary>
    public string[] ShownRows() => Rows_.Where(r => r.gameObject.activeSelf).Select(r => r.text).ToArray();

    public void Dispose() => _game.Dispose();

    private static Ferrox.Platform.Rendering.PixelImage PixelImage(byte shade)
    {
        var img = new Ferrox.Platform.Rendering.PixelImage(1, 1);
        img.SetPixel(0, 0, Color.FromBytes(shade, shade, shade));
        return img;
    }
}
