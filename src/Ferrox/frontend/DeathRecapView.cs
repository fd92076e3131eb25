using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The recap panel of the game-over page, at the left of the panel with the score, kills and coins: the cause ("Destroyed
/// by" or "Rammed by") over the killer's name and tank type, the match time and the best score. The player's death
/// routine fills it through <see cref="DeathRecap.ShowOn"/>; until then it shows dashes.
/// </summary>
public class DeathRecapView : Component
{
    public readonly Label cause;

    public readonly Label killer;

    public readonly Label matchTime;

    public readonly Label bestScore;

    /// <summary>A recap written on the four labels.</summary>
    public DeathRecapView(Label cause, Label killer, Label matchTime, Label bestScore)
    {
        this.cause = cause;
        this.killer = killer;
        this.matchTime = matchTime;
        this.bestScore = bestScore;
    }

    /// <summary>Builds the panel on the game-over page <paramref name="page"/>.</summary>
    public static DeathRecapView Build(GameObject page)
    {
        GameObject panel = Panel(page, "Recap", Centre, new Vector2(-700f, 20f), new Vector2(440f, 560f));
        Text(panel, "Title", "Match recap", Top, new Vector2(0f, -60f), new Vector2(400f, 70f), 46f, Gold, outline: true);
        Label cause = Text(panel, "Cause", "Destroyed by", Top, new Vector2(0f, -135f), new Vector2(400f, 50f), 34f, Muted);
        Label killer = Text(panel, "Killer", "-", Top, new Vector2(0f, -190f), new Vector2(410f, 56f), 38f, Paper, outline: true);
        Text(panel, "TimeCaption", "Match time", Top, new Vector2(0f, -270f), new Vector2(400f, 50f), 34f, Muted);
        Label matchTime = Text(panel, "Time", "--:--:--", Top, new Vector2(0f, -325f), new Vector2(400f, 56f), 42f, Paper, outline: true);
        Text(panel, "BestCaption", "Best score", Top, new Vector2(0f, -405f), new Vector2(400f, 50f), 34f, Muted);
        Label bestScore = Text(panel, "Best", "-", Top, new Vector2(0f, -460f), new Vector2(400f, 56f), 42f, Gold, outline: true);
        return panel.AddComponent(new DeathRecapView(cause, killer, matchTime, bestScore));
    }

    /// <summary>Writes the four values.</summary>
    public void Show(string causeText, string killerText, string time, string best)
    {
        cause.text = causeText;
        killer.text = killerText;
        matchTime.text = time;
        bestScore.text = best;
    }
}
