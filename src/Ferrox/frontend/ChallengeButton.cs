using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// The main page's challenge button says which rung is next: "Challenge 4" when three are done (numbered from 1), and
/// "Bonus challenge" once the ladder is climbed and a random rung is played. Written each time the button shows.
/// </summary>
public class ChallengeButton : Component
{
    /// <summary>The button's caption.</summary>
    public readonly Label caption;

    /// <summary>A button whose <paramref name="caption"/> names the next challenge.</summary>
    public ChallengeButton(Label caption) => this.caption = caption;

    protected override void OnEnable() => Refresh();

    /// <summary>Writes the caption from the stored progress (only "Challenges" in a scene without a ladder).</summary>
    public void Refresh()
    {
        if (caption is null) return;
        ChallangesHandler? ladder = ChallangesHandler.instance;
        caption.text = ladder is null || ladder._challanges.Length == 0 ? "Challenges"
            : ladder.PastLadder ? "Bonus challenge"
            : "Challenge " + (ladder.StoredLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
