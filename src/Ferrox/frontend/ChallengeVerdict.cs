using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The line of the game-over page that says a challenge was lost: "Challenge 4 failed", with the number of the rung
/// that was played, between the result lines and the buttons. Empty and hidden after any other match. The page
/// controller calls <see cref="ShowOn"/> as the page opens; the line is made on the page the first time it is needed.
/// </summary>
public class ChallengeVerdict : Component
{
    /// <summary>Name of the line's object under the game-over page's panel.</summary>
    public const string ObjectName = "ChallengeVerdict";

    private static readonly Color Failed = Color.FromHex(0xFF6B57);

    /// <summary>The line.</summary>
    public readonly Label line;

    private ChallengeVerdict(Label line) => this.line = line;

    /// <summary>Writes the verdict of the scene's challenge onto <paramref name="ui"/>'s game-over page, or hides the line.</summary>
    public static void ShowOn(UIHandler ui)
    {
        string? verdict = ChallangesHandler.instance?.FailedVerdict;
        if (ui.pages.Length <= UIHandler.GameOverPage || ui.pages[UIHandler.GameOverPage] is not { } page || !GameObject.Exists(page)) return;
        ChallengeVerdict? view = page.GetComponentInChildren<ChallengeVerdict>(true);
        if (view is null)
        {
            if (verdict is null) return;
            GameObject parent = page.FindChild("Panel") ?? page;
            Label label = Text(parent, ObjectName, "", Centre, new Vector2(0f, -135f), new Vector2(800f, 60f), 48f, Failed, outline: true);
            view = label.gameObject.AddComponent(new ChallengeVerdict(label));
        }

        if (view.line is not null) view.line.text = verdict ?? "";
        view.gameObject.SetActive(verdict is not null);
    }
}
