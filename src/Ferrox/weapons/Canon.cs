using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;

namespace Ferrox;

/// <summary>
/// One cannon on a tank's cannon mount. It keeps its own copy of the ammunition count (taken from the tank when it
/// starts and after every ammunition feed) and writes it back to the tank after each shot. While
/// <see cref="autoShooting"/> is on it fires every <see cref="bulletIntervalToCreate"/> seconds of game time, but only
/// while the player's tank is active; the cannons of one mount start together and so fire in step.
/// </summary>
public class Canon : Component
{
    /// <summary>Largest ammunition count a cannon keeps.</summary>
    public const int MaxBullets = 100000;

    /// <summary>How far ahead of the cannon, in world units along its up axis, a bullet appears.</summary>
    public const float MuzzleDistance = 2f;

    /// <summary>The tank this cannon belongs to; the template gives it.</summary>
    public BasePlayer player;

    /// <summary>Whether the timer fires. On by default, switched off when the cannon starts.</summary>
    public bool autoShooting = true;

    /// <summary>This cannon's ammunition count, 0..100000.</summary>
    public int bulletsHave;

    /// <summary>The bullet template to copy.</summary>
    public Template bullet;

    /// <summary>Seconds accumulated toward the next shot; kept while shooting is off.</summary>
    public float sec;

    /// <summary>Seconds between shots.</summary>
    public float bulletIntervalToCreate = 0.2f;

    // Spent bullets of this cannon, inactive at the scene's root, fired again before a new one is made. A cannon
    // firing five times a second keeps about five in flight (the player's, with fire held, up to sixty); more spares
    // than this are destroyed.
    private const int MaxSpares = 64;

    private readonly Stack<Bullet> _spares = new();

    /// <summary>A cannon of <paramref name="player"/> that fires copies of <paramref name="bullet"/>.</summary>
    public Canon(BasePlayer player, Template bullet)
    {
        this.player = player;
        this.bullet = bullet;
    }

    protected override void Start()
    {
        bulletsHave = player._bullets;
        autoShooting = false;
    }

    /// <summary>Copies the tank's ammunition count; the tank calls it on every cannon of its mount after ammunition feed.</summary>
    public void AssignBullets() => bulletsHave = player._bullets;

    /// <summary>The shot timer: at most one shot per tick; a cannon with no ammunition accumulates nothing.</summary>
    protected override void Update()
    {
        if (!autoShooting) return;
        if (bulletsHave >= 1) sec += Time.deltaTime;
        if (GameTimer.Due(sec, bulletIntervalToCreate) && IsPlayerTankActive())
        {
            sec = 0f;
            generateBullet();
        }
    }

    /// <summary>
    /// Fires one bullet 2 units ahead along the cannon's up axis, at the tank type's bullet speed, and spends one round
    /// (never below 0). It does not test the count: the callers do (the timer and the player's volley).
    /// </summary>
    public void generateBullet()
    {
        Vector3 up = transform.up;
        Vector3 at = transform.position + up * MuzzleDistance;
        Bullet? b = FireSpare(at, transform.rotation);
        if (b is null)
        {
            GameObject copy = GameObject.Instantiate(bullet, at, transform.rotation);
            b = copy.GetComponent<Bullet>();
        }

        if (b is not null)
        {
            b.source = this;
            TankUpgrade? type = player.TypeRecord;
            if (type is not null) b.speed = type.bulletSpeed;
            b.master = player;
            b.SetSkin();
            b.direction = up;
        }

        bulletsHave = Math.Clamp(bulletsHave - 1, 0, MaxBullets);
        player._bullets = bulletsHave;
    }

    /// <summary>
    /// Called with one of this cannon's bullets once it is spent and out of play (at the end of the tick it ended in):
    /// kept for the next shot, or destroyed when the cannon is gone or has spares enough.
    /// </summary>
    internal Action<GameObject> TakeBackSpent => _takeBack ??= TakeBack;

    private Action<GameObject>? _takeBack;

    private void TakeBack(GameObject spent)
    {
        if (gameObject.IsDestroyed || _spares.Count >= MaxSpares || spent.GetComponent<Bullet>() is not { } b)
        {
            GameObject.DestroyImmediate(spent);
            return;
        }

        _spares.Push(b);
    }

    // A spent bullet back in the arena at the muzzle, in the template's state, where a new copy would come in the
    // tick's order; null when none is waiting.
    private Bullet? FireSpare(Vector3 at, Quaternion rotation)
    {
        while (_spares.TryPop(out Bullet? spare))
        {
            GameObject o = spare.gameObject;
            if (o.IsDestroyed || o.activeSelf) continue;
            spare.Rearm();
            o.Revive(at, rotation);
            return spare;
        }

        return null;
    }

    private static bool IsPlayerTankActive()
    {
        // A dedicated server's arena has no player's tank: nothing holds the cannons there.
        BasePlayer? main = GameManager.MainPlayer;
        return main is null || main.isActive;
    }
}
