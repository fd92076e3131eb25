using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The shop page's content and prices (the shop controller's scene data): the tank type's name on top; the fifteen
/// tank cards side by side on a strip that the controller slides (one card on show, ◀ and ▶ beside it); along the
/// bottom the health and bullet-speed bars, the tank or skin price control with its coin icon (the skin control also
/// offers the video skin for a sponsor break), the play controls and a line for purchase messages. The page's frame
/// (backdrop, Back, wallet, coin video) is the menu's own; <see cref="Wire"/> hands these widgets to the controller.
/// </summary>
/// <remarks>
/// Prices climb by about a third per type: the first type costs about two or three ordinary matches' payout (a death
/// pays twice the score; a scripted player's matches paid 250 to 4400 coins, mostly 1000 to 1700), the last one is a
/// long goal of 120000. Skins 1, 3, 4 and 5 cost 1000, skin 2 (arctic, the premium paint) 2000; skin 5 of every type
/// can also be had for a watched sponsor break.
/// </remarks>
public sealed class ShopPage
{
    /// <summary>The skin of every type that a watched sponsor break unlocks.</summary>
    public const int VideoSkin = 5;

    /// <summary>Size of a card in canvas pixels (narrow enough that at 16:9 the neighbours, 1392 apart, stay off screen).</summary>
    public static readonly Vector2 CardSize = new(820f, 560f);

    private const float BottomRow = -395f;

    public required Label Title { get; init; }

    public required GameObject Strip { get; init; }

    public required CharItem[] Cards { get; init; }

    public required Button Prev { get; init; }

    public required Button Next { get; init; }

    public required Image HealthBar { get; init; }

    public required Image BulletSpeedBar { get; init; }

    /// <summary>The tank price control: a click buys the type on show.</summary>
    public required Button BuyTank { get; init; }

    public required Label TankPrice { get; init; }

    /// <summary>The skin price control: a click buys the skin on show.</summary>
    public required Button BuySkin { get; init; }

    public required Label SkinPrice { get; init; }

    /// <summary>The video skin's control, inside the skin price control.</summary>
    public required Button WatchVideo { get; init; }

    /// <summary>Plays with what is on show (owned).</summary>
    public required Button Play1 { get; init; }

    /// <summary>Shown instead while what is on show is not owned: plays with the tank last selected.</summary>
    public required Button Play2 { get; init; }

    public required Label Status { get; init; }

    /// <summary>Coin price of each tank type (type 0 is owned from the start).</summary>
    public static int[] TankPrices() =>
        [0, 3000, 4000, 5500, 7000, 9500, 12500, 16500, 22000, 29000, 38500, 51000, 68000, 90000, 120000];

    /// <summary>Skin prices: entry 1 for skins 1, 3, 4 and 5, entry 2 for skin 2 (skin 0 is always owned).</summary>
    public static int[] SkinPrices() => [0, 1000, 2000];

    /// <summary>Builds the shop's content on <paramref name="page"/>; the play controls start a match through <paramref name="ui"/>.</summary>
    public static ShopPage Build(GameObject page, UIHandler ui)
    {
        // Left and right page the tanks here (see UpgradeHandler), so the keyboard focus moves with Tab, Up and Down only.
        page.AddComponent<SideKeysClaim>();
        Label title = Text(page, "Title", "", Top, new Vector2(0f, -100f), new Vector2(1000f, 110f), 90f, Gold, outline: true);

        GameObject cards = Widget(page, "Cards", Centre, new Vector2(0f, 40f), CardSize);
        GameObject strip = Widget(cards, "Strip", Centre, Vector2.Zero, CardSize);
        var items = new CharItem[UpgradeHandler.TankTypeCount];
        for (int t = 0; t < items.Length; t++) items[t] = Card(strip, t);

        Button prev = Button(page, "Prev", "◀", ButtonStyle.Secondary, Centre, new Vector2(-560f, 40f), new Vector2(130f, 170f),
            () => { }, fontSize: 80f);
        Button next = Button(page, "Next", "▶", ButtonStyle.Secondary, Centre, new Vector2(560f, 40f), new Vector2(130f, 170f),
            () => { }, fontSize: 80f);

        (Image healthBar, Image bulletSpeedBar) = Features(page);
        PriceParts price = PriceControls(page);

        Button play1 = Button(page, "Play", "Play", ButtonStyle.Primary, Centre, new Vector2(690f, BottomRow), new Vector2(320f, 130f),
            () => ui.PlayGame());
        Button play2 = Button(page, "PlayOther", "Play", ButtonStyle.Secondary, Centre, new Vector2(690f, BottomRow), new Vector2(320f, 130f),
            () => ui.PlayGame(), fontSize: 40f);
        play2.gameObject.SetActive(false);

        Label status = Text(page, "Status", "", Centre, new Vector2(-120f, -495f), new Vector2(1000f, 50f), 36f, Color.FromHex(0xFF8A7A),
            outline: true);
        return new ShopPage
        {
            Title = title,
            Strip = strip,
            Cards = items,
            Prev = prev,
            Next = next,
            HealthBar = healthBar,
            BulletSpeedBar = bulletSpeedBar,
            BuyTank = price.BuyTank,
            TankPrice = price.TankPrice,
            BuySkin = price.BuySkin,
            SkinPrice = price.SkinPrice,
            WatchVideo = price.WatchVideo,
            Play1 = play1,
            Play2 = play2,
            Status = status,
        };
    }

    /// <summary>The shop controller's scene data: prices, cards, labels, bars, buttons and the strip.</summary>
    public ShopWidgets Widgets() => new()
    {
        Prices = TankPrices(),
        SkinPrices = SkinPrices(),
        VideoSkin = VideoSkin,
        CoinIcon = PickupSprites.Coin,
        Cards = Cards,
        Title = Title,
        TankPrice = TankPrice,
        SkinPrice = SkinPrice,
        HealthBar = HealthBar,
        BulletSpeedBar = BulletSpeedBar,
        Next = Next,
        Prev = Prev,
        Play1 = Play1.gameObject,
        Play2 = Play2.gameObject,
        Play2Caption = CaptionOf(Play2),
        VideoSkinButton = WatchVideo.gameObject,
        Status = Status,
        Strip = Strip.transform,
    };

    // One card: the preview (hull with its "Top") over the row of six skin buttons.
    private static CharItem Card(GameObject strip, int tank)
    {
        int fromCentre = tank - (UpgradeHandler.StripStart / UpgradeHandler.CardSpacing);
        GameObject card = Panel(strip, "Card" + tank, Centre, new Vector2(UpgradeHandler.CardSpacing * fromCentre, 0f), CardSize);
        CharItem item = card.AddComponent<CharItem>();
        item.serial = tank;
        item.cardGroup = card.AddComponent<CanvasGroup>();

        Image preview = Widget(card, "Preview", Centre, new Vector2(0f, 75f), new Vector2(330f, 330f)).AddComponent<Image>();
        preview.preserveAspect = true;
        Picture(preview.gameObject, "Top", null).preserveAspect = true;
        item.tankModel = preview;
        Mark(card, tank, -1, Text(card, "Equipped", "✓ Equipped", TopLeft, new Vector2(150f, -40f), new Vector2(260f, 48f), 34f, Gold,
            TextAlign.Left, outline: true).gameObject);

        GameObject row = Widget(card, "Skins", Centre, new Vector2(0f, -185f), new Vector2(780f, 130f));
        row.AddComponent<CanvasGroup>();
        item.skinbtnsParent = row;
        for (int k = 0; k < UpgradeHandler.SkinsPerType; k++)
        {
            int skin = k;
            var size = new Vector2(112f, 112f);
            GameObject o = Widget(row, "Skin" + k, Centre, new Vector2(-320f + 128f * k, 0f), size);
            o.AddComponent<Image>().sprite = MenuSprites.Button(ButtonStyle.Neutral, (int)size.X, (int)size.Y);
            Button b = o.AddComponent<Button>();
            b.onClick.AddListener(() => item.SelectSkin(skin));
            Image look = Widget(o, "Skin", Centre, Vector2.Zero, new Vector2(96f, 96f)).AddComponent<Image>();
            look.preserveAspect = true;
            Picture(look.gameObject, "Top", null).preserveAspect = true;
            Mark(o, tank, k, SkinMark(o, size));
        }

        return item;
    }

    // The equipped skin's mark: a gold bar under the button and a tick in a gold disc at its top right corner.
    private static GameObject SkinMark(GameObject button, Vector2 size)
    {
        GameObject mark = Widget(button, "Equipped", Centre, Vector2.Zero, size);
        Widget(mark, "Bar", Centre, new Vector2(0f, -size.Y * 0.5f - 12f), new Vector2(size.X - 8f, 10f)).AddComponent<Image>().color = Gold;
        GameObject badge = Widget(mark, "Badge", TopRight, new Vector2(-6f, -6f), new Vector2(40f, 40f));
        badge.AddComponent<Image>().sprite = MenuSprites.Button(ButtonStyle.Accent, 40, 40);
        Text(badge, "Tick", "✓", Centre, Vector2.Zero, new Vector2(40f, 40f), 32f, Color.white, outline: true);
        return mark;
    }

    private static void Mark(GameObject holder, int tank, int skin, GameObject mark)
    {
        holder.AddComponent(new EquippedMark(tank, skin, mark));
        mark.SetActive(false);
    }

    // Health and bullet speed, each a label and a bar filled by the controller.
    private static (Image Health, Image BulletSpeed) Features(GameObject page)
    {
        GameObject panel = Panel(page, "Features", Centre, new Vector2(-640f, BottomRow), new Vector2(520f, 170f));
        Image health = Bar(panel, "Health", "Health", 38f, Color.FromHex(0x5BC46A));
        Image bulletSpeed = Bar(panel, "BulletSpeed", "Bullet speed", -38f, Color.FromHex(0xFF9F3D));
        return (health, bulletSpeed);
    }

    private static Image Bar(GameObject panel, string name, string caption, float y, Color fill)
    {
        Text(panel, name + "Label", caption, Centre, new Vector2(-150f, y), new Vector2(200f, 44f), 32f, Paper, TextAlign.Left);
        GameObject track = Widget(panel, name + "Bar", Centre, new Vector2(95f, y), new Vector2(280f, 28f));
        track.AddComponent<Image>().color = Color.FromHex(0x0B0D10, 0.8f);
        Image bar = Picture(track, "Fill", null, fill);
        bar.fillMethod = FillMethod.Horizontal;
        return bar;
    }

    // The tank price control and, in its place while a skin is chosen, the skin price control with the video skin's.
    private readonly record struct PriceParts(Button BuyTank, Label TankPrice, Button BuySkin, Label SkinPrice, Button WatchVideo);

    private static PriceParts PriceControls(GameObject page)
    {
        Button buyTank = PriceButton(page, "TankPrice", "Buy this tank", out Label tankPrice);
        buyTank.onClick.AddListener(() => UpgradeHandler.Instance?.BuyCharacter(tankPrice));

        Button buySkin = PriceButton(page, "SkinPrice", "Buy this skin", out Label skinPrice);
        buySkin.onClick.AddListener(() => UpgradeHandler.Instance?.BuySkin(skinPrice));
        buySkin.gameObject.SetActive(false);

        Button watchVideo = Button(buySkin.gameObject, "WatchVideo", UpgradeHandler.WatchVideoText, ButtonStyle.Accent, Centre, new Vector2(410f, 0f),
            new Vector2(380f, 130f), () => { }, MenuSprites.Video, 40f);
        Label watch = CaptionOf(watchVideo);
        watchVideo.onClick.AddListener(() => UpgradeHandler.Instance?.BuySkin(watch));
        Label ready = Text(watchVideo.gameObject, "Status", "", Centre, new Vector2(0f, -92f), new Vector2(380f, 40f), 28f, Muted);
        watchVideo.gameObject.AddComponent(new BreakReadiness(ready, watchVideo));
        watchVideo.gameObject.SetActive(false);
        return new PriceParts(buyTank, tankPrice, buySkin, skinPrice, watchVideo);
    }

    // A price control: the coin "Icon" and the price label on an orange face, with what it buys written above it.
    private static Button PriceButton(GameObject page, string name, string caption, out Label price)
    {
        var size = new Vector2(400f, 130f);
        GameObject o = Widget(page, name, Centre, new Vector2(-120f, BottomRow), size);
        o.AddComponent<Image>().sprite = MenuSprites.Button(ButtonStyle.Accent, (int)size.X, (int)size.Y);
        Button b = o.AddComponent<Button>();
        Icon(b.gameObject, "Icon", PickupSprites.Coin, Centre, new Vector2(-130f, 0f), 76f);
        price = Text(b.gameObject, "Price", "", Centre, new Vector2(45f, 0f), new Vector2(270f, 90f), 60f, Color.white, outline: true);
        Text(b.gameObject, "Caption", caption, Centre, new Vector2(0f, 92f), new Vector2(400f, 44f), 32f, Paper, outline: true);
        return b;
    }
}
