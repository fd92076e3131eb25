using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Match;

/// <summary>
/// The player's fire, from every source at once: the fire key (Space unless the player bound another; a gamepad's fire
/// buttons press it too), the primary mouse button held on the arena, and the on-screen fire button. A press fires
/// one volley (<see cref="Player.Shoot"/>) on the tick it is seen, so a tap fires exactly one, however short; held, the
/// volleys go on at the cannons' own rate (their <see cref="Canon.bulletIntervalToCreate"/>, 0.2 s: five a second),
/// the first one at the press. A press sooner than that after the last volley is not lost: its volley comes as soon as
/// the interval is over, so tapping never fires faster than holding. The sources are joined: letting go of one while
/// another is still held keeps firing. With no ammunition each volley raises the ammunition warning instead. While the
/// hands are off the tank (<see cref="Player.HandsOff"/>) nothing fires, and no press seen then is owed afterwards.
/// </summary>
public class FireControl : Component
{
    /// <summary>Seconds between volleys when the tank has no cannon to ask.</summary>
    public const float DefaultInterval = 0.2f;

    /// <summary>The on-screen fire button.</summary>
    public readonly Button fireButton;

    // The key that fires, asked every tick so a new binding takes effect at once.
    private readonly Func<Key> fireKeyOf;

    private bool buttonHeld;
    private bool mouseWasHeld;

    // A press was seen whose volley has not been fired yet.
    private bool owed;

    // The button's press fired its volley, so the click its release makes fires none.
    private bool clickCovered;

    // Seconds since the last volley, held at the interval once it is reached (ready).
    private float sinceVolley = float.MaxValue;

    /// <summary>A fire control reading <paramref name="fireButton"/>, the mouse and the key <paramref name="fireKey"/> gives.</summary>
    /// <param name="fireButton">The on-screen fire button.</param>
    /// <param name="fireKey">The key that fires, asked every tick (the scene gives the settings' binding).</param>
    public FireControl(Button fireButton, Func<Key> fireKey)
    {
        this.fireButton = fireButton;
        fireKeyOf = fireKey;
    }

    // Hooked up in the start step, once the button's page is built.
    protected override void Start()
    {
        if (fireButton is null) return;
        fireButton.onPressChanged = pressed =>
        {
            if (pressed && !buttonHeld)
            {
                owed = true;
                clickCovered = true;
            }

            buttonHeld = pressed;
        };
        // A click with no press before it (the keyboard focus pressing the button) is a tap too.
        fireButton.onClick.AddListener(() =>
        {
            if (clickCovered) clickCovered = false;
            else owed = true;
        });
    }

    /// <summary>Once per tick, after the pointer was handled: joins the sources and fires what is due.</summary>
    protected override void Update()
    {
        Key fireKey = fireKeyOf();
        bool mouse = Input.FireHeld;
        bool held = buttonHeld || mouse || Input.GetKey(fireKey);
        if (Input.GetKeyDown(fireKey) || (mouse && !mouseWasHeld)) owed = true;
        mouseWasHeld = mouse;
        // The release's click came in this tick's pointer handling, before this step, if it came at all.
        if (!buttonHeld) clickCovered = false;

        Player? player = Player.Instance;
        float interval = IntervalOf(player);
        sinceVolley = MathF.Min(sinceVolley + Time.deltaTime, interval);
        if (player is null || !GameObject.Exists(player.gameObject) || !player.isActive || !player.gameObject.activeInHierarchy)
        {
            owed = false;
            return;
        }

        // Hands off the tank (a menu over a match that goes on): a press or a hold under it owes no volley.
        if (player.HandsOff)
        {
            owed = false;
            return;
        }

        if ((owed || held) && GameTimer.Due(sinceVolley, interval))
        {
            owed = false;
            sinceVolley = 0f;
            player.Shoot();
        }
    }

    protected override void OnDisable()
    {
        buttonHeld = false;
        owed = false;
        clickCovered = false;
    }

    // The cannons' own interval: the active mount's first cannon (the cannons of a mount share one).
    private static float IntervalOf(Player? player)
    {
        Canon? first = player?.canonRefs is { Length: > 0 } cannons ? cannons[0] : null;
        return first is not null && first.bulletIntervalToCreate > 0f ? first.bulletIntervalToCreate : DefaultInterval;
    }
}
