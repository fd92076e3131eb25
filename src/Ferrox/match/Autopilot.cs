using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Match;

/// <summary>
/// The scripted player (<c>--autoplay</c>, the soak and the benchmark): it pushes the player's stick toward the nearest
/// feed or opponent and fires volleys at opponents in front of it. Its hands on the menus are
/// <see cref="MenuAutopilot"/>; with <see cref="RestartAfterDeath"/> that one presses Retry after each death, so a run
/// plays match after match (in the window, an attract mode). It sits on an object of its own in the arena and steers whatever tank is
/// <see cref="GameManager.MainPlayer"/>. Nothing here allocates per tick.
/// </summary>
public class Autopilot : Component
{
    /// <summary>Set by the host before the arena is built: the arena then gets an autopilot.</summary>
    public static bool Enabled
    {
        get => MatchValues.Current.AutopilotEnabled;
        set => MatchValues.Current.AutopilotEnabled = value;
    }

    /// <summary>Set by the host: on the game-over page the scripted player presses Retry, so match follows match.</summary>
    public static bool RestartAfterDeath
    {
        get => MatchValues.Current.RestartAfterDeath;
        set => MatchValues.Current.RestartAfterDeath = value;
    }

    /// <summary>Seconds between two choices of where to go.</summary>
    public const float RethinkSeconds = 0.25f;

    /// <summary>Seconds between two volleys.</summary>
    public const float VolleySeconds = 0.2f;

    /// <summary>Opponents closer than this (world units) are worth chasing over feed.</summary>
    public const float ChaseRange = 22f;

    /// <summary>Opponents closer than this (about a bullet's flight) and in front (within about 25°) are fired at.</summary>
    public const float FireRange = 12f;

    /// <summary>Below this many rounds the autopilot goes for ammunition feed first.</summary>
    public const int LowAmmunition = 8;

    // Within this distance of a border (world units) the stick is bent back toward the middle.
    private const float BorderMargin = 3f;
    private const float FireCosine = 0.9f;

    // Below this share of full health the autopilot breaks off and heals; above the second it fights again.
    private const float HealRatio = 0.45f;
    private const float WholeRatio = 0.75f;

    // Opponents nearer than this (world units) are pushed away from while healing or backing off.
    private const float DangerRange = 12f;

    // Health pickups farther than this are not worth the trip.
    private const float HealthRange = 25f;

    // Closer than this to the opponent it attacks, it backs off for a moment (rams hurt both).
    private const float TooClose = 6f;
    private const float RetreatSeconds = 0.8f;

    private readonly List<FeedHandler> spawners = [];
    private Transform? goal;
    private float rethink;
    private float volley;
    private float retreat;
    private bool healing;
    private bool searched;

    /// <summary>Where the autopilot is heading (a feed or an opponent), or null.</summary>
    public Transform? Goal => goal;

    protected override void Start() => FindSpawners();

    protected override void Update()
    {
        Player? player = GameManager.MainPlayer;
        if (player is null || !GameObject.Exists(player.gameObject)) return;
        if (!player.gameObject.activeInHierarchy || player.health <= 0f)
        {
            if (player.leftJoystick is not null && player.leftJoystick.IsDragging) player.leftJoystick.ReleaseDrag();
            return;
        }

        float dt = Time.deltaTime;
        rethink -= dt;
        volley -= dt;
        retreat -= dt;
        Vector3 pos = player.transform.position;

        // Hurt: keep away from every opponent near by and pick up health until mostly whole again.
        if (player.health < HealRatio * player.maxHealth) healing = true;
        else if (player.health >= WholeRatio * player.maxHealth) healing = false;

        if (rethink <= 0f || goal is null || !GameObject.Exists(goal.gameObject) || !goal.gameObject.activeInHierarchy)
        {
            rethink = RethinkSeconds;
            goal = healing ? NearestHealth(pos, HealthRange) ?? NearestFeed(pos, null) : Choose(player);
        }

        Vector3 steer = goal is null ? player.transform.up : goal.position - pos;
        steer.Z = 0f;
        bool attacking = !healing && goal is not null && goal.gameObject.GetComponent<AIPlayer>() is not null;
        if (attacking && steer.Length() < TooClose) retreat = RetreatSeconds;
        Vector3 away = AwayFromOpponents(pos);
        if (healing || retreat > 0f)
        {
            if (steer.LengthSquared() > 1e-6f) steer = Vector3.Normalize(steer);
            steer = (attacking ? Vector3.Zero : steer) + 2f * away;
        }

        steer += AwayFromBorders(pos);
        if (steer.LengthSquared() < 1e-6f) steer = player.transform.up;
        steer = Vector3.Normalize(steer);
        // A drag, like a thumb on the stick: it wins over the keys the host feeds in, and the stick shows it.
        if (player.leftJoystick is not null) player.leftJoystick.SetDrag(new Vector2(steer.X, steer.Y));

        if (volley <= 0f && OpponentAhead(player))
        {
            volley = VolleySeconds;
            player.Shoot();
        }
    }

    // The sum of unit pushes away from the opponents within the danger range, the nearer the stronger.
    private static Vector3 AwayFromOpponents(Vector3 pos)
    {
        AiHandler? director = AiHandler.Instance;
        if (director is null) return Vector3.Zero;
        Vector3 push = Vector3.Zero;
        List<AIPlayer> ais = director.ais;
        for (int i = 0; i < ais.Count; i++)
        {
            AIPlayer ai = ais[i];
            if (ai is null || !ai.gameObject.activeInHierarchy) continue;
            Vector3 from = pos - ai.transform.position;
            from.Z = 0f;
            float d = from.Length();
            if (d < 1e-3f || d > DangerRange) continue;
            push += from / d * (1f - d / DangerRange);
        }

        return push.LengthSquared() > 1e-6f ? Vector3.Normalize(push) : Vector3.Zero;
    }

    // The nearest health pickup lying in the arena within the range.
    private static Transform? NearestHealth(Vector3 pos, float range)
    {
        HealthGenerator? generator = HealthGenerator.instance;
        if (generator is null) return null;
        Transform? best = null;
        float bestDist = range * range;
        IReadOnlyList<GameObject> pickups = generator.gameObject.Children;
        for (int i = 0; i < pickups.Count; i++)
        {
            GameObject h = pickups[i];
            if (!h.activeInHierarchy || h.tag != Tags.Health) continue;
            float d = Vector3.DistanceSquared(h.transform.position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = h.transform;
            }
        }

        return best;
    }

    private Transform? Choose(Player player)
    {
        Vector3 pos = player.transform.position;
        bool hungry = player._bullets < LowAmmunition;
        Transform? opponent = hungry ? null : NearestOpponent(pos, ChaseRange);
        if (opponent is not null) return opponent;
        Transform? feed = NearestFeed(pos, hungry ? Tags.BulletFeed : null);
        return feed ?? NearestOpponent(pos, float.PositiveInfinity);
    }

    private static Transform? NearestOpponent(Vector3 pos, float range)
    {
        AiHandler? director = AiHandler.Instance;
        if (director is null) return null;
        Transform? best = null;
        float bestDist = range * range;
        List<AIPlayer> ais = director.ais;
        for (int i = 0; i < ais.Count; i++)
        {
            AIPlayer ai = ais[i];
            if (ai is null || !ai.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(ai.transform.position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = ai.transform;
            }
        }

        return best;
    }

    private Transform? NearestFeed(Vector3 pos, string? tag)
    {
        if (!searched) FindSpawners();
        Transform? best = null;
        float bestDist = float.PositiveInfinity;
        for (int s = 0; s < spawners.Count; s++)
        {
            FeedHandler spawner = spawners[s];
            if (spawner.gameObject.IsDestroyed) continue;
            IReadOnlyList<GameObject> feeds = spawner.gameObject.Children;
            for (int i = 0; i < feeds.Count; i++)
            {
                GameObject f = feeds[i];
                if (!f.activeInHierarchy || (tag is not null && f.tag != tag)) continue;
                float d = Vector3.DistanceSquared(f.transform.position, pos);
                if (d < bestDist)
                {
                    bestDist = d;
                    best = f.transform;
                }
            }
        }

        return best;
    }

    private static bool OpponentAhead(Player player)
    {
        if (player._bullets <= 0) return false;
        AiHandler? director = AiHandler.Instance;
        if (director is null) return false;
        Vector3 pos = player.transform.position;
        Vector3 up = player.transform.up;
        List<AIPlayer> ais = director.ais;
        for (int i = 0; i < ais.Count; i++)
        {
            AIPlayer ai = ais[i];
            if (ai is null || !ai.gameObject.activeInHierarchy) continue;
            Vector3 to = ai.transform.position - pos;
            to.Z = 0f;
            float len = to.Length();
            if (len < 1e-3f || len > FireRange) continue;
            if (Vector3.Dot(to / len, up) >= FireCosine) return true;
        }

        return false;
    }

    private static Vector3 AwayFromBorders(Vector3 pos)
    {
        float[]? b = GameManager.bounderies;
        if (b is null || b.Length < 4) return Vector3.Zero;
        Vector3 push = Vector3.Zero;
        if (pos.X > b[0] - BorderMargin) push.X -= 1f;
        if (pos.X < b[1] + BorderMargin) push.X += 1f;
        if (pos.Y > b[2] - BorderMargin) push.Y -= 1f;
        if (pos.Y < b[3] + BorderMargin) push.Y += 1f;
        return push;
    }

    private void FindSpawners()
    {
        searched = true;
        spawners.Clear();
        IReadOnlyList<GameObject> roots = SceneManager.GetActiveScene().Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (FeedHandler f in roots[i].GetComponentsInChildren<FeedHandler>(true)) spawners.Add(f);
        }
    }
}
