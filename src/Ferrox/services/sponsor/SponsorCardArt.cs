using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Services;

/// <summary>
/// Builds a sponsor break's card on the card canvas (1920 × 1080 reference pixels, y up): a dark backdrop over the
/// whole screen that takes every press, a panel with the sponsor tag, a picture on the left and a title and two lines
/// on the right, the countdown line and the close button at the bottom. The content is the game's own, one card of the
/// deck: a tank type of the shop, the challenge ladder, or one of the two kinds of match; every line is true of the game.
/// </summary>
internal static class SponsorCardArt
{
    private static readonly Color Backdrop = Color.FromHex(0x0C0E12, 0.92f);
    private static readonly Color PanelColor = Color.FromHex(0x222832);
    private static readonly Color PictureColor = Color.FromHex(0x151A21);
    private static readonly Color Accent = Color.FromHex(0xFFD34D);
    private static readonly Color Ink = Color.FromHex(0xE8ECF1);
    private static readonly Color ButtonColor = Color.FromHex(0x2BC4B0);

    /// <summary>
    /// Builds card <paramref name="content"/> of the deck (<see cref="SponsorDeck"/>) for <paramref name="ad"/> under
    /// <paramref name="canvas"/> and returns it, counting from now. What only shows (a skin, a floor) is drawn from the
    /// visual stream.
    /// </summary>
    public static SponsorCard Build(GameObject canvas, SponsorBreaks breaks, SponsorAd ad, int content)
    {
        GameObject card = Widget(canvas, ad.Format == SponsorFormat.Rewarded ? "RewardedBreak" : "InterstitialBreak",
            new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        card.GetComponent<UIRect>()!.stretch = true;
        Image backdrop = card.AddComponent<Image>();
        backdrop.color = Backdrop;
        backdrop.raycastTarget = true;

        GameObject panel = Widget(card, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 840f));
        panel.AddComponent<Image>().color = PanelColor;
        Text(panel, "Tag", new Vector2(0f, 1f), new Vector2(230f, -50f), new Vector2(400f, 50f), 34f, Accent, TextAlign.Left).text =
            "Sponsor break";

        GameObject picture = Widget(panel, "Picture", new Vector2(0f, 0.5f), new Vector2(360f, 20f), new Vector2(560f, 560f));
        picture.AddComponent<Image>().color = PictureColor;
        var right = new Vector2(1f, 0.5f);
        Label title = Text(panel, "Title", right, new Vector2(-420f, 200f), new Vector2(760f, 90f), 64f, Ink, TextAlign.Left);
        title.outline = true;
        Label line1 = Text(panel, "Line1", right, new Vector2(-420f, 70f), new Vector2(760f, 60f), 34f, Ink, TextAlign.Left);
        Label line2 = Text(panel, "Line2", right, new Vector2(-420f, 0f), new Vector2(760f, 60f), 34f, Ink, TextAlign.Left);

        if (content < SponsorDeck.TankCards) TankOffer(picture, title, line1, line2, content + 1, breaks.ShopPrice);
        else if (content == SponsorDeck.ChallengeCard) ChallengeLadder(picture, title, line1, line2);
        else Arena(picture, title, line1, line2, crowded: content == SponsorDeck.CrowdedCard);

        Label countdown = Text(panel, "Countdown", new Vector2(0.5f, 0f), new Vector2(-200f, 80f), new Vector2(1000f, 56f), 36f, Accent,
            TextAlign.Left);
        GameObject close = Widget(panel, "Close", new Vector2(1f, 0f), new Vector2(-190f, 80f), new Vector2(300f, 96f));
        close.AddComponent<Image>().color = ButtonColor;
        Button button = close.AddComponent<Button>();
        Label buttonText = Text(close, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 80f), 42f, Color.white,
            TextAlign.Center);
        buttonText.outline = true;

        return card.AddComponent(new SponsorCard(breaks, ad, button, buttonText, countdown, content, title, line1, line2));
    }

    // A tank type of the shop (not the starting one), in one of its skins, with what it brings and what it costs, or
    // that the player has it already.
    private static void TankOffer(GameObject picture, Label title, Label line1, Label line2, int type, Func<int, int?>? shopPrice)
    {
        int skin = VisualRng.Range(0, UpgradeHandler.SkinsPerType);
        TankSkin sprites = TankSprites.Skins[type];
        TankUpgrade stats = TankTypes.Upgrades()[type];
        Tank(picture, sprites, skin, Vector2.Zero, 400f);
        title.text = "The " + TankDesigns.All[type].Name;
        line1.text = "Health " + (int)stats.health + ", bullets at " + (int)MathF.Round(stats.bulletSpeed * 60f) + " units a second";
        if (shopPrice is null)
        {
            line2.text = "In the shop, with six skins";
            return;
        }

        int? price = shopPrice(type);
        line2.text = price is not int coins
            ? "Yours already: six skins to choose from in the shop"
            : "In the shop for " + Number(coins) + " coins, with six skins";
    }

    private static void ChallengeLadder(GameObject picture, Label title, Label line1, Label line2)
    {
        Icon(picture, "Coin", PickupSprites.Coin, new Vector2(-150f, 120f), 150f);
        Icon(picture, "Health", PickupSprites.Health, new Vector2(150f, 120f), 150f);
        Icon(picture, "Canon", PickupSprites.CanonFeed, new Vector2(0f, -130f), 170f);
        title.text = "The challenge ladder";
        line1.text = "Survive, reach a score or destroy tanks, rung by rung";
        line2.text = Number(ChallangesHandler.RewardCoins) + " coins for every level you complete";
    }

    // One of the two kinds of match on the main page, over an arena floor with a few tanks.
    private static void Arena(GameObject picture, Label title, Label line1, Label line2, bool crowded)
    {
        Icon(picture, "Floor", ArenaSprites.Floor(VisualRng.Range(0, ArenaSprites.FloorCount)), Vector2.Zero, 540f);
        Vector2[] spots = [new(-140f, 130f), new(150f, 90f), new(-60f, -150f), new(170f, -160f)];
        foreach (Vector2 spot in spots)
        {
            TankSkin sprites = TankSprites.Skins[VisualRng.Range(0, UpgradeHandler.TankTypeCount)];
            Tank(picture, sprites, VisualRng.Range(0, UpgradeHandler.SkinsPerType), spot, 160f);
        }

        title.text = crowded ? "The Crowded Arena" : "The Classic Arena";
        line1.text = crowded
            ? Number(AiHandler.OnlineCount) + " computer tanks, arrivals and eliminations live"
            : Number(AiHandler.OfflineCount) + " computer tanks, the classic match";
        line2.text = "Your score pays double in coins";
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Hull, top and cannons share one frame, the cannon image 112/96 of the hull's size, so the layers line up.
    private static void Tank(GameObject parent, TankSkin sprites, int skin, Vector2 at, float size)
    {
        Icon(parent, "Hull", sprites.bodies[skin].bodySkins[0], at, size);
        Icon(parent, "Cannons", sprites.canonSkins[Math.Min(2, sprites.canonSkins.Length - 1)], at,
            size * TankSprites.CanonPixels / TankSprites.HullPixels);
        Icon(parent, "Top", sprites.topSkins[skin], at, size);
    }

    private static void Icon(GameObject parent, string name, Sprite? sprite, Vector2 at, float size)
    {
        GameObject o = Widget(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        Image image = o.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
    }

    private static Label Text(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlign align)
    {
        Label l = Widget(parent, name, anchor, position, size).AddComponent<Label>();
        l.fontSize = fontSize;
        l.color = color;
        l.alignment = align;
        return l;
    }

    private static GameObject Widget(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name);
        o.SetParent(parent, worldPositionStays: false);
        UIRect r = o.AddComponent<UIRect>();
        r.anchor = anchor;
        r.size = size;
        o.transform.localPosition = new Vector3(position, 0f);
        return o;
    }
}
