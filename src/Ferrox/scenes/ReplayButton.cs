using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// The game-over page's "Watch replay" button: usable once the recording of the match just lost is complete (the
/// recorder finishes it at the end of the tick the page showed in), greyed out where there is none (a replay, a run
/// that records nothing).
/// </summary>
public sealed class ReplayButton : Component
{
    public const string Caption = "Watch replay";

    private readonly Button _button;

    private ReplayButton(Button button) => _button = button;

    /// <summary>Builds the button under the result panel of <paramref name="page"/>; a click calls <see cref="UIHandler.WatchReplay"/>.</summary>
    public static Button AddTo(GameObject page, UIHandler ui)
    {
        Button b = Button(page, "WatchReplay", Caption, ButtonStyle.Secondary, Centre, new Vector2(0f, -445f), new Vector2(440f, 104f),
            ui.WatchReplay, MenuSprites.Replay);
        b.interactable = false;
        b.gameObject.AddComponent(new ReplayButton(b));
        return b;
    }

    protected override void Update() => _button.interactable = MatchHooks.Shelf is { HasLastMatch: true };
}
