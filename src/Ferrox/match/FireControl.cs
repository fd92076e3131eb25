using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Hold-to-fire for the player's tank: while the on-screen fire button is held, or the primary mouse button is held on
/// the arena, the cannons of the active mount fire on their own timer (<see cref="Player.StartShoot"/>).
/// Both sources are joined, so letting go of one while the other is still held keeps firing. A tap of the button
/// also fires one volley through the match manager (the button's click).
/// </summary>
public class FireControl : Component
{
    /// <summary>The on-screen fire button.</summary>
    public Button? fireButton;

    private bool buttonHeld;
    private bool firing;

    // The mount whose cannons were last switched on. A level-up while fire is held brings a new mount whose cannons
    // start switched off; they are switched on as soon as they have started.
    private Canon[]? armed;

    // Hooked up in the start step, so a button given after the component was added is still taken.
    protected override void Start()
    {
        if (fireButton is null) return;
        fireButton.onPressChanged = pressed =>
        {
            buttonHeld = pressed;
            Apply();
        };
        fireButton.onClick.AddListener(() => GameManager.instance?.Shoot(true));
    }

    protected override void Update() => Apply();

    protected override void OnDisable()
    {
        buttonHeld = false;
        Apply();
    }

    private void Apply()
    {
        bool held = buttonHeld || (isActiveAndEnabled && Input.FireHeld);
        Player? player = Player.Instance;
        bool tank = player is not null && GameObject.Exists(player.gameObject);
        if (held == firing && (!held || !tank || ReferenceEquals(armed, player!.canonRefs))) return;
        firing = held;
        armed = tank ? player!.canonRefs : null;
        if (tank) player!.StartShoot(held);
    }
}
