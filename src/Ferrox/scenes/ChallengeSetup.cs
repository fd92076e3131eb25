using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// The challenge parts of the game scene, added by its builder: the challenge handler with the ladder, its overlay on
/// the gameplay page (the progress line at the top centre, the survival line under it, the description panel in the
/// middle that slides off to the right a few seconds into the match) and, on a canvas of its own above the pages, the
/// rate prompt with its five stars, its rate and thank-you buttons and a close button.
/// </summary>
public static class ChallengeSetup
{
    /// <summary>Sorting order of the rate prompt's canvas: above the pages and the pause dialogs, below sponsor cards.</summary>
    public const int PromptCanvasOrder = DrawLayers.PromptCanvas;

    /// <summary>Stars in the prompt's row.</summary>
    public const int StarCount = 5;

    private static readonly Color PanelTint = Color.FromHex(0x18181C, 0.7f);
    private static readonly Color PromptVeil = Color.FromHex(0x0B0D10, 0.94f);

    /// <summary>Builds the handler as a root of the scene, its overlay under <paramref name="hud"/>'s page, and the rate prompt.</summary>
    public static ChallangesHandler AddTo(GameplayHud hud)
    {
        ChallangesHandler handler = new GameObject("ChallangesHandler").AddComponent<ChallangesHandler>();
        handler._challanges = ChallengeLadder.Levels();
        BuildOverlay(hud.Page, handler);
        BuildPrompt();
        return handler;
    }

    private static void BuildOverlay(GameObject page, ChallangesHandler handler)
    {
        GameObject overlay = Fill(page, "Challenge");
        handler.challengeUI = overlay;

        GameObject timer = Widget(overlay, "TimerPanel", Top, new Vector2(0f, -180f), new Vector2(560f, 96f));
        Image timerBack = timer.AddComponent<Image>();
        timerBack.color = PanelTint;
        handler.timerTxt = Text(timer, "Timer", "", Centre, Vector2.Zero, new Vector2(540f, 84f), 60f, Gold, outline: true);
        timer.AddComponent(new TextBackdrop(handler.timerTxt, timerBack));
        handler.ingameDetail = Text(overlay, "InGameDetail", "", Top, new Vector2(0f, -258f), new Vector2(900f, 50f), 36f, Paper, outline: true);

        GameObject details = Widget(overlay, "DetailsPanel", Centre, new Vector2(0f, 170f), new Vector2(900f, 190f));
        details.AddComponent<Image>().sprite = MenuSprites.Panel(900, 190);
        Text(details, "Caption", "Your challenge", Top, new Vector2(0f, -40f), new Vector2(840f, 50f), 38f, Muted);
        handler.detailsTxt = Text(details, "Details", "", Centre, new Vector2(0f, -22f), new Vector2(840f, 96f), 72f, Gold, outline: true);
    }

    // The prompt's canvas is its own object: the prompt hides it when it is created and shows it when opened.
    private static RatePopHandler BuildPrompt()
    {
        var root = new GameObject("RatePrompt");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = PromptCanvasOrder;
        RatePopHandler prompt = root.AddComponent<RatePopHandler>();

        // Darker than the pause veil: the result page under it has texts of its own that must not show through.
        Image veil = Fill(root, "Veil").AddComponent<Image>();
        veil.color = PromptVeil;
        veil.raycastTarget = true;

        GameObject panel = Panel(root, "PopUp", Centre, Vector2.Zero, new Vector2(1300f, 700f));
        prompt.PopUp = panel;
        Text(panel, "Title", "Rate Ferrox", Top, new Vector2(0f, -85f), new Vector2(1200f, 100f), 76f, Gold, outline: true);
        prompt.Desc = Text(panel, "Desc", "", Centre, new Vector2(0f, 130f), new Vector2(1240f, 120f), 38f, Paper);

        var fills = new GameObject[StarCount];
        const float step = 170f;
        for (int i = 0; i < StarCount; i++)
        {
            int stars = i + 1;
            var position = new Vector2((i - (StarCount - 1) * 0.5f) * step, -40f);
            GameObject star = Widget(panel, "Star" + stars, Centre, position, new Vector2(150f, 150f));
            Image empty = star.AddComponent<Image>();
            empty.sprite = StarSprites.Empty;
            empty.preserveAspect = true;
            star.AddComponent<Button>().onClick.AddListener(() => prompt.StarClick(stars));
            Image full = Fill(star, "Fill").AddComponent<Image>();
            full.sprite = StarSprites.Full;
            full.preserveAspect = true;
            full.gameObject.SetActive(false);
            fills[i] = full.gameObject;
        }

        prompt.FillStars = fills;
        prompt.RateBtn = Button(panel, "Rate", "Rate in the store", ButtonStyle.Primary, Centre, new Vector2(0f, -235f), new Vector2(560f, 120f),
            prompt.RateClick).gameObject;
        prompt.ThankYouBtn = Button(panel, "ThankYou", "Thank you", ButtonStyle.Secondary, Centre, new Vector2(0f, -235f), new Vector2(560f, 120f),
            prompt.ThankYouClick).gameObject;
        prompt.RateBtn.SetActive(false);
        prompt.ThankYouBtn.SetActive(false);
        Button(panel, "Close", "x", ButtonStyle.Neutral, TopRight, new Vector2(-50f, -50f), new Vector2(64f, 64f), prompt.Close, fontSize: 44f);
        return prompt;
    }
}
