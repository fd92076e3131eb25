using System.Numerics;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;

namespace Ferrox;

/// <summary>
/// A bullet in flight. It moves <see cref="speed"/> world units along <see cref="direction"/> every tick (not scaled by
/// the tick length), lives 1 s, and is removed earlier by the contacts in <see cref="OnContactEnter"/>. The damage is
/// dealt by the tank that is hit, in its own contact step; the bullet only credits its shooter.
/// </summary>
public class Bullet : Component
{
    /// <summary>Points a hit on an enemy tank adds to the shooter's score.</summary>
    public const int HitScore = 5;

    /// <summary>Seconds a bullet flies when it hits nothing.</summary>
    public const float LifeSeconds = 1f;

    /// <summary>Unit direction of flight; set by the cannon.</summary>
    public Vector3 direction;

    /// <summary>The tank that fired the bullet; none for a decorative cannon's bullet.</summary>
    public BasePlayer? master;

    /// <summary>Distance per tick in world units; the cannon sets it from the tank type.</summary>
    public float speed = 0.2f;

    /// <summary>Who fired it; comes with the template and matches its tag.</summary>
    public BulletType type;

    /// <summary>
    /// The cannon that fired the bullet and takes it back when it is spent, to fire it again (none for a bullet made
    /// otherwise: that one is destroyed). Reusing a spent bullet keeps a volley from making a new object, body, sprite
    /// and components every shot.
    /// </summary>
    internal Canon? source;

    /// <summary>Flights begun by this bullet object: a tank that follows a bullet follows one flight, not the object.</summary>
    internal int flights;

    // The template's values, put back before a spent bullet flies again.
    private float _madeSpeed;
    private SpriteRenderer? _renderer;
    private Sprite? _madeSprite;

    // Game time this flight began, and the timed call that ends it (made once: a new delegate per shot is garbage).
    private double _flightStart;
    private Action? _endFlight;
    private bool _ending;

    protected override void Awake()
    {
        _madeSpeed = speed;
        _renderer = GetComponentInChildren<SpriteRenderer>(true);
        _madeSprite = _renderer?.sprite;
    }

    /// <summary>Each time the bullet becomes active its 1 s life starts.</summary>
    protected override void OnEnable()
    {
        flights++;
        _ending = false;
        _flightStart = Time.timeAsDouble;
        Invoke(_endFlight ??= EndFlight, LifeSeconds);
    }

    // A reused bullet still has the end of its earlier flight waiting (cancelling a timed call walks every call
    // waiting); that one comes due before this flight is 1 s old and is let pass.
    private void EndFlight()
    {
        if (!gameObject.activeSelf) return;
        if (Time.timeAsDouble - _flightStart < LifeSeconds - Time.deltaTime * 0.5) return;
        DestroyMe();
    }

    /// <summary>Back to the template's state before a spent bullet is fired again (its cannon sets the rest).</summary>
    internal void Rearm()
    {
        speed = _madeSpeed;
        master = null;
        direction = Vector3.Zero;
        if (_renderer is not null) _renderer.sprite = _madeSprite;
    }

    protected override void Update() => transform.position += direction * speed;

    protected override void OnContactEnter(Contact contact)
    {
        GameObject? other = contact.gameObject;
        if (!GameObject.Exists(other) || gameObject.IsDestroyed) return;
        string otherTag = other!.tag;
        if (type == BulletType.player)
        {
            if (otherTag == Tags.Opponent)
            {
                CreditMaster(other);
                DestroyMe();
            }
            else if (otherTag == Tags.OpponentBullet)
            {
                DestroyMe();
            }
        }
        else
        {
            if (otherTag == Tags.Player)
            {
                CreditMaster(other);
                DestroyMe();
            }
            else if (otherTag == Tags.PlayerBullet || otherTag == Tags.OpponentBullet)
            {
                DestroyMe();
            }
        }
    }

    /// <summary>Gives the bullet the sprite of its shooter's tank type; keeps the template's sprite when there is none.</summary>
    public void SetSkin()
    {
        Sprite? skin = master?.bulletSkin;
        if (skin is null) return;
        SpriteRenderer? r = _renderer ?? GetComponentInChildren<SpriteRenderer>(true);
        if (r is not null) r.sprite = skin;
    }

    /// <summary>
    /// Ends the bullet at the end of the tick: a cannon's bullet is then taken back by its cannon to be fired again, any
    /// other is destroyed. Until then it is in play as a bullet about to be destroyed is: its contacts of this tick are
    /// still told.
    /// </summary>
    public void DestroyMe()
    {
        if (source is { } cannon)
        {
            if (_ending || !gameObject.activeSelf) return;   // ending already, or spent
            _ending = true;
            GameObject.Retire(gameObject, cannon.TakeBackSpent);
            return;
        }

        GameObject.Destroy(gameObject);
    }

    // A decorative cannon's bullet has no shooter: it credits nobody and is still removed like a tank bullet.
    // A hit on a shielded tank, or by a shielded shooter, scores nothing (the tank it strikes takes no damage either).
    private void CreditMaster(GameObject hit)
    {
        BasePlayer? m = master;
        if (hit.GetComponent<BasePlayer>() is { Shielded: true } || m is { Shielded: true }) return;
        if (m is null || m.gameObject is null || m.gameObject.IsDestroyed) return;
        m.Score = m.Score + HitScore;
    }
}
