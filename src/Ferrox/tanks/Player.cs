using System.Collections;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Routines;
using Ferrox.Platform.UI;
using Ferrox.Services;
using Ferrox.Tanks;

namespace Ferrox;

/// <summary>
/// The tank the user drives: steering from the on-screen stick, the keys, a gamepad and the mouse aim, regeneration, damage from
/// opponent bullets and rams, coins, the volley, the best-score record and the death sequence that ends the match and
/// hands the front end its results (the game-over page, twice the score paid into the wallet). One per match; it
/// registers itself as <see cref="GameManager.MainPlayer"/>.
/// </summary>
public class Player : BasePlayer
{
    /// <summary>Health one opponent bullet or one ram takes.</summary>
    public const float HitDamage = 4f;

    /// <summary>Health one regeneration tick gives.</summary>
    public const float RegenHealth = 3f;

    /// <summary>Collected-coin count one coin adds.</summary>
    public const int CoinValue = 5;

    /// <summary>Turning rate: each tick the hull turns this × tick length of the way toward the stick (clamped to 1).</summary>
    public const float TurnRate = 10f;

    /// <summary>Seconds the white flash of a hit lasts (see <see cref="HitFlash"/>).</summary>
    public const float FlashSeconds = HitFlash.Seconds;

    /// <summary>The current player tank.</summary>
    public static Player? Instance
    {
        get => TankValues.Current.Player;
        set => TankValues.Current.Player = value;
    }

    /// <summary>Coins picked up in the arena since the program started; read and written through <see cref="coinsEarned"/>.</summary>
    public static int _coins
    {
        get => Wallet.Current.Coins;
        set => Wallet.Current.Coins = value;
    }

    /// <summary>The tank's shadow; hidden on death.</summary>
    public SpriteRenderer shadow;

    /// <summary>Opponents destroyed by this tank in the match.</summary>
    public int kills;

    /// <summary>When true the cannons switch to automatic fire 1 s after the skin set-up.</summary>
    public bool AutoShooting;

    /// <summary>The steering stick; none where the tank is driven only by keys, a pad or a script.</summary>
    public Joystick? leftJoystick;

    /// <summary>The last non-zero stick direction.</summary>
    public Vector3 input01;

    /// <summary>
    /// Asked each tick by the steering and the fire control; set by the scene. While it says true the hands are off the
    /// tank: it stands, keeps its facing and fires no volley (a menu over a match that goes on under it). Null: never.
    /// </summary>
    public Func<bool>? handsOff;

    /// <summary>True while <see cref="handsOff"/> says the hands are off the tank.</summary>
    public bool HandsOff => handsOff?.Invoke() == true;

    /// <summary>
    /// The player's tank on the template's <paramref name="parts"/>, steered by <paramref name="leftJoystick"/> when there
    /// is one. <paramref name="gameOver"/> is the front end's part of its death, called 1 s after it with the tank, its
    /// score and the coins it pays (none: the death shows and pays nothing).
    /// </summary>
    public Player(TankParts parts, Joystick? leftJoystick = null, Action<Player, int, int>? gameOver = null)
        : base(parts)
    {
        shadow = parts.Shadow;
        this.leftJoystick = leftJoystick;
        _gameOver = gameOver;
    }

    private readonly Action<Player, int, int>? _gameOver;

    /// <summary>Seconds since the last regeneration tick.</summary>
    public float _time2;

    /// <summary>Seconds between regeneration ticks.</summary>
    public float _interval2 = 1f;

    /// <summary>The collected-coin counter. Its highest value above 50 is kept under "coinsEarned" (never paid out).</summary>
    public static int coinsEarned
    {
        get => _coins;
        set => Wallet.Current.CoinsEarned = value;
    }

    /// <summary>Damage, rams and coins, after the pickups of the base tank.</summary>
    protected override void OnContactEnter(Contact contact)
    {
        base.OnContactEnter(contact);
        GameObject? other = contact.gameObject;
        if (other is null) return;
        switch (other.tag)
        {
            case Tags.OpponentBullet:
                if (SpawnShield.Spares(this, other.GetComponent<Bullet>()?.master)) break;
                GetComponent<IHitLog>()?.RecordHit(other, this);
                StartRoutine(makeDamage(0f));
                break;
            case Tags.Opponent:
                if (!SpawnShield.Spares(this, other.GetComponent<BasePlayer>()))
                {
                    GetComponent<IHitLog>()?.RecordHit(other, this);
                    StartRoutine(makeDamage(0f));
                }

                SoundManager.obj?.PlaySource2Clip(1, 0f);
                break;
            case Tags.Coin:
                if (!TakeCoin(other)) break;
                coinsEarned += CoinValue;
                break;
        }
    }

    /// <summary>Steering (<see cref="PlayerSteering"/>), the base tank's travel and clamping, then regeneration.</summary>
    protected override void Update()
    {
        if (!isActive) return;
        PlayerSteering.Steer(this);

        base.Update();

        _time2 += Time.deltaTime;
        if (GameTimer.Due(_time2, _interval2) && health < maxHealth)
        {
            _time2 = 0f;
            health = Math.Clamp(health + RegenHealth, 0f, maxHealth);
            UpdateHealthBar();
        }
    }

    /// <summary>The score; a value above the stored best score is stored as the new best at once.</summary>
    public override int Score
    {
        get => _score;
        set
        {
            _score = value;
            PlayerRecords.Current.OfferScore(value);
        }
    }

    /// <summary>Creation step: registration, the stick follows the touch, score 0, the profile name, the skin set-up in 0.01 s.</summary>
    protected override void Awake()
    {
        Instance = this;
        TankValues.Current.MainPlayer = this; // registers as GameManager.MainPlayer, which forwards there
        if (leftJoystick is not null) leftJoystick.followTouch = true;
        Score = 0;
        // With no stored name the tank is called what the name field shows; the label shows at most 16 code points.
        _name = PlayerRecords.Current.Name(UIHandler.DefaultName);
        if (myName is not null) myName.text = NameText.Cut(_name);
        Invoke(SetPlayerSkin, 0.01f);
        kills = 0;
        _interval2 = DifficultyRules.For(PlayerSettings.Difficulty).RegenInterval;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The selected tank type and skin, the mount for the cannon points, full health; the name colour for the floor.</summary>
    public void SetPlayerSkin()
    {
        // UpgradeHandler.selectedUpgrade and selectedType, kept with the tanks.
        TankValues values = TankValues.Current;
        Log.Info("Setplayerskin" + values.SelectedUpgrade + " type " + values.SelectedType);
        SetSkin(values.SelectedUpgrade, values.SelectedType);
        RefreshCanonType();
        AssignValues(0);
        Invoke(AutoShooter, 1f);
        if (myName is not null) myName.color = TankValues.Current.BgIndex == 1 ? Color.white : Color.black;
    }

    /// <summary>Automatic fire on, when the template asks for it.</summary>
    public void AutoShooter()
    {
        if (AutoShooting) EnableShooting(true);
    }

    /// <summary>
    /// One volley: every cannon of the active mount fires once, however few rounds remain, when there was ammunition
    /// as the volley began; with none, the ammunition warning instead.
    /// </summary>
    public void Shoot()
    {
        if (_bullets <= 0)
        {
            TankValues.Current.Match?.WarnNoAmmunition();
            return;
        }

        foreach (Canon c in canonRefs)
        {
            if (c is not null) c.generateBullet();
        }

        SoundManager.obj?.PlaySource3Clip(0, 0f, " no char sound");
    }

    /// <summary>Hold-to-fire: the cannons of the active mount fire on their own timer while <paramref name="action"/> is true.</summary>
    public void StartShoot(bool action) => EnableShooting(action);

    /// <summary>Takes the tank out of the match without the death sequence (a challenge that ended), and every opponent with it.</summary>
    public void hideplayer()
    {
        if (_collider is not null) _collider.enabled = false;
        SoundManager.obj?.StopPlayerMotionSound(); // the frame step that would stop the hum no longer runs
        HideTank();
        gameObject.SetActive(false);
        TankValues.Current.Director?.DestroyAllAIs();
    }

    /// <summary>One hit: a white flash, 4 health off, and at 0 the hull collider off and the death sequence.</summary>
    public IEnumerator makeDamage(float dealy)
    {
        _ = dealy;
        Flash();
        health = Math.Clamp(health - HitDamage, 0f, maxHealth);
        UpdateHealthBar();
        Flash();
        if (health <= 0f)
        {
            if (_collider is not null) _collider.enabled = false;
            StartRoutine(Die());
        }

        yield return null;
    }

    /// <summary>
    /// The death sequence: the explosion and the tank hidden at once; 1 s later the game-over texts, twice the score
    /// paid into the wallet, the last score kept, the tank deactivated, the score reset and every opponent deactivated.
    /// </summary>
    public IEnumerator Die()
    {
        Log.Info("Player dead" + TankValues.Current.PlaysCount);
        GetComponent<IHitLog>()?.MarkDeath();
        SoundManager.obj?.PlaySource3Clip(1, 0f, " no char sound");
        if (_collider is not null) _collider.enabled = false;
        GameObject? blast = null;
        if (TankValues.Current.Match?.Explosion is { } explosion)
        {
            blast = GameObject.Instantiate(explosion, transform.position, Quaternion.Identity);
        }

        HideTank();

        yield return Wait.Seconds(1f);

        int score = Score;
        // Twice the score, held within the wallet's range however large the score grew.
        int coins = (int)Math.Min(2L * score, int.MaxValue);
        _gameOver?.Invoke(this, score, coins);
        gameObject.SetActive(false);
        SoundManager.obj?.StopPlayerMotionSound(); // the frame step that would stop the hum no longer runs
        GameObject.Destroy(blast);
        Score = 0;
        TankValues.Current.Director?.DestroyAllAIs();
    }

    // Hull, top and cannon sprites, the label canvas and the shadow.
    private void HideTank()
    {
        if (_body is not null) _body.enabled = false;
        if (topSkin is not null) topSkin.enabled = false;
        if (canonSkin is not null) canonSkin.enabled = false;
        if (textCanvas is not null) textCanvas.gameObject.SetActive(false);
        if (shadow is not null) shadow.enabled = false;
    }

    // A white flash over the tank for 0.1 s; the hull's colours are left alone, so a hit never reads as a red skin.
    // Both calls of a hit start the same flash.
    private void Flash() => (GetComponent<HitFlash>() ?? gameObject.AddComponent<HitFlash>()).Flash();
}
