using System.Numerics;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Tanks;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// The tank every combatant is. It owns score, ammunition, cannon points and level, health and its bar, the name label,
/// the sprites, travel along <see cref="Direction"/> at <see cref="speed"/> world units per tick, confinement to the
/// arena rectangle, and the three collectable pickups. Steering, damage and death belong to the derived tanks.
/// </summary>
/// <remarks>
/// Template layout: the root carries a <see cref="Rigidbody2D"/> and the solid hull <see cref="BoxCollider2D"/>; its
/// first child carries the trigger box of the sensing area; then the sprite renderers (hull first: it is the one the
/// damage flash tints), the world label canvas with the name and health bar, one cannon mount per cannon level 0..5,
/// each holding its <see cref="Canon"/>s, and the particle effects (the level-up one first).
/// </remarks>
public class BasePlayer : Component
{
    /// <summary>Highest cannon level.</summary>
    public const int MaxCanonLevel = 5;

    /// <summary>Rounds an ammunition feed adds.</summary>
    public const int FeedBullets = 10;

    /// <summary>Cannon points a cannon feed adds.</summary>
    public const float FeedCanonPoints = 2f;

    /// <summary>Health a health pickup adds.</summary>
    public const float PickupHealth = 5f;

    // Cannon points needed for cannon levels 1..5.
    private static readonly float[] LevelThresholds = [20f, 30f, 40f, 50f, 60f];

    /// <summary>First sprite renderer on the tank or below it: the hull, which the damage flash tints. Found at start.</summary>
    public SpriteRenderer? mainRenderer;

    /// <summary>Material of <see cref="mainRenderer"/>. Found at start.</summary>
    public Material? mainMat;

    /// <summary>The hull collider on the root. Found at start.</summary>
    public BoxCollider2D? _collider;

    /// <summary>The root's rigid body; position writes go to its object. Found at start.</summary>
    public Rigidbody2D? _rigidbody;

    /// <summary>The active cannon mount, <see cref="canonsHave"/>[<see cref="canSkinIndex"/>]; the template starts it on mount 0.</summary>
    public GameObject? canon;

    /// <summary>Cannon mounts by cannon level 0..5.</summary>
    public GameObject[] canonsHave = [];

    /// <summary>The cannons of the active mount.</summary>
    public Canon[] canonRefs = [];

    /// <summary>What an opponent tank steers toward.</summary>
    public GameObject? target;

    /// <summary>
    /// Master switch: while false the frame step does nothing. The player's tank's switch also holds every cannon of
    /// the match, the opponents' included: no cannon fires on its timer while it is false.
    /// </summary>
    public bool isActive = true;

    /// <summary>Whether the tank carries a spawn shield that is up: its hits and the hits on it do nothing.</summary>
    public bool Shielded => SpawnShield.Protects(this);

    /// <summary>Score; read and written through <see cref="Score"/>.</summary>
    public int _score;

    /// <summary>Rounds a new tank starts with (the player's, and a person's on the server).</summary>
    public const int StartBullets = 50;

    /// <summary>Ammunition shared by all cannons of the tank.</summary>
    public int _bullets = StartBullets;

    /// <summary>Cannon power points; decide the cannon level (20, 30, 40, 50, 60 for levels 1..5).</summary>
    public float _canonStrength = 10f;

    /// <summary>Current health, within 0..<see cref="maxHealth"/>.</summary>
    public float health = 100f;

    /// <summary>Health ceiling, from the tank type.</summary>
    public float maxHealth = 100f;

    /// <summary>Display name.</summary>
    public string _name = "";

    /// <summary>The name above the tank.</summary>
    public Label myName;

    /// <summary>The world canvas of the name label and the health bar; kept upright.</summary>
    public Canvas textCanvas;

    /// <summary>Particle effects; the first plays on each cannon level-up.</summary>
    public ParticleEffect[] effects = [];

    /// <summary>Hull sprite; alternates between two track frames while moving.</summary>
    public SpriteRenderer _body;

    /// <summary>Turret-top sprite.</summary>
    public SpriteRenderer topSkin;

    /// <summary>Cannon sprite of the current level.</summary>
    public SpriteRenderer canonSkin;

    /// <summary>The two hull (track) frames of the current skin.</summary>
    public Sprite[] tankSkinLoop = new Sprite[2];

    /// <summary>Sprite given to this tank's bullets.</summary>
    public Sprite? bulletSkin;

    /// <summary>Skin within the tank type, 0..5.</summary>
    public int skinIndex;

    /// <summary>Tank type, 0..14.</summary>
    public int upgradeIndex;

    /// <summary>Cannon level, 0..5.</summary>
    public int canSkinIndex;

    /// <summary>Unit direction of travel.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>World units travelled per tick (not per second): 0.2 is 12 units a second at 60 ticks a second.</summary>
    public float speed = 0.2f;

    /// <summary>Whether the tank travels this tick.</summary>
    public bool canMove;

    /// <summary>Which hull frame shows next.</summary>
    public bool skinchange;

    /// <summary>Health bar; fill = health / max health.</summary>
    public Image progressBar;

    /// <summary>Shown before a person's name on the tank's label and in the top list; a computer tank never has it.</summary>
    public const string PersonMark = "* ";

    /// <summary>True while a person on the network drives this tank; false for every computer tank and the local player's.</summary>
    public bool isPerson;

    /// <summary>
    /// A person-driven tank's steering, run at the start of each of its frame steps in place of the computer's steering
    /// (it sets the facing, <see cref="Direction"/>, <see cref="canMove"/> and the cannons); null for a computer tank.
    /// </summary>
    public Action? personSteering;

    /// <summary>The tank whose bullet or ram last hurt this one (the kill goes to it), or null.</summary>
    public BasePlayer? lastHitBy;

    /// <summary>
    /// Raised once at the end of a <see cref="SetCanonSkin"/> call that raised the cannon level, with the new level
    /// (1..5), after the rungs' effects and sounds: a climb over several rungs raises it once. The HUD's level-up cue
    /// listens to the player's tank.
    /// </summary>
    public event Action<int>? CanonLevelRaised;

    /// <summary>A tank shown on the template's <paramref name="parts"/>.</summary>
    public BasePlayer(TankParts parts)
    {
        myName = parts.Name;
        textCanvas = parts.LabelCanvas;
        _body = parts.Body;
        topSkin = parts.Top;
        canonSkin = parts.Cannon;
        progressBar = parts.HealthBar;
    }

    /// <summary>Pickups: ammunition feed, cannon feed, health. Derived tanks run this first, then their own checks.</summary>
    protected override void OnContactEnter(Contact contact)
    {
        GameObject? other = contact.gameObject;
        if (!GameObject.Exists(other)) return;
        switch (other!.tag)
        {
            case Tags.BulletFeed:
                Collect(other);
                _bullets += FeedBullets;
                PlayPickupSound();
                foreach (Canon c in canonRefs)
                {
                    c?.AssignBullets();
                }

                break;
            case Tags.CanonFeed:
                Collect(other);
                _canonStrength += FeedCanonPoints;
                SetCanonSkin();
                RefreshCanonType();
                PlayPickupSound();
                break;
            case Tags.Health:
                health = Math.Clamp(health + PickupHealth, 0f, maxHealth);
                UpdateHealthBar();
                Pool.Return(other);
                PlayPickupSound();
                break;
        }
    }

    /// <summary>Travel, clamping to the arena, the upright label and the rolling tracks.</summary>
    protected override void Update()
    {
        if (!isActive) return;
        Transform body = MovedTransform;
        if (canMove) body.position += Direction * speed;
        CheckBounderies();
        if (textCanvas is not null) textCanvas.transform.rotation = Quaternion.Identity;
        if (canMove)
        {
            bool s = skinchange;
            skinchange = !s;
            if (_body is not null) _body.sprite = s ? tankSkinLoop[1] : tankSkinLoop[0];
        }
    }

    /// <summary>The score. Bullets that hit an enemy tank add to it through this property.</summary>
    public virtual int Score
    {
        get => _score;
        set => _score = value;
    }

    /// <summary>Caches the tank's own components; the player's tank then takes the health of its template's type.</summary>
    protected override void Start()
    {
        _collider = GetComponent<BoxCollider2D>()!;
        mainRenderer = GetComponentInChildren<SpriteRenderer>(true)!;
        mainMat = mainRenderer?.material!;
        _rigidbody = GetComponent<Rigidbody2D>()!;
        if (GetComponent<Player>() is not null) AssignValues(0);
    }

    /// <summary>Full health of the tank's type (and its bar), then the score <paramref name="_score"/> through <see cref="Score"/>.</summary>
    public void AssignValues(int _score)
    {
        TankUpgrade[]? table = TankValues.Current.TypeTables?.TypeRecords;
        if (table is not null && upgradeIndex >= 0 && upgradeIndex < table.Length)
        {
            health = table[upgradeIndex].health;
            maxHealth = health;
        }

        UpdateHealthBar();
        Score = _score;
    }

    /// <summary>Dresses the tank as skin <paramref name="serial"/> of type <paramref name="skin"/>; the caller re-selects the mount.</summary>
    public void SetSkin(int skin, int serial)
    {
        upgradeIndex = skin;
        skinIndex = serial;
        TankSkin? type = TypeSprites;
        if (type is not null)
        {
            BodySkin body = type.bodies[skinIndex];
            tankSkinLoop[0] = body.bodySkins[0];
            tankSkinLoop[1] = body.bodySkins[1];
            bulletSkin = type.bulletSkin;
            if (_body is not null) _body.sprite = tankSkinLoop[0];
            if (topSkin is not null) topSkin.sprite = type.topSkins[skinIndex];
        }

        SetCanonSkin();
    }

    /// <summary>
    /// <see cref="SetSkin"/> with a type and skin from outside the game (a person's choice sent over the network) held
    /// within the scene's tables first, so no choice can name a type or skin that does not exist.
    /// </summary>
    public void SetSkinWithin(int type, int skin)
    {
        TankSkin[]? table = TankValues.Current.TypeTables?.TypeSkins;
        int types = table?.Length ?? 1;
        type = Math.Clamp(type, 0, Math.Max(0, types - 1));
        int skins = table is { Length: > 0 } ? table[type].bodies.Length : 1;
        SetSkin(type, Math.Clamp(skin, 0, Math.Max(0, skins - 1)));
    }

    /// <summary>
    /// The cannon level ladder, then the cannon sprite of the level. Each rung is tested once, in order, and sees the
    /// level the rung before left, so one call may climb several levels (45 points from level 0 end at level 3, with
    /// three level-up effects). No rung lowers the level; 60 points and more is level 5.
    /// </summary>
    public void SetCanonSkin()
    {
        int before = canSkinIndex;
        for (int rung = 0; rung < LevelThresholds.Length; rung++)
        {
            if (_canonStrength >= LevelThresholds[rung] && canSkinIndex <= rung)
            {
                canSkinIndex = rung + 1;
                if (effects.Length > 0 && effects[0] is not null) effects[0].Play();
                if (IsPlayerTank) SoundManager.obj?.PlaySource4Clip(0, 0f, false);
            }
        }

        TankSkin? type = TypeSprites;
        if (type is not null && canonSkin is not null) canonSkin.sprite = type.canonSkins[canSkinIndex];
        if (canSkinIndex > before) CanonLevelRaised?.Invoke(canSkinIndex);
    }

    /// <summary>Shows only the mount of the current cannon level and takes its cannons as <see cref="canonRefs"/>.</summary>
    public void RefreshCanonType()
    {
        foreach (GameObject mount in canonsHave)
        {
            mount?.SetActive(false);
        }

        if (canSkinIndex < 0 || canSkinIndex >= canonsHave.Length) return;
        canon = canonsHave[canSkinIndex];
        canon.SetActive(true);
        canonRefs = canon.GetComponentsInChildren<Canon>();
    }

    /// <summary>Switches automatic fire of every cannon of the active mount on or off.</summary>
    public void EnableShooting(bool action)
    {
        foreach (Canon c in canonRefs)
        {
            if (c is not null) c.autoShooting = action;
        }
    }

    /// <summary>Puts the tank's centre back inside the arena rectangle (x and y clamped, z kept).</summary>
    public void CheckBounderies()
    {
        float[]? b = ArenaBounds.Rectangle;
        if (b is null || b.Length < 4) return;
        Transform body = MovedTransform;
        body.position = ArenaBounds.Clamp(body.position);
    }

    /// <summary>Heads the opposite way of the tank's facing (its up axis, negated).</summary>
    public void ChangeDirectionRev() => Direction = -transform.up;

    /// <summary>
    /// Takes a coin the tank touched (the player's tank, and a person's on a server): its collider goes at once, so it
    /// is taken once, and it flies into the tank. False when it was already gone.
    /// </summary>
    protected bool TakeCoin(GameObject coinObject)
    {
        if (!GameObject.Exists(coinObject)) return false;
        GameObject.DestroyComponent(coinObject.GetComponent<Collider>());
        Coin? coin = coinObject.GetComponent<Coin>();
        if (coin is not null && coin.isActiveAndEnabled) coin.StartRoutine(coin.Attract(gameObject));
        return true;
    }

    /// <summary>The health bar shows health / max health.</summary>
    public void UpdateHealthBar()
    {
        if (progressBar is not null) progressBar.fillAmount = health / maxHealth;
    }

    /// <summary>
    /// The record of the tank's type in the scene's type table (health, bullet speed), or null in a scene without the
    /// table. Its cannons read their bullets' speed here, so they need not know where the table is kept.
    /// </summary>
    internal TankUpgrade? TypeRecord => TankValues.Current.TypeTables?.TypeRecords[upgradeIndex];

    private bool IsPlayerTank => this is Player;

    private TankSkin? TypeSprites
    {
        get
        {
            TankSkin[]? table = TankValues.Current.TypeTables?.TypeSkins;
            return table is not null && upgradeIndex >= 0 && upgradeIndex < table.Length ? table[upgradeIndex] : null;
        }
    }

    // Position writes go to the rigid body's object (the root).
    private Transform MovedTransform => _rigidbody is not null ? _rigidbody.transform : transform;

    // The pickup flies to this tank and is collected once: its attraction runs on itself and its collider goes off.
    private void Collect(GameObject pickup)
    {
        Feed? feed = pickup.GetComponent<Feed>();
        if (feed is not null && feed.isActiveAndEnabled) feed.StartRoutine(feed.Attract(gameObject));
        BoxCollider2D? box = pickup.GetComponent<BoxCollider2D>();
        if (box is not null) box.enabled = false;
    }

    private void PlayPickupSound()
    {
        if (IsPlayerTank) SoundManager.obj?.PlaySource2Clip(7, 0f);
    }
}
