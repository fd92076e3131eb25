using System.Collections;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Opponents;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Routines;
using Ferrox.Tanks;

namespace Ferrox;

/// <summary>
/// The opponent director of the arena. At match start it creates 15 computer tanks (20 in the online-styled match),
/// one per tick at random clear points, and it brings one replacement for every opponent that dies. It names each
/// opponent from one of the two nickname tables, colours the name for the floor, makes about half of them
/// stop-and-go, and keeps <see cref="ais"/>, the list the match manager turns into the top list every 2 s.
/// </summary>
/// <remarks>
/// Spawn points. The first creation proposes a point every 0.05 s into the single slot <see cref="randomPos"/>; a point
/// not yet placed when the next comes is simply dropped (another follows). Replacements are different: every dead
/// opponent must come back, so each replacement's point is kept in its own entry until that replacement is placed.
/// A point is clear when a 1-unit ray down from it hits nothing. A point on an opponent is drawn anew at once; one on
/// the player's tank waits for the player to drive away; one on anything else (a feed, a health pickup, the border)
/// is drawn anew once it has been blocked for more than <see cref="BlockedRedrawSeconds"/>, since such things may
/// never move away. At most one opponent is placed per tick and one clearance ray is cast per tick.
/// </remarks>
public class AiHandler : Component
{
    /// <summary>Opponents of the offline match and of the online-styled match.</summary>
    public const int OfflineCount = 15;
    public const int OnlineCount = 20;

    /// <summary>Seconds between first-creation candidate points.</summary>
    public const float CandidatePeriod = 0.05f;

    /// <summary>Seconds from a death to its replacement's point, and from the point to the " joined" banner.</summary>
    public const float ReplacementDelay = 3f;
    public const float JoinAlertDelay = 1f;

    /// <summary>Seconds a replacement point may stay blocked by something other than a tank before it is drawn anew.</summary>
    public const float BlockedRedrawSeconds = 1f;

    /// <summary>Length of the downward clearance ray in world units.</summary>
    public const float ClearanceRayLength = 1f;

    /// <summary>The layer of objects that rays ignore.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Names of this many characters or more are cut to this length on the label.</summary>
    public const int NameLength = 5;

    /// <summary>The arena's director; set when it is created, empty once it is destroyed.</summary>
    public static AiHandler? Instance
    {
        get => OpponentValues.Current.AiHandler;
        set => OpponentValues.Current.AiHandler = value;
    }

    /// <summary>The opponent tank template; must carry an <see cref="AIPlayer"/>.</summary>
    public Template Ai;

    /// <summary>A director that places copies of <paramref name="ai"/>.</summary>
    public AiHandler(Template ai) => Ai = ai;

    /// <summary>Opponents still to create for the first time; set at start to 20 or 15.</summary>
    public int totalToCreate = 25;

    /// <summary>The point tested this tick (the first-creation candidate, or the replacement point in turn).</summary>
    public Vector3 randomPos;

    /// <summary>The opponents in order of first creation; each listed once. Dead ones stay (inactive, pooled).</summary>
    public List<AIPlayer> ais = [];

    /// <summary>Exclusive upper bound of opponents' starting scores, drawn in 500..1999 when creation begins.</summary>
    public int randMaxScore;

    /// <summary>Name of the latest opponent placed in the online-styled match; the " joined" banner shows it.</summary>
    public string? lastName;

    /// <summary>True while any candidate point waits for its clearance test.</summary>
    public bool needClearense;

    /// <summary>Hits of the latest clearance ray, nearest first.</summary>
    public RaycastHit2D[] fHits = [];

    /// <summary>Index of the latest name drawn.</summary>
    public int rand;

    /// <summary>Names for the offline match; read once for the whole program.</summary>
    public static string[] aiNames
    {
        get => OpponentValues.Current.AiNames;
        set => OpponentValues.Current.AiNames = value;
    }

    /// <summary>Names for the online-styled match; read when a director is constructed.</summary>
    public string[] multiplayerNames = NameTables.LoadMultiplayerNames();

    // The first-creation slot: one candidate at a time, replaced by each new one.
    private bool firstCandidateWaits;

    // Replacement points still to be placed, oldest first; each entry is one dead opponent's replacement.
    private readonly List<PendingPoint> replacements = [];

    // Which replacement point the next tick tests (they take turns, one ray per tick).
    private int nextReplacement;

    /// <summary>Replacements whose point has been proposed and that are not placed yet.</summary>
    public int PendingReplacements => replacements.Count;

    /// <summary>Opponents placed so far in this match (first creations and replacements).</summary>
    public int Placements { get; private set; }

    /// <summary>Raised after each placement with the placed opponent (the soak's watch and tests listen).</summary>
    public event Action<AIPlayer>? Placed;

    /// <summary>
    /// Raised as a tank of the director's list dies, before it goes back to the pool, with its <see cref="BasePlayer.lastHitBy"/>
    /// still set (a networked match's server tells the kill and a person's death from it).
    /// </summary>
    public event Action<AIPlayer>? Eliminated;

    /// <summary>
    /// Whether a replacement's arrival shows the " joined" banner. A networked match turns it off: there only a person
    /// joins, and a computer tank's arrival must not read as one.
    /// </summary>
    public bool announceArrivals = true;

    /// <summary>Tells <see cref="Eliminated"/>'s listeners that <paramref name="ai"/> dies.</summary>
    internal void TellEliminated(AIPlayer ai) => Eliminated?.Invoke(ai);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        totalToCreate = GameManager.isOnline ? OnlineCount : OfflineCount;
        StartRoutine(CreateAIs());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The first creation: proposes a point every 0.05 s until every first opponent is placed.</summary>
    public IEnumerator CreateAIs()
    {
        randMaxScore = Rng.Range(500, 2000);
        while (totalToCreate > 0)
        {
            firstCandidateWaits = true;
            randomPos = GameManager.RandomArenaPoint();
            needClearense = true;
            yield return Wait.Seconds(CandidatePeriod);
        }
    }

    /// <summary>
    /// One replacement, started by a dying opponent: its point comes 3 s after the death and is kept until the
    /// replacement is placed; the " joined" banner follows 1 s after the point (shown in the online-styled match only).
    /// </summary>
    public IEnumerator CreateNewOne()
    {
        yield return Wait.Seconds(ReplacementDelay);
        replacements.Add(new PendingPoint(GameManager.RandomArenaPoint()));
        needClearense = true;
        yield return Wait.Seconds(JoinAlertDelay);
        GameManager? gm = GameManager.instance;
        if (announceArrivals && gm is not null && gm.isActiveAndEnabled) gm.StartRoutine(gm.ShowAlert(1, lastName + " joined"));
    }

    /// <summary>Deactivates every listed opponent (the player died or was hidden). Pending replacements still come.</summary>
    public void DestroyAllAIs()
    {
        for (int i = 0; i < ais.Count; i++)
        {
            AIPlayer ai = ais[i];
            if (ai is not null && GameObject.Exists(ai.gameObject)) ai.gameObject.SetActive(false);
        }
    }

    /// <summary>The clearance test of one waiting point per tick, and the placement when it is clear.</summary>
    protected override void Update()
    {
        if (!needClearense) return;
        if (firstCandidateWaits) TestFirstCandidate();
        else TestReplacement();
        needClearense = firstCandidateWaits || replacements.Count > 0;
    }

    private void TestFirstCandidate()
    {
        Blocker blocker = Cast(randomPos);
        if (blocker == Blocker.None)
        {
            firstCandidateWaits = false;
            Place(firstCreation: true);
        }
        else if (blocker == Blocker.Opponent)
        {
            randomPos = GameManager.RandomArenaPoint();
        }

        // Anything else: the same point is tested again next tick, and the routine brings a new one within 0.05 s.
    }

    private void TestReplacement()
    {
        if (replacements.Count == 0) return;
        if (nextReplacement >= replacements.Count) nextReplacement = 0;
        int index = nextReplacement;
        PendingPoint pending = replacements[index];
        randomPos = pending.point;
        switch (Cast(pending.point))
        {
            case Blocker.None:
                replacements.RemoveAt(index);
                Place(firstCreation: false);
                return;
            case Blocker.Opponent:
                pending = new PendingPoint(GameManager.RandomArenaPoint());
                break;
            case Blocker.Player:
                // The player's tank drives away sooner or later; waiting there is what the player sees as fair.
                pending.blockedSince = -1;
                break;
            default:
                if (pending.blockedSince < 0) pending.blockedSince = Time.timeAsDouble;
                else if (Time.timeAsDouble - pending.blockedSince > BlockedRedrawSeconds) pending = new PendingPoint(GameManager.RandomArenaPoint());
                break;
        }

        replacements[index] = pending;
        nextReplacement = index + 1;
    }

    /// <summary>Puts an opponent at <see cref="randomPos"/>: pooled or new, prepared, listed once, maybe stop-and-go, named.</summary>
    private void Place(bool firstCreation)
    {
        GameObject obj = Pool.Get(Ai, randomPos);
        randomPos.Z = 0f;
        obj.transform.position = randomPos;
        AIPlayer ai = obj.GetComponent<AIPlayer>()!;
        ai.Init();
        // Every arrival, first creation or replacement, starts under its spawn shield.
        ai.GetComponent<SpawnShield>()?.Raise();
        needClearense = firstCandidateWaits || replacements.Count > 0;

        // A first creation counts toward totalToCreate even when the pool hands back an opponent that died during the
        // first creation; such an opponent is already listed and is not listed again. A replacement never counts
        // toward totalToCreate (it stands for a dead opponent, so counting it would leave the arena one short); it
        // takes the place of the first entry whose object is gone, a pooled opponent keeps its entry, and one never
        // listed before is appended, so every opponent in the arena is listed exactly once.
        if (firstCreation) totalToCreate--;
        if (!ais.Contains(ai))
        {
            int gone = firstCreation ? -1 : ais.FindIndex(static a => a is null || !GameObject.Exists(a.gameObject));
            if (gone >= 0) ais[gone] = ai;
            else ais.Add(ai);
        }

        if (Rng.Range(0, 100) < 50) ai.isAlwaysMove = false;
        Name(ai);
        Placements++;
        Placed?.Invoke(ai);
    }

    private void Name(AIPlayer ai)
    {
        string[] table = GameManager.isOnline ? multiplayerNames : aiNames;
        rand = Rng.Range(0, table.Length);
        ai._name = ShownName(table[rand]);
        if (ai.myName is not null)
        {
            ai.myName.text = ai._name;
            ai.myName.color = NameColor(GameManager.bgindex);
        }

        if (GameManager.isOnline) lastName = ai._name;
    }

    /// <summary>The name as the label shows it: names of 5 characters or more are cut to their first 5.</summary>
    public static string ShownName(string name) => name.Length < NameLength ? name : name[..NameLength];

    /// <summary>Name colour for a floor: white on background 1 (the dark one), black on the others.</summary>
    public static Color NameColor(int backgroundIndex) => backgroundIndex == 1 ? Color.white : Color.black;

    /// <summary>Casts the clearance ray from the point and says what, if anything, blocks it.</summary>
    private Blocker Cast(Vector3 point)
    {
        fHits = Physics2D.RaycastAll(new Vector2(point.X, point.Y), -Vector2.UnitY, ClearanceRayLength);
        int first = -1;
        for (int i = 0; i < fHits.Length; i++)
        {
            if (!IgnoresRays(fHits[i].collider))
            {
                first = i;
                break;
            }
        }

        if (first < 0) return Blocker.None;
        if (IsTagged(fHits[first], Tags.Opponent)) return Blocker.Opponent;
        GameObject? player = GameManager.MainPlayer is { } p ? p.gameObject : null;
        for (int i = first; i < fHits.Length; i++)
        {
            if (player is not null && !IgnoresRays(fHits[i].collider) && IsUnder(fHits[i].collider.gameObject, player)) return Blocker.Player;
        }

        return Blocker.Other;
    }

    /// <summary>
    /// Colliders the spawn test does not see: the tanks' sensing areas (triggers, which hold no room in the arena, so
    /// a point inside one is still free) and anything put on the layer reserved for objects rays ignore.
    /// </summary>
    public static bool IgnoresRays(Collider? c) => c is null || c.isTrigger || c.gameObject.layer == IgnoreRaycastLayer;

    private static bool IsTagged(RaycastHit2D hit, string tag) => hit.collider is { } c && GameObject.Exists(c.gameObject) && c.gameObject.tag == tag;

    private static bool IsUnder(GameObject? obj, GameObject root)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
        {
            if (o == root) return true;
        }

        return false;
    }

    private enum Blocker
    {
        None,
        Opponent,
        Player,
        Other,
    }

    private struct PendingPoint(Vector3 point)
    {
        public Vector3 point = point;

        // Game time from which the point has been blocked by something other than a tank; -1 while not blocked.
        public double blockedSince = -1;
    }
}
