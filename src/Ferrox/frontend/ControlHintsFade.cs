using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// Fades the on-screen stick and fire button (through the <see cref="CanvasGroup"/> on their parent, the gameplay
/// page's Controls object) while the keyboard, the mouse or a gamepad drives, and brings them back at the first touch or
/// click on them. The group stays interactable all the time, so a faded control still takes the pointer. "Drives"
/// means: the keys or the pad move the stick's direction, Space is held, or the mouse fires on the arena.
/// </summary>
public class ControlHintsFade : Component
{
    /// <summary>Opacity of the faded controls: a trace, so the player sees where to touch.</summary>
    public const float FadedAlpha = 0.12f;

    /// <summary>Seconds a full fade out or back takes.</summary>
    public const float FadeSeconds = 0.35f;

    public Joystick? stick;

    public Button? fireButton;

    public readonly CanvasGroup group;

    /// <summary>True while the controls are faded out (or fading out).</summary>
    public bool faded;

    /// <summary>A fade of <paramref name="group"/> that watches <paramref name="stick"/> and <paramref name="fireButton"/> for a touch.</summary>
    public ControlHintsFade(CanvasGroup group, Joystick? stick = null, Button? fireButton = null)
    {
        this.group = group;
        this.stick = stick;
        this.fireButton = fireButton;
    }

    /// <summary>Adds the fade, with its canvas group, to the Controls object <paramref name="controls"/> of the gameplay page.</summary>
    public static ControlHintsFade AddTo(GameObject controls, Joystick stick, Button fireButton)
    {
        CanvasGroup group = controls.GetComponent<CanvasGroup>() ?? controls.AddComponent<CanvasGroup>();
        return controls.AddComponent(new ControlHintsFade(group, stick, fireButton));
    }

    /// <summary>Each page opening starts with the controls shown.</summary>
    protected override void OnEnable()
    {
        faded = false;
        if (group is not null) group.alpha = 1f;
    }

    protected override void Update()
    {
        if (group is null) return;
        bool touched = (stick is not null && stick.IsDragging) || (fireButton is not null && fireButton.IsPressed);
        if (touched) faded = false;
        else if (OtherDriving()) faded = true;

        group.interactable = true;
        float goal = faded ? FadedAlpha : 1f;
        float step = Time.deltaTime * (1f - FadedAlpha) / FadeSeconds;
        // A touch brings the controls back at once; the fade out is gradual.
        group.alpha = faded ? MathF.Max(goal, group.alpha - step) : 1f;
    }

    private bool OtherDriving()
    {
        bool keysOrPad = stick is not null && !stick.IsDragging
            && stick.ExternalDirection.LengthSquared() > stick.deadZone * stick.deadZone;
        return keysOrPad || Input.GetKey(Key.Space) || Input.FireHeld;
    }
}
