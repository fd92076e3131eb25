using System.Numerics;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Services;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The controls panel of a player's first matches: in each of the first <see cref="HintedMatches"/> matches (counted in
/// the preference store under <see cref="MatchesKey"/>) the gameplay page shows which keys and buttons do what for
/// <see cref="ShowSeconds"/> seconds of game time from the match's start. It lives on the gameplay page and observes the
/// matches the page controller begins: a match is counted as its play starts, the gameplay page just shown with the
/// arena in play (a scene holds one match: Retry reloads it).
/// </summary>
public class ControlHints : Component, IMatchObserver
{
    /// <summary>Preference key: matches begun with this counter running (counts past 3, and stops mattering there).</summary>
    public const string MatchesKey = PlayerRecords.HintedMatchesKey;

    /// <summary>Matches that show the panel.</summary>
    public const int HintedMatches = 3;

    /// <summary>Seconds the panel stays up.</summary>
    public const float ShowSeconds = 8f;

    /// <summary>How many lines the panel has.</summary>
    public const int LineCount = 4;

    /// <summary>The panel's lines, top first, naming the keys the player has bound (see <see cref="KeyBindings"/>).</summary>
    public static string[] Lines()
    {
        static string K(BoundAction a) => KeyBindings.KeyName(GameSettingsKeeper.KeyFor(a));
        string drive = K(BoundAction.DriveUp) + K(BoundAction.DriveLeft) + K(BoundAction.DriveDown) + K(BoundAction.DriveRight);
        bool twinStick = (GameSettingsKeeper.Current?.Controls ?? ControlScheme.TwinStick) == ControlScheme.TwinStick;
        return
        [
            drive + " / arrows / left stick: " + (twinStick ? "move" : "drive"),
            twinStick ? "Mouse / right stick: aim" : "The tank faces where it drives",
            K(BoundAction.Fire) + " / mouse / pad X or RB: fire (hold for more)",
            "Esc or " + K(BoundAction.Pause) + ": pause",
        ];
    }

    /// <summary>The panel shown and hidden.</summary>
    public readonly GameObject panel;

    private bool _counted;

    /// <summary>Hints shown on <paramref name="panel"/>.</summary>
    public ControlHints(GameObject panel) => this.panel = panel;

    /// <summary>True while the panel is up.</summary>
    public bool Showing => panel is not null && panel.activeSelf;

    /// <summary>Canvas pixels between the panel's bottom edge and the bottom of the page (the F3 line sits under it).</summary>
    public const float BottomGap = 60f;

    /// <summary>Width of the panel in canvas pixels: it fits between the stick's resting place and the fire button.</summary>
    public const float PanelWidth = 980f;

    private const float TitleHeight = 70f;
    private const float LineHeight = 48f;

    /// <summary>Height of the panel in canvas pixels.</summary>
    public static float PanelHeight => TitleHeight + LineCount * LineHeight + 14f;

    /// <summary>
    /// Builds the hidden panel and its component under the gameplay page <paramref name="page"/>: at the bottom, in the
    /// middle, between the stick and the fire button and under the player's tank (which the camera keeps near the
    /// middle of the view), so it hides neither a control, a gauge nor the tank.
    /// </summary>
    public static ControlHints Build(GameObject page)
    {
        GameObject holder = Widget(page, "ControlHints", Centre, Vector2.Zero, Vector2.Zero);
        holder.GetComponent<UIRect>()!.stretch = true;
        float height = PanelHeight;
        GameObject box = Widget(holder, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, BottomGap + height * 0.5f), new Vector2(PanelWidth, height));
        box.AddComponent<Image>().color = Color.FromHex(0x0E1013, 0.8f);
        Text(box, "Title", "Controls", Top, new Vector2(0f, -38f), new Vector2(900f, 56f), 42f, Gold, outline: true);
        for (int i = 0; i < LineCount; i++)
        {
            Text(box, "Line" + i, "", Top, new Vector2(0f, -TitleHeight - LineHeight * 0.5f - i * LineHeight), new Vector2(940f, LineHeight), 32f, Paper);
        }

        box.SetActive(false);
        return holder.AddComponent(new ControlHints(box));
    }

    /// <summary>The match's play started (its gameplay page showing): counts it and, in the first matches, shows the panel.</summary>
    public void MatchPlayStarted(MatchRun match)
    {
        if (_counted || !isActiveAndEnabled || !MatchRunning()) return;
        _counted = true;
        if (CountMatch() <= HintedMatches && panel is not null)
        {
            string[] lines = Lines();
            for (int i = 0; i < lines.Length; i++)
            {
                if (panel.FindChild("Line" + i)?.GetComponent<Label>() is Label line) line.text = lines[i];
            }

            panel.SetActive(true);
            Invoke(Hide, ShowSeconds);
        }
    }

    /// <summary>Hides the panel (timed call, 8 s after it showed).</summary>
    public void Hide() => panel?.SetActive(false);

    private static bool MatchRunning()
    {
        GameManager? gm = GameManager.instance;
        return gm is not null && gm.isActiveAndEnabled;
    }

    // The new count. A store that cannot be written shows the hints (the count is not known) and is not asked again
    // this match.
    private static int CountMatch()
    {
        try
        {
            return PlayerRecords.Current.CountHintedMatch();
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Could not count the match for the control hints: " + e.Message);
            return 1;
        }
    }
}
