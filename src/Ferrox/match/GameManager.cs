using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Opponents;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Tanks;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// The match manager: one per game scene. It holds the match-wide values (the arena rectangle, the player's tank, the
/// mode flags, the floor choice, the play counter), measures the arena when the match starts, keeps the ammunition
/// and cannon level gauges up to date, rebuilds the list of tanks for the live top list every 2 s (first after
/// 0.5 s), and reads the key 1 (a diagnostic line). The fire key is the fire control's (<see cref="FireControl"/>:
/// a volley per press, and the cannons' own rate while held, not one volley every tick).
/// </summary>
public partial class GameManager : Component
{
    /// <summary>Cannon points at which the cannon bar shows full (cannon level 5).</summary>
    public const float FullCanonPoints = 60f;

    /// <summary>
    /// The arena rectangle for tank centres: largest x, smallest x, largest y, smallest y (world units). Empty until the
    /// first match measures it; kept after a match ends (the next one measures it again).
    /// </summary>
    public static float[]? bounderies
    {
        get => ArenaBounds.Rectangle;
        set => ArenaBounds.Rectangle = value;
    }

    /// <summary>The manager of the current match; set in its creation step, empty once it is destroyed.</summary>
    public static GameManager? instance
    {
        get => TankValues.Current.Match as GameManager;
        set => TankValues.Current.Match = value;
    }

    /// <summary>
    /// The player's tank; its creation step registers it. Empty before the first match; after a reload it may still
    /// name the last match's destroyed tank until the next one registers, so callers also check that it exists.
    /// </summary>
    public static Player? MainPlayer
    {
        get => TankValues.Current.MainPlayer;
        set => TankValues.Current.MainPlayer = value;
    }

    /// <summary>
    /// The arena rectangle, for code that runs only inside a match whose manager has measured it (the spawn points).
    /// Throws <see cref="InvalidOperationException"/> when no match has measured it yet.
    /// </summary>
    public static float[] Bounds => ArenaBounds.Measured;

    /// <summary>True for the online-styled match (20 opponents, banners).</summary>
    public static bool isOnline
    {
        get => OpponentValues.Current.IsOnline;
        set => OpponentValues.Current.IsOnline = value;
    }

    public static bool isChallengeMode
    {
        get => MatchValues.Current.IsChallengeMode;
        set => MatchValues.Current.IsChallengeMode = value;
    }

    /// <summary>The network was reachable at the last check; true at process start.</summary>
    public static bool isNetActive
    {
        get => MatchValues.Current.IsNetActive;
        set => MatchValues.Current.IsNetActive = value;
    }

    /// <summary>Index of the floor chosen for this match in <see cref="bgmats"/>; 1 is the dark one.</summary>
    public static int bgindex
    {
        get => TankValues.Current.BgIndex;
        set => TankValues.Current.BgIndex = value;
    }

    /// <summary>Matches started since the program started.</summary>
    public static int playsCount
    {
        get => TankValues.Current.PlaysCount;
        set => TankValues.Current.PlaysCount = value;
    }

    /// <summary>The arena floor: a quad whose local scale (x, y) is the arena's size.</summary>
    public GameObject? background;

    /// <summary>Cannon level bar of the player's tank (horizontal fill).</summary>
    public Image? canonLvlProgress;

    /// <summary>The floor choices.</summary>
    public Material[] bgmats = [];

    /// <summary>The explosion copied at the player's tank when it dies.</summary>
    public Template? explosion;

    /// <summary>Entry 0 shows the player's ammunition count.</summary>
    public Label[] playerProps = [];

    /// <summary>The alert banner: an image with a text label among its children.</summary>
    public GameObject? Alert;

    /// <summary>The ammunition warning panel (with a canvas group for its fade).</summary>
    public GameObject? bulletsWarning;

    /// <summary>Resting position of the banner, taken at match start.</summary>
    public Vector3 alertOrgPos;

    /// <summary>Banner images by alert type (0 elimination, 1 arrival).</summary>
    public Sprite[] AlertImgs = [];

    /// <summary>Seconds since the last top-list refresh.</summary>
    public float sec;

    /// <summary>Seconds between top-list refreshes: 0.5 before the first one, 2 afterwards.</summary>
    public float Interval = 0.5f;

    /// <summary>
    /// The player's zero-based place in the top list, as the last walk step sorted it; 4 (place 5) from the match start
    /// until the first refresh.
    /// </summary>
    public int rank = DefaultRank;

    /// <summary>The alert banner is free.</summary>
    public bool isAvail = true;

    /// <summary>The tanks of the match, in top-list order after each sort (a walk sorts it again at every step).</summary>
    public List<BasePlayer> allPlayersList = [];

    /// <summary>The player's own rank line.</summary>
    public Label? playerStat;

    /// <summary>The top-list rows, top row first.</summary>
    public List<Label> playerStatsList = [];

    /// <summary>A manager with no floor and no page of its own, for the scene or a test to fill.</summary>
    public GameManager()
    {
    }

    /// <summary>The game scene's manager of the arena and the page in <paramref name="arena"/>.</summary>
    public GameManager(ArenaSettings arena)
    {
        background = arena.Floor;
        bgmats = arena.FloorChoices;
        explosion = arena.Explosion;
        canonLvlProgress = arena.CanonBar;
        playerProps = arena.PlayerProps;
        Alert = arena.Alert;
        AlertImgs = arena.AlertImages;
        bulletsWarning = arena.BulletsWarning;
        playerStat = arena.RankLine;
        playerStatsList = arena.Rows;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Runs after the player tank's creation step: arena, list, banners, floor, play counter, rank line.</summary>
    protected override void Start()
    {
        MeasureBoundaries();
        if (MainPlayer is not null) allPlayersList.Add(MainPlayer);
        if (Alert is not null)
        {
            Alert.SetActive(false);
            alertOrgPos = Alert.transform.position;
        }

        bulletsWarning?.SetActive(false);
        bgindex = Rng.Range(0, bgmats.Length);
        MeshRenderer? floor = background?.GetComponent<MeshRenderer>();
        if (floor is not null && bgmats.Length > 0) floor.material = bgmats[bgindex];
        playsCount++;
        WriteRankLine(rank);
    }

    /// <summary>
    /// The rectangle a tank's centre may take, from the floor's scale B and the player tank's scale P:
    /// x from P.x + 0.5 − B.x / 2 to B.x / 2 − P.x / 2, y likewise. A 100 × 100 floor and a tank of scale 1 give
    /// (49.5, −48.5, 49.5, −48.5): the low sides keep the tank a little further in. The rectangle lies about the world
    /// origin, so the floor sits at the origin. The borders stand by the same rectangle (<see cref="ArenaRectangle.Of"/>).
    /// </summary>
    public void MeasureBoundaries()
    {
        Vector3 b = background is not null ? background.transform.localScale : Vector3.Zero;
        Vector3 p = MainPlayer is not null ? MainPlayer.transform.localScale : Vector3.One;
        bounderies = ArenaRectangle.Of(b, p);
    }

    /// <summary>
    /// A uniformly random point of the arena rectangle, edges included, at z = 0 (x drawn first): where feed, coins and
    /// opponents are put down.
    /// </summary>
    internal static Vector3 RandomArenaPoint() => ArenaBounds.RandomPoint();

    /// <summary>
    /// <paramref name="p"/> held inside the arena rectangle (<see cref="bounderies"/>, the rectangle a tank's centre may
    /// take), z kept; unchanged while no rectangle is measured.
    /// </summary>
    public static Vector3 ClampToArena(Vector3 p) => ArenaBounds.Clamp(p);

    /// <summary>A diagnostic draw: 0..5 four times in five, 6..8 one in ten, 9..10 otherwise (bounds inclusive).</summary>
    public static int GetRandomValue()
    {
        float r = Rng.value;
        Log.Info("_____________" + r);
        if (r <= 0.8f) return Rng.Range(0, 6);
        if (r <= 0.9f) return Rng.Range(6, 9);
        return Rng.Range(9, 11);
    }

    /// <summary>One volley from the player's tank; the on-screen fire button's click. <paramref name="action"/> is ignored.</summary>
    public void Shoot(bool action)
    {
        _ = action;
        if (PlayerExists()) MainPlayer.Shoot();
    }

    protected override void Update()
    {
        sec += Time.deltaTime;
        if (GameTimer.Due(sec, Interval) && PlayerExists())
        {
            sec = 0f;
            var list = new List<BasePlayer> { MainPlayer };
            bool anyOpponent = false;
            AiHandler? director = AiHandler.Instance;
            if (director is not null && director.ais is not null)
            {
                foreach (AIPlayer ai in director.ais)
                {
                    if (ai is null || !GameObject.Exists(ai.gameObject)) continue;
                    list.Add(ai);
                    anyOpponent = true;
                }
            }

            allPlayersList = list;
            if (anyOpponent) StartRoutine(setPlayersLB());
            Interval = 2f;
        }

        if (Input.GetKeyDown(Key.Alpha1)) Log.Info("_____________" + GetRandomValue());

        if (MainPlayer is null) return;
        if (playerProps.Length > 0 && playerProps[0] is not null) playerProps[0].text = MainPlayer._bullets.ToString();
        if (canonLvlProgress is not null) canonLvlProgress.fillAmount = MainPlayer._canonStrength / FullCanonPoints;
    }

    [MemberNotNullWhen(true, nameof(MainPlayer))]
    private static bool PlayerExists() => MainPlayer is not null && GameObject.Exists(MainPlayer.gameObject);
}
