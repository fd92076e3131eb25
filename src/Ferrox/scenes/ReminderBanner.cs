using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Notifications;
using Ferrox.Platform.Routines;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// A short banner on the main page for the reminders that came due while the game was closed: it takes them from the
/// stored notifications when the page first shows (each is handed over once) and shows them one after another,
/// <see cref="ShowSeconds"/> each, fading in and out. With nothing due it stays hidden.
/// </summary>
internal sealed class ReminderBanner : Component
{
    /// <summary>Seconds each reminder shows (its fades included).</summary>
    public const float ShowSeconds = 5f;

    public const float FadeSeconds = 0.3f;

    /// <summary>The banner's panel, hidden while there is nothing to show.</summary>
    public readonly GameObject panel;

    public readonly Label text;

    private ReminderBanner(GameObject panel, Label text)
    {
        this.panel = panel;
        this.text = text;
    }

    private readonly Queue<Reminder> _waiting = new();
    private bool _taken;

    /// <summary>The reminders still to show after the current one.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Builds the hidden banner at the top of the main page with its component.</summary>
    public static ReminderBanner AddTo(GameObject page)
    {
        GameObject holder = SceneParts.Child(page, "Reminders");
        GameObject bar = Widget(page, "ReminderBanner", Top, new Vector2(0f, -262f), new Vector2(1200f, 76f));
        bar.AddComponent<Image>().sprite = MenuSprites.Panel(1200, 76);
        bar.AddComponent<CanvasGroup>();
        Label label = Text(bar, "Text", "", Centre, Vector2.Zero, new Vector2(1160f, 64f), 34f, Gold);
        bar.SetActive(false);
        return holder.AddComponent(new ReminderBanner(bar, label));
    }

    protected override void OnEnable()
    {
        if (!_taken)
        {
            _taken = true;
            foreach (Reminder r in StartServices.Center()?.TakeDelivered() ?? []) _waiting.Enqueue(r);
        }

        if (_waiting.Count > 0 && panel is not null && !panel.activeSelf) StartRoutine(ShowAll());
    }

    protected override void OnDisable()
    {
        if (panel is not null) panel.SetActive(false);
    }

    private System.Collections.IEnumerator ShowAll()
    {
        CanvasGroup? group = panel!.GetComponent<CanvasGroup>();
        while (_waiting.TryPeek(out Reminder? r))
        {
            if (text is not null) text.text = r.Title.Length > 0 ? r.Title + ": " + r.Text : r.Text;
            panel.SetActive(true);
            if (group is not null)
            {
                group.alpha = 0f;
                Tween.Fade(group, 1f, FadeSeconds);
            }

            yield return Wait.Seconds(ShowSeconds - FadeSeconds);
            if (group is not null) Tween.Fade(group, 0f, FadeSeconds);
            yield return Wait.Seconds(FadeSeconds);
            _waiting.Dequeue();
            panel.SetActive(false);
        }
    }
}
