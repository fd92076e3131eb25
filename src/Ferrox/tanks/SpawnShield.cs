using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tanks;

/// <summary>
/// Three seconds of protection for a tank that has just come into the arena: the player's tank at the start of the
/// match, and every computer tank the director places (first creations and replacements alike). While the shield is up
/// the tank takes no damage and deals none: its bullets still fly and are stopped by what they hit, but they cost no
/// health and score nothing, and a ram it is part of costs neither tank health. A bullet counts as harmless when its
/// shooter is still shielded at the moment it strikes. The shield is shown as a bubble around the tank that blinks
/// during its last <see cref="BlinkSeconds"/>. The damage paths ask <see cref="Spares"/>; nothing else changes.
/// </summary>
public sealed class SpawnShield : Component
{
    /// <summary>Seconds of game time the shield lasts.</summary>
    public const float Seconds = 3f;

    /// <summary>The last part of the shield, in seconds, during which its bubble blinks to say it is going.</summary>
    public const float BlinkSeconds = 0.75f;

    /// <summary>Seconds of one blink (shown, then hidden, each for half of it).</summary>
    public const float BlinkPeriod = 0.25f;

    /// <summary>Raise the shield at the start step (the player's tank: it starts with the match); else only <see cref="Raise"/> does.</summary>
    public readonly bool armOnStart;

    /// <summary>The bubble's renderer; shown only while the shield is up.</summary>
    public readonly SpriteRenderer bubble;

    /// <summary>A shield drawn as <paramref name="bubble"/>, raised at the start step when <paramref name="armOnStart"/>.</summary>
    public SpawnShield(SpriteRenderer bubble, bool armOnStart)
    {
        this.bubble = bubble;
        this.armOnStart = armOnStart;
    }

    // Game time (seconds) at which the shield goes down; below zero before it was ever raised.
    private double _until = -1;

    // True once raised or dropped by hand, so the start step does not raise it again.
    private bool _decided;

    /// <summary>True while the tank is protected.</summary>
    public bool IsUp => Time.timeAsDouble < _until - 1e-9;

    /// <summary>Seconds of protection left (0 when down).</summary>
    public float Remaining => IsUp ? (float)(_until - Time.timeAsDouble) : 0f;

    /// <summary>Adds a shield, with its bubble, to the tank <paramref name="root"/>; <paramref name="armOnStart"/> for the player's tank.</summary>
    public static SpawnShield AddTo(GameObject root, bool armOnStart)
    {
        var holder = new GameObject("SpawnShield");
        holder.SetParent(root, worldPositionStays: false);
        SpriteRenderer r = holder.AddComponent<SpriteRenderer>();
        r.sprite = ShieldSprites.Bubble;
        r.sortingOrder = ShieldSprites.Order;
        r.enabled = false;
        return root.AddComponent(new SpawnShield(r, armOnStart));
    }

    /// <summary>Protects the tank for <paramref name="seconds"/> of game time from now.</summary>
    public void Raise(float seconds = Seconds)
    {
        _decided = true;
        _until = Time.timeAsDouble + seconds;
        ShowBubble();
    }

    /// <summary>Ends the protection at once.</summary>
    public void Drop()
    {
        _decided = true;
        _until = -1;
        ShowBubble();
    }

    /// <summary>True when <paramref name="tank"/> carries a shield that is up.</summary>
    public static bool Protects(BasePlayer? tank)
    {
        if (tank is null || tank.gameObject is null || !GameObject.Exists(tank.gameObject)) return false;
        return tank.GetComponent<SpawnShield>() is { IsUp: true };
    }

    /// <summary>
    /// True when a hit of <paramref name="dealer"/> (the shooter of a bullet, or the other tank of a ram) on
    /// <paramref name="victim"/> must do nothing because either of them is shielded. Either may be unknown (null).
    /// </summary>
    public static bool Spares(BasePlayer? victim, BasePlayer? dealer) => Protects(victim) || Protects(dealer);

    protected override void Start()
    {
        if (armOnStart && !_decided) Raise();
        else ShowBubble();
    }

    protected override void Update() => ShowBubble();

    protected override void OnDisable()
    {
        if (bubble is not null) bubble.enabled = false;
    }

    // Shown while up; in the last BlinkSeconds, shown during the first half of every BlinkPeriod (counted back from the end).
    private void ShowBubble()
    {
        if (bubble is null) return;
        bool on = IsUp;
        if (on)
        {
            double left = _until - Time.timeAsDouble;
            if (left < BlinkSeconds) on = left % BlinkPeriod >= BlinkPeriod * 0.5;
        }

        if (bubble.enabled != on) bubble.enabled = on;
    }
}
