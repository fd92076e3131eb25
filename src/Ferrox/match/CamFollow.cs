using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox;

/// <summary>
/// Eases the camera toward the followed tank every tick, 10 units back along the depth axis: each tick it covers the
/// fraction tick length × 3 of the remaining way (exponential easing: a twentieth of the way per tick at 60 Hz, a tenth at 30 Hz).
/// </summary>
/// <remarks>
/// Two things shape where it eases to. It leads: the point it eases toward runs ahead of the tank in the direction the
/// tank travels (measured from the tank's movement, whatever steers it), far enough to make good the easing's trail
/// and then <see cref="LeadSeconds"/> of travel more, at most <see cref="LeadFraction"/> of the visible half-extent on
/// each axis; the lead builds up and dies away smoothly, so a tank that stops is centred again. And it is held inside the arena: the view never shows
/// more than a band of <see cref="BackdropBand"/> units of backdrop beyond the walls' outer faces; on an axis where
/// the arena (with its walls and band) is narrower than the view, the view is centred on the arena instead. The
/// visible half-extent is the camera's orthographic size in height and that times the window's aspect in width
/// (<see cref="UILayout.ScreenCanvasSize"/>, which has the window's shape; headless runs use 16:9).
/// </remarks>
public class CamFollow : Component
{
    /// <summary>How far ahead the camera may lead, as a fraction of the visible half-extent on each axis.</summary>
    public const float LeadFraction = 0.15f;

    /// <summary>Seconds of travel the lead looks ahead (12 units a second give 2.4 units, held to the fraction above).</summary>
    public const float LeadSeconds = 0.2f;

    /// <summary>Rate (per second) at which the lead moves toward what the tank's travel asks for.</summary>
    public const float LeadEase = 2.5f;

    /// <summary>Fraction of the remaining way the camera covers per second (times the tick length per tick).</summary>
    public const float FollowRate = 3f;

    /// <summary>Units per second above which a change of the tank's place counts as a jump, not travel.</summary>
    public const float JumpSpeed = 60f;

    /// <summary>World units of backdrop the view may show beyond a wall's outer face.</summary>
    public const float BackdropBand = 0.75f;

    /// <summary>Depth of the camera behind the arena's plane.</summary>
    public const float Depth = -10f;

    /// <summary>The object to follow (the player's tank).</summary>
    public GameObject? player;

    private Vector2 _lead;
    private Vector3 _lastTank;
    private bool _seen;

    /// <summary>The current lead: how far ahead of the tank the point the camera eases toward is, in world units.</summary>
    public Vector2 Lead => _lead;

    protected override void Start()
    {
    }

    protected override void Update()
    {
        if (!GameObject.Exists(player)) return;
        Vector3 tank = player!.transform.position;
        float dt = Time.deltaTime;
        Vector2 half = HalfExtent();
        if (_seen && dt > 0f)
        {
            var velocity = new Vector2(tank.X - _lastTank.X, tank.Y - _lastTank.Y) / dt;
            // A jump (a respawn, a scene's first placement) is no travel: nothing to lead.
            if (velocity.Length() > JumpSpeed) velocity = Vector2.Zero;
            // Eased a tick at a time, the camera trails a tank travelling at v by v × (1 / FollowRate − tick length);
            // the lead makes that good and then looks a
            // little further ahead, so the tank sits a little behind the middle of the view, facing more of the arena.
            Vector2 most = half * LeadFraction;
            Vector2 ahead = Vector2.Clamp(velocity * LeadSeconds, -most, most);
            Vector2 trail = Vector2.Clamp(velocity * (1f / FollowRate - dt), -half * 0.5f, half * 0.5f);
            _lead = SteadyLerp.Lerp(_lead, trail + ahead, Math.Clamp(dt * LeadEase, 0f, 1f));
        }

        _lastTank = tank;
        _seen = true;
        Vector3 goal = tank + new Vector3(_lead, Depth);
        Vector3 eased = SteadyLerp.Lerp(transform.position, goal, dt * FollowRate);
        transform.position = HoldInArena(eased, half, GameManager.bounderies);
    }

    // The camera on this object, found once.
    private Camera? _cam;

    /// <summary>Half the visible width and height in world units: the orthographic size times the window's aspect, and the orthographic size.</summary>
    public Vector2 HalfExtent()
    {
        Camera? cam = _cam ??= GetComponent<Camera>();
        float size = cam is not null && cam.orthographicSize > 0f ? cam.orthographicSize : ArenaScene.CameraSize;
        Vector2 canvas = UILayout.ScreenCanvasSize;
        float aspect = canvas.X > 0f && canvas.Y > 0f ? canvas.X / canvas.Y : 16f / 9f;
        return new Vector2(size * aspect, size);
    }

    /// <summary>
    /// The camera position <paramref name="p"/> moved so that a view of half-extent <paramref name="half"/> stays inside
    /// the arena drawn around <paramref name="bounds"/> (the tank rectangle, largest x, smallest x, largest y, smallest
    /// y): its walls stand <see cref="ArenaScene.TankReach"/> beyond it and are <see cref="ArenaScene.BorderThickness"/>
    /// thick, and <see cref="BackdropBand"/> more may show. Where the arena is narrower than the view, the view is
    /// centred on it. Without a measured rectangle the position is kept; z is always kept.
    /// </summary>
    public static Vector3 HoldInArena(Vector3 p, Vector2 half, float[]? bounds)
    {
        if (bounds is null || bounds.Length < 4) return p;
        float outside = ArenaScene.TankReach + ArenaScene.BorderThickness + BackdropBand;
        return new Vector3(
            HoldAxis(p.X, half.X, bounds[1] - outside, bounds[0] + outside),
            HoldAxis(p.Y, half.Y, bounds[3] - outside, bounds[2] + outside),
            p.Z);
    }

    private static float HoldAxis(float centre, float half, float low, float high)
    {
        float lowest = low + half;
        float highest = high - half;
        if (lowest > highest) return (low + high) * 0.5f;
        return Math.Clamp(centre, lowest, highest);
    }
}
