using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Tweens;

namespace Ferrox.Scenes;

/// <summary>
/// The entrances of the menu pages: each page's animated-panel component with its element lists, and the pulse of
/// the main page's mode buttons. Every page uses the same short timing, so a page is in place within about 0.7 s and
/// its buttons take clicks from the tick it shows. Elements are found by their names under the page; the backdrop,
/// banners and alerts that flash by themselves, and the shop's scrolling strip, stay out of the lists.
/// </summary>
internal static class PanelMotion
{
    /// <summary>Seconds before a page's entrance begins.</summary>
    public const float PageDelay = 0.1f;

    /// <summary>Seconds added per position in a list.</summary>
    public const float PageStagger = 0.06f;

    /// <summary>How much the mode buttons swell at the peak of their pulse, and the pulse's first delay.</summary>
    public static readonly Vector3 PulseSize = new(0.035f, 0.035f, 0f);

    public const float PulseDelay = 0.8f;

    /// <summary>
    /// The main page: the title and the corner controls drop in, the challenge and shop buttons slide in from their
    /// sides, the scores rise, the name field and the two mode buttons fade in, and the mode buttons pulse.
    /// </summary>
    public static UIBase Main(GameObject page)
    {
        UIBase ui = Add(page);
        ui.topElements = Find(page, "Title", "Sound", "Wallet", "CoinVideo");
        ui.leftElements = Find(page, "Challenges");
        ui.rightElements = Find(page, "Shop");
        ui.bottomElements = Find(page, "BestScore", "LastScore");
        ui.onlyFadeElements = Find(page, "NameCaption", "NameField", "CrowdedArena", "ClassicArena");
        foreach (GameObject mode in Find(page, "CrowdedArena", "ClassicArena"))
        {
            LoopScale pulse = mode.AddComponent<LoopScale>();
            pulse.scale = PulseSize;
            pulse.delay = PulseDelay;
            pulse._ease = Ease.InOutSine;
        }

        return ui;
    }

    /// <summary>A result page (game over, challenge complete): the panel with its lines and buttons drops in, then the wallet.</summary>
    public static UIBase Result(GameObject page)
    {
        UIBase ui = Add(page);
        ui.topElements = Find(page, "Panel", "Wallet", "CoinVideo");
        return ui;
    }

    /// <summary>The shop page: the back button and the wallet drop in (the strip of tanks stays where the shop put it).</summary>
    public static UIBase Shop(GameObject page)
    {
        UIBase ui = Add(page);
        ui.topElements = Find(page, "Back", "Wallet", "CoinVideo");
        return ui;
    }

    /// <summary>The loading page: the progress bar rises.</summary>
    public static UIBase Loading(GameObject page)
    {
        UIBase ui = Add(page);
        ui.bottomElements = Find(page, "Bar");
        return ui;
    }

    /// <summary>The reward offer: the panel rises with its buttons, and the boost icon on it grows.</summary>
    public static UIBase RewardOffer(GameObject page)
    {
        UIBase ui = Add(page);
        GameObject panel = page.FindChild("Panel")!;
        ui.bottomElements = [panel];
        ui.scaleElements = Find(panel, "Boost");
        return ui;
    }

    /// <summary>The gameplay page: the pause button drops in (the controls and the top list are there at once).</summary>
    public static UIBase Gameplay(GameObject page)
    {
        UIBase ui = Add(page);
        ui.topElements = Find(page, "Pause");
        return ui;
    }

    private static UIBase Add(GameObject page)
    {
        UIBase ui = page.GetComponent<UIBase>() ?? page.AddComponent<UIBase>();
        ui.Delay = PageDelay;
        ui.elementsDelay = PageStagger;
        return ui;
    }

    // The named direct children of a parent, in the order given; a name with no child is skipped.
    private static List<GameObject> Find(GameObject parent, params string[] names)
    {
        var found = new List<GameObject>();
        foreach (string n in names)
        {
            foreach (GameObject child in parent.Children)
            {
                if (child.name != n) continue;
                found.Add(child);
                break;
            }
        }

        return found;
    }
}
