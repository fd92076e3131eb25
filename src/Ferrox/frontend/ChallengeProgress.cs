using System.Globalization;
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The running challenge's targets on the gameplay HUD, one line each, written every frame: "Score 12 / 50",
/// "Kills 3 / 10", and the time left of a survival target as "Survive 0:42" (the handler's count, which loses a second
/// at each check). A target already met reads "done". Shown only while a challenge runs; it sits at the top right
/// under the rank line, clear of the gauges, the minimap, the top list and the on-screen controls.
/// </summary>
public class ChallengeProgress : Component
{
    /// <summary>Lines of the panel: one per kind of target a record can set.</summary>
    public const int MaxLines = 3;

    private const float LineHeight = 52f;
    private static readonly Color PanelColor = Color.FromHex(0x18181C, 0.55f);

    /// <summary>The panel shown while a challenge runs.</summary>
    public readonly GameObject panel;

    /// <summary>The panel's lines, top first.</summary>
    public readonly Label[] lines;

    private ChallengeProgress(GameObject panel, Label[] lines)
    {
        this.panel = panel;
        this.lines = lines;
    }

    private readonly string[] _texts = new string[MaxLines];

    // What the lines were last written from; the texts are made again only when it changes (not every frame).
    private (ChallangesHandler? Handler, long Seconds, long Score, long Kills, int Done) _shown;

    /// <summary>Builds the panel on the gameplay page (1920 × 1080 reference, y up), under the rank line at the top right.</summary>
    public static ChallengeProgress Build(GameObject page)
    {
        GameObject holder = Widget(page, "ChallengeProgress", TopRight, new Vector2(-250f, -345f), new Vector2(440f, 0f));
        // Pivot at its top edge, so the panel keeps its top where it is and grows down with its lines.
        GameObject box = Widget(holder, "Panel", Top, Vector2.Zero, new Vector2(440f, 8f + MaxLines * LineHeight));
        box.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 1f);
        box.AddComponent<Image>().color = PanelColor;
        var labels = new Label[MaxLines];
        for (int i = 0; i < MaxLines; i++)
        {
            labels[i] = Text(box, "Line" + i, "", Top, new Vector2(0f, -4f - LineHeight * (i + 0.5f)), new Vector2(420f, LineHeight), 38f, Gold,
                TextAlign.Left, outline: true);
        }

        ChallengeProgress progress = holder.AddComponent(new ChallengeProgress(box, labels));
        box.SetActive(false);
        return progress;
    }

    protected override void Update() => Refresh();

    /// <summary>Writes the lines from the running challenge and the player's tank; hides the panel when none runs.</summary>
    public void Refresh()
    {
        ChallangesHandler? handler = ChallangesHandler.instance;
        Player? player = GameManager.MainPlayer;
        if (handler is not { IsRunning: true })
        {
            if (panel is not null && panel.activeSelf) panel.SetActive(false);
            _shown = default;
            return;
        }

        var now = (handler, (long)handler.tsp.TotalSeconds, (long)(player?.Score ?? 0), (long)(player?.kills ?? 0), handler.Completions);
        if (now == _shown && panel is { activeSelf: true }) return;
        _shown = now;
        int count = Describe(handler, player, _texts);
        if (panel is not null && panel.activeSelf != count > 0) panel.SetActive(count > 0);
        if (count == 0) return;
        for (int i = 0; i < lines.Length; i++)
        {
            Label? line = lines[i];
            if (line is null) continue;
            bool used = i < count;
            if (line.gameObject.activeSelf != used) line.gameObject.SetActive(used);
            if (used && line.text != _texts[i]) line.text = _texts[i];
        }

        // The panel fits the lines in use.
        float height = 8f + count * LineHeight;
        if (panel?.GetComponent<UIRect>() is { } rect && rect.size.Y != height) rect.size = new Vector2(rect.size.X, height);
    }

    /// <summary>
    /// The lines for <paramref name="handler"/>'s running record, in the order its checks run (time, score, kills), into
    /// <paramref name="into"/>; returns how many. Without a player's tank the counts read 0.
    /// </summary>
    public static int Describe(ChallangesHandler handler, Player? player, string[] into)
    {
        ChallangeData c = handler.Running;
        int n = 0;
        if (c.timeToSurvive > 0 && n < into.Length)
        {
            into[n++] = handler.IsInvoking(handler.RunTimer) || handler.tsp > TimeSpan.Zero ? "Survive " + Clock(handler.tsp) : "Survive done";
        }

        if (c.taregetScore > 0 && n < into.Length)
        {
            into[n++] = handler.IsInvoking(handler.ValidateScore) || handler.Completions == 0
                ? "Score " + Number(Math.Max(0, player?.Score ?? 0)) + " / " + Number(c.taregetScore)
                : "Score done";
        }

        if (c.targetsToKill > 0 && n < into.Length)
        {
            into[n++] = handler.IsInvoking(handler.ValidateKills) || handler.Completions == 0
                ? "Kills " + Number(Math.Max(0, player?.kills ?? 0)) + " / " + Number(c.targetsToKill)
                : "Kills done";
        }

        return n;
    }

    // m:ss, or h:mm:ss from an hour up.
    private static string Clock(TimeSpan left)
    {
        long total = Math.Max(0L, (long)left.TotalSeconds);
        long h = total / 3600, m = total / 60 % 60, s = total % 60;
        return h > 0
            ? Number(h) + ":" + m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture)
            : Number(m) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
