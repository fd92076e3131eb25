using System.Collections;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Opponents;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Tweens;
using Ferrox.Tanks;

namespace Ferrox;

/// <summary>
/// A computer-controlled tank. It has no plan: it drives straight along <see cref="BasePlayer.Direction"/>, turns its
/// hull toward it, reverses at the arena border and, when <see cref="isAlwaysMove"/> is off, stops and starts on a
/// 4–7 s timer. Whatever last caught its attention (the player's tank, another tank, a feed, a bullet) becomes its
/// <see cref="BasePlayer.target"/>, and while that exists the tank heads for it. Contacts switch its cannons on; timers
/// switch them off. Every hit costs 5 health (a person's tank 4, as the player's); at 0 it dies, leaves three health pickups and goes back to the pool.
/// </summary>
public class AIPlayer : BasePlayer
{
    /// <summary>An opponent tank on the template's <paramref name="parts"/>.</summary>
    public AIPlayer(TankParts parts)
        : base(parts)
    {
    }

    /// <summary>What the elimination banner says after the tank's name (and one blank).</summary>
    public const string EliminatedText = "is eliminated";

    /// <summary>Health a single hit costs, whatever fired it.</summary>
    public const float HitDamage = 5f;

    /// <summary>Beyond this distance from the player's tank (world units) a placed tank starts with 10..49 cannon points.</summary>
    public const float FarFromPlayer = 20f;

    /// <summary>Seconds after which a sensing event's scheduled switch-off comes due.</summary>
    public const float ShootingOffDelay = 8f;

    /// <summary>Bullets added when a tank runs dry and senses a tank.</summary>
    public const int Refill = 20;

    /// <summary>Distance in world units each tank of a ramming pair is pushed, and over how many seconds.</summary>
    public const float PushDistance = 3f;
    public const float PushSeconds = 0.5f;

    /// <summary>Seconds the red flash of a hit takes to fade.</summary>
    public const float FlashSeconds = 0.5f;

    /// <summary>Seconds since the last stop-and-go switch.</summary>
    public float _time2;

    /// <summary>Seconds until the next stop-and-go switch: 4 at first, then 4..7.</summary>
    public float _interval2 = 4f;

    /// <summary>When false the tank alternates between moving and standing. The director clears it for about half.</summary>
    public bool isAlwaysMove = true;

    /// <summary>The difficulty level's rules for this tank, taken each time the director places it (Standard until then).</summary>
    public DifficultyRules rules = DifficultyTable.Standard;

    // The timed calls of the sensing and hit reactions, made once (a new delegate per sighting or hit is garbage).
    private Action? _disableShooting;
    private Action? _openFire;

    // The bullet this tank last took as its target, and which of its flights that was.
    private Bullet? _targetBullet;
    private int _targetFlight;

    /// <summary>The tags the sensing step reacts to; the sensing area reports nothing else (bullets, coins, health).</summary>
    private static readonly string[] SensedTags = [Tags.Player, Tags.Opponent, Tags.CanonFeed, Tags.BulletFeed];

    /// <summary>Creation step, once per object (not again when the pool reuses it): a random heading, and travel along it.</summary>
    protected override void Awake()
    {
        base.Awake();
        // The 16-unit sensing area names what it reacts to: it senses tanks and feed only (not the bullets in flight
        // around it), and as a trigger that names its tags it is the physics world's overlap query, not contacts.
        foreach (BoxCollider2D box in GetComponentsInChildren<BoxCollider2D>(true))
        {
            if (box.isTrigger) box.sensedTags = SensedTags;
        }

        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(0, 360) * (MathF.PI / 180f));
        Direction = transform.up;
    }

    /// <summary>
    /// Prepares a tank the director has just placed: cannon points by distance from the player, a random type and skin
    /// (which runs the cannon level ladder), the mount of its level, movement on, a starting score below the director's
    /// <see cref="AiHandler.randMaxScore"/> and full health. Target, direction, bullets and cannon level are kept.
    /// </summary>
    public void Init()
    {
        // A pooled tank a person drove comes back as a computer tank; the server marks a person's tank after this.
        isPerson = false;
        personSteering = null;
        lastHitBy = null;
        BasePlayer? main = TankValues.Current.MainPlayer;
        bool far = main is not null && GameObject.Exists(main.gameObject)
            && Vector3.Distance(transform.position, main.transform.position) > FarFromPlayer;
        _canonStrength = far ? Rng.Range(10, 50) : 10;
        int skin = Rng.Range(0, UpgradeHandler.SkinsPerType);
        int type = Rng.Range(0, UpgradeHandler.TankTypeCount);
        SetSkin(type, skin);
        RefreshCanonType();
        canMove = true;
        rules = DifficultyTable.Current;
        SetFireInterval(rules.FireInterval);
        // A delayed opening of fire from the tank's last life does not carry over into this one.
        CancelInvoke(_openFire ??= OpenFire);
        int maxScore = AiHandler.Instance is { } director ? director.randMaxScore : 500;
        AssignValues(Rng.Range(100, maxScore));
    }

    /// <summary>Steering, movement (the base step), stop-and-go, then the heading for the next tick.</summary>
    protected override void Update()
    {
        if (!isActive) return;
        if (personSteering is not null)
        {
            personSteering();
            base.Update();
            return;
        }

        if (Direction != Vector3.Zero)
        {
            float a = MathF.Atan2(Direction.Y, Direction.X) * 57.29578f;
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (a + 270f) * (MathF.PI / 180f));
            float t = Math.Clamp(Time.deltaTime * speed * 60f * TurnFactor(), 0f, 1f);
            transform.rotation = Quaternion.Slerp(transform.rotation, facing, t);
        }

        base.Update();

        if (!isAlwaysMove)
        {
            _time2 += Time.deltaTime;
            if (GameTimer.Due(_time2, _interval2))
            {
                canMove = !canMove;
                _time2 = 0f;
                _interval2 = Rng.Range(4, 8);
            }
        }

        if (GameObject.Exists(target) && !IsSpentBullet(target!))
        {
            Vector3 to = target!.transform.position - transform.position;
            to.Z = 0f;
            // Standing on the target gives no way to go; the tank keeps its heading until it moves off.
            if (to.LengthSquared() > 1e-10f) Direction = Vector3.Normalize(to);
        }
    }

    // A bullet that ends its flight waits at its cannon to fly again: once spent (or flying anew) it is gone as a
    // target, as a destroyed one is.
    private bool IsSpentBullet(GameObject t)
    {
        Bullet? b = _targetBullet;
        if (b is null || !ReferenceEquals(b.gameObject, t)) return false;
        return !t.activeSelf || b.flights != _targetFlight;
    }

    /// <summary>Pickups first (the base step), then the reactions to bullets, rams and the border.</summary>
    protected override void OnContactEnter(Contact contact)
    {
        base.OnContactEnter(contact);
        GameObject? other = contact.gameObject;
        if (other is null) return;
        switch (other.tag)
        {
            case Tags.PlayerBullet:
            {
                Bullet? bullet = other.GetComponent<Bullet>();
                if (bullet?.master is { } master) target = master.gameObject;
                if (!isPerson) OpenFireOnPlayer();
                if (!SpawnShield.Spares(this, bullet?.master))
                {
                    lastHitBy = bullet?.master;
                    StartRoutine(makeDamage(true));
                }

                break;
            }

            case Tags.Player:
                if (!SpawnShield.Spares(this, other.GetComponent<BasePlayer>()))
                {
                    lastHitBy = other.GetComponent<BasePlayer>();
                    StartRoutine(makeDamage(true));
                }

                target = null;
                Push(other);
                break;
            case Tags.Opponent:
                Push(other);
                target = null;
                break;
            case Tags.Border:
                if (GameObject.Exists(other)) ChangeDirectionRev();
                break;
            case Tags.Coin when isPerson:
                // A person's tank takes coins as the player's does (what they pay is the person's twice the score at death).
                TakeCoin(other);
                break;
            case Tags.OpponentBullet:
            {
                Bullet? bullet = other.GetComponent<Bullet>();
                if (bullet is null || bullet.master == this) break;
                bool spared = SpawnShield.Spares(this, bullet.master);
                if (bullet.master is { isPerson: true } shooter)
                {
                    // A person who hits a tank scores as the player does, and the tank turns on the person.
                    if (!spared) shooter.Score += Bullet.HitScore;
                    target = shooter.gameObject;
                }
                else
                {
                    target = other;
                    _targetBullet = bullet;
                    _targetFlight = bullet.flights;
                }

                if (!isPerson) EnableShooting(true);
                if (!spared)
                {
                    lastHitBy = bullet.master;
                    StartRoutine(makeDamage(false));
                }

                break;
            }
        }
    }

    /// <summary>What enters the 16 × 16 sensing area: the player's tank, another tank, or feed.</summary>
    protected override void OnSenseEnter(Collider other)
    {
        // A person's tank is driven by its person alone: what it senses changes neither its heading nor its cannons.
        if (isPerson) return;
        GameObject obj = other.gameObject;
        switch (obj.tag)
        {
            case Tags.Player:
                if (_bullets < 2)
                {
                    _bullets += Refill;
                    return;
                }

                target = obj;
                OpenFireOnPlayer();
                if (Rng.Range(0, 50) > 25) Invoke(_disableShooting ??= DisableShooting, ShootingOffDelay);
                break;
            case Tags.Opponent:
                // A person in sight keeps this tank's attention over a computer tank that comes in, and over a person
                // farther away: the nearest person is the one it goes for.
                if (IsPerson(target) && InSight(target!) && (!IsPerson(obj) || DistanceSquared(target!) <= DistanceSquared(obj))) break;
                target = obj;
                EnableShooting(true);
                Invoke(_disableShooting ??= DisableShooting, ShootingOffDelay);
                if (_bullets <= 0) _bullets += Refill;
                break;
            case Tags.CanonFeed:
            case Tags.BulletFeed:
                target = obj;
                break;
        }
    }

    private static bool IsPerson(GameObject? o) => GameObject.Exists(o) && o!.activeInHierarchy && o.GetComponent<BasePlayer>() is { isPerson: true };

    private float DistanceSquared(GameObject o) => Vector3.DistanceSquared(o.transform.position, transform.position);

    // Within the 16 × 16 sensing area (8 units each way).
    private bool InSight(GameObject o)
    {
        Vector3 d = o.transform.position - transform.position;
        return MathF.Abs(d.X) <= 8f && MathF.Abs(d.Y) <= 8f;
    }

    /// <summary>Switches the cannons off; scheduled 8 s after some sensing events (several may be pending).</summary>
    public void DisableShooting() => EnableShooting(false);

    /// <summary>Switches the cannons on; the delayed opening of fire on the player's tank at the easier levels.</summary>
    public void OpenFire() => EnableShooting(true);

    // The player's tank caught this tank's attention: its cannons switch on now, or after the level's delay.
    private void OpenFireOnPlayer()
    {
        if (rules.OpenFireDelay <= 0f) EnableShooting(true);
        else Invoke(_openFire ??= OpenFire, rules.OpenFireDelay);
    }

    // The level's factor on the turning rate while the hull turns toward the player's tank; 1 toward anything else.
    private float TurnFactor()
    {
        BasePlayer? main = TankValues.Current.MainPlayer;
        if (target is null) return 1f;
        return (main is not null && ReferenceEquals(target, main.gameObject)) || IsPerson(target) ? rules.TurnOnPlayer : 1f;
    }

    // Every cannon of every mount, so a mount that becomes active later fires at the level's rate too.
    private void SetFireInterval(float seconds)
    {
        if (canonsHave is null) return;
        foreach (GameObject mount in canonsHave)
        {
            if (mount is null) continue;
            foreach (Canon c in mount.GetComponentsInChildren<Canon>(true)) c.bulletIntervalToCreate = seconds;
        }
    }

    /// <summary>Health one hit takes from this tank: a person's tank takes what the player's does.</summary>
    public float DamagePerHit => isPerson ? Player.HitDamage : HitDamage;

    /// <summary>One hit: a red flash, <see cref="DamagePerHit"/> health off, the hull collider on, and death at 0.</summary>
    public IEnumerator makeDamage(bool byplayer)
    {
        Flash();
        health = Math.Clamp(health - DamagePerHit, 0f, maxHealth);
        UpdateHealthBar();
        Flash();
        if (_collider is not null) _collider.enabled = true;
        if (health <= 0f) Die(byplayer);
        yield break;
    }

    /// <summary>
    /// The tank's death: a kill for the player when the player's fire or ram did it, the elimination banner, a
    /// replacement on its way, three health pickups, and the object back to the pool (inactive, still listed).
    /// </summary>
    public void Die(bool byplayer)
    {
        if (byplayer && TankValues.Current.MainPlayer is { } main) main.kills++;
        TankValues.Current.Match?.Alert(0, NameText.Cut(_name) + " " + EliminatedText);
        AiHandler? director = AiHandler.Instance;
        director?.TellEliminated(this);
        if (director is not null && director.isActiveAndEnabled) director.StartRoutine(director.CreateNewOne());
        HealthGenerator.instance?.GenerateFeedIn(2, transform.position);
        Pool.Return(gameObject);
    }

    // Both tanks of a ram are pushed along the other tank's direction of travel: this one forward, the other back.
    private void Push(GameObject other)
    {
        BasePlayer? o = other.GetComponent<BasePlayer>();
        if (o is null) return;
        Vector3 d = o.Direction;
        Tween.Kill(transform);
        Tween.Move(transform, transform.position + PushDistance * d, PushSeconds);
        Tween.Move(other.transform, other.transform.position - PushDistance * d, PushSeconds);
    }

    // A red tint added to the hull's colour that fades out over 0.5 s; two per hit add up.
    private void Flash()
    {
        if (mainMat is null) return;
        Tween.ColorFrom(mainMat, Color.red, FlashSeconds);
    }
}
