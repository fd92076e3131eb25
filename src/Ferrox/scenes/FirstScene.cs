using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Services;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// Builds the first scene (build index 0), the one a host opens at start: the loading popup (the game's title over the
/// menu backdrop, a spinner), the ad manager (kept across every later load), and the cross-promotion menu with its
/// catalogue reader, hidden until the catalogue asks for it. The reader leaves for the game scene through
/// <see cref="AdManager.Callnextscene"/>: at once with no catalogue address, after the player closes the menu otherwise.
/// </summary>
public static class FirstScene
{
    /// <summary>Build index and name of the first scene.</summary>
    public const int BuildIndex = 0;
    public const string SceneName = "Loading";

    /// <summary>Size of a promo button in canvas pixels (its picture is inset within it).</summary>
    public static readonly Vector2 PromoButtonSize = new(340f, 340f);

    /// <summary>Dots in the loading popup's spinner.</summary>
    public const int SpinnerDots = 10;

    /// <summary>
    /// Builds the scene into the current engine (called by the scene manager). <paramref name="catalogUrl"/> is the
    /// cross-promotion catalogue's address; null or empty moves on to the game scene at the first tick.
    /// <paramref name="storePage"/> is the game's store page the rate prompt opens (null for none).
    /// </summary>
    public static void Build(string? catalogUrl, string? storePage = null)
    {
        KeptChoices.Restore();
        GameObject cameraObj = new("Main Camera");
        cameraObj.transform.position = new Vector3(0f, 0f, -10f);
        cameraObj.AddComponent<Camera>().backgroundColor = Color.FromHex(0x1C2127);

        var uiObj = new GameObject("FirstScene");
        GameObject canvas = SceneParts.Child(uiObj, "Canvas");
        canvas.AddComponent<Canvas>().mode = CanvasMode.Screen;

        GameObject popup = BuildLoadingPopup(canvas);
        AdManagerSetup.AddTo(loadingPopup: popup, storePage: storePage, unattended: () => Autopilot.Enabled, shopPrice: ShopOffers.PriceOf);

        XMLMenu menu = uiObj.AddComponent<XMLMenu>();
        menu._link = catalogUrl?.Trim() ?? "";
        BuildPromotionMenu(canvas, menu);
        if (Autopilot.Enabled) uiObj.AddComponent(new PromoAutoClose(() => Autopilot.Enabled)).menu = menu;
    }

    /// <summary>The loading popup: the backdrop, the title and a ring of dots turning below it.</summary>
    private static GameObject BuildLoadingPopup(GameObject canvas)
    {
        GameObject popup = Fill(canvas, "Loadingpopup");
        Picture(popup, "Backdrop", MenuSprites.Backdrop);
        Image title = Widget(popup, "Title", Centre, new Vector2(0f, 120f), new Vector2(1024f, 256f)).AddComponent<Image>();
        title.sprite = MenuSprites.Title;
        title.preserveAspect = true;

        GameObject ring = Widget(popup, "Spinner", Centre, new Vector2(0f, -170f), new Vector2(120f, 120f));
        Sprite dot = Dot(24);
        var dots = new Image[SpinnerDots];
        for (int i = 0; i < SpinnerDots; i++)
        {
            float angle = MathF.PI * 2f * i / SpinnerDots;
            Image d = Widget(ring, "Dot" + i, Centre, new Vector2(MathF.Sin(angle) * 48f, MathF.Cos(angle) * 48f), new Vector2(22f, 22f))
                .AddComponent<Image>();
            d.sprite = dot;
            d.color = Gold;
            dots[i] = d;
        }

        ring.AddComponent<LoadingSpinner>().dots = dots;
        Text(popup, "Text", "Loading", Centre, new Vector2(0f, -280f), new Vector2(600f, 70f), 44f, Muted);
        return popup;
    }

    /// <summary>The promotion menu over the popup: a veil, a panel with its heading, the buttons' row and the close button.</summary>
    private static void BuildPromotionMenu(GameObject canvas, XMLMenu menu)
    {
        GameObject page = Page(canvas, "MenuAd");
        page.GetComponent<Image>()!.color = Veil;
        GameObject panel = Panel(page, "Panel", Centre, Vector2.Zero, new Vector2(1680f, 920f));
        Text(panel, "Title", "More games", Top, new Vector2(0f, -90f), new Vector2(1200f, 110f), 80f, Gold, outline: true);
        Text(panel, "Hint", "Tap a game to open its page", Top, new Vector2(0f, -170f), new Vector2(1200f, 60f), 38f, Muted);
        GameObject apps = Widget(panel, "Apps", Centre, new Vector2(0f, -60f), new Vector2(1560f, 700f));

        Button close = Button(panel, "Close", "Close", ButtonStyle.Danger, TopRight, new Vector2(-170f, -80f), new Vector2(260f, 100f),
            menu.closemenuad);
        close.gameObject.SetActive(false);

        menu._menuadd = page;
        menu._parent = apps;
        menu._closemenuadbutton = close.gameObject;
        menu._promoButton = new Template("PromoApp", BuildPromoButton);
    }

    /// <summary>One promo button: a face, the app's picture inset in it, and its <see cref="PromoApp"/>.</summary>
    private static GameObject BuildPromoButton()
    {
        var obj = new GameObject("PromoApp");
        UIRect rect = obj.AddComponent<UIRect>();
        rect.anchor = Centre;
        rect.size = PromoButtonSize;
        obj.AddComponent<Image>().sprite = MenuSprites.Button(ButtonStyle.Secondary, (int)PromoButtonSize.X, (int)PromoButtonSize.Y);
        obj.AddComponent<Button>();
        Image picture = Widget(obj, "Picture", Centre, new Vector2(0f, 6f), PromoButtonSize - new Vector2(56f, 56f)).AddComponent<Image>();
        picture.preserveAspect = true;
        picture.enabled = false;
        obj.AddComponent<PromoApp>()._image = picture;
        return obj;
    }

    /// <summary>A white disc of <paramref name="size"/> pixels with a soft edge, tinted by each dot's colour.</summary>
    private static Sprite Dot(int size)
    {
        var image = new PixelImage(size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                image.SetPixel(x, y, Color.white with { a = Math.Clamp(r - d, 0f, 1f) });
            }
        }

        return new Sprite("spinner dot", image);
    }
}
