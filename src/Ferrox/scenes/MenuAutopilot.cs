using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;

namespace Ferrox.Scenes;

/// <summary>
/// The scripted player's hands on the menus (<c>--autoplay</c>, <c>--headless</c>, the soaks): on the main page it
/// presses a mode button, first for the kind of match the host chose, then the other kind each time, and the challenge
/// button on every third visit; it carries on past the reward offer, buys in the shop what it can afford (tank types
/// first, then skins) and plays from there or goes back, and with <see cref="Autopilot.RestartAfterDeath"/> presses
/// Retry on the game-over and
/// challenge-complete pages. It presses the real buttons, so the play flow runs as for a person. Each page is given
/// <see cref="DwellSeconds"/> first, as a person would read it.
/// </summary>
public class MenuAutopilot : Component
{
    /// <summary>Seconds a page shows before the scripted player presses on.</summary>
    public const float DwellSeconds = 0.5f;

    /// <summary>The main page's challenge button is pressed on every this many visits (counted by the matches played).</summary>
    public const int ChallengeEvery = 3;

    public readonly UIHandler ui;

    public readonly MenuPages pages;

    /// <summary>A scripted player on <paramref name="ui"/>'s pages, pressing the buttons of <paramref name="pages"/>.</summary>
    public MenuAutopilot(UIHandler ui, MenuPages pages)
    {
        this.ui = ui;
        this.pages = pages;
    }

    /// <summary>Seconds between two presses in the shop.</summary>
    public const float ShopPressSeconds = 0.2f;

    /// <summary>Most presses in one visit of the shop; then it goes back whatever it still wanted.</summary>
    public const int MaxShopPresses = 80;

    private int page = -1;
    private float shownFor;
    private int shopPresses;
    private bool shopPlayPressed;

    protected override void Update()
    {
        if (ui is null || pages is null || ui.IsLeaving) return;
        if (ui.currentPage != page)
        {
            page = ui.currentPage;
            shownFor = 0f;
            shopPresses = 0;
            shopPlayPressed = false;
        }

        shownFor += Time.deltaTime;
        if (shownFor < DwellSeconds) return;
        shownFor = float.NegativeInfinity; // once per showing of a page
        switch (page)
        {
            case UIHandler.MainPage:
                // Every third visit (the third, sixth, ... match of the run) a challenge; otherwise the first match in
                // the kind the host chose, then the other kind each time. A completed challenge goes straight on to
                // the next rung without the main page, so a run that keeps winning climbs the ladder.
                if ((GameManager.playsCount + 1) % ChallengeEvery == 0)
                {
                    pages.Challenges.Click();
                    break;
                }

                bool online = GameManager.playsCount == 0 ? GameManager.isOnline : !GameManager.isOnline;
                (online ? pages.CrowdedArena : pages.ClassicArena).Click();
                break;
            case UIHandler.RewardOfferPage:
                pages.SkipBoost.Click();
                break;
            case UIHandler.ShopPage:
                // One press now, the next one a moment later, until the shop has nothing more it can afford.
                shownFor = DwellSeconds - ShopPressSeconds;
                if (!ShopPress(pages.ShopView, UpgradeHandler.Instance)) shopPresses = 0;
                break;
            case UIHandler.GameOverPage:
                if (Autopilot.RestartAfterDeath) pages.Retry.Click();
                break;
            case UIHandler.ChallengeCompletePage:
                if (Autopilot.RestartAfterDeath) pages.NextChallenge.Click();
                break;
        }
    }

    /// <summary>
    /// One press in the shop, as a person buying what they can afford: the cheapest tank type not owned (paging to it,
    /// then its price control), then skins of the type on show, cheapest first; then Play with what is on show, or Back
    /// when that did not start a match. True while it pressed something other than Back.
    /// </summary>
    private bool ShopPress(ShopPage view, UpgradeHandler? shop)
    {
        if (shop is null || ++shopPresses > MaxShopPresses)
        {
            pages.ShopBack.Click();
            return false;
        }

        int coins = StoreManager.GetCoins();
        int i = UpgradeHandler.upgradeIndex;
        int target = -1;
        for (int t = 0; t < UpgradeHandler.TankTypeCount && t < shop.prices.Length; t++)
        {
            if (!shop.IsOwned(t) && shop.prices[t] <= coins)
            {
                target = t;
                break;
            }
        }

        if (target >= 0)
        {
            if (target == i) view.BuyTank.Click();
            else (target > i ? view.Next : view.Prev).Click();
            return true;
        }

        int skin = CheapestSkin(shop, i, coins);
        if (shop.IsOwned(i) && skin > 0)
        {
            if (shop.selectedSkin != skin || !view.BuySkin.gameObject.activeInHierarchy) view.Cards[i].skinbuttons.ElementAtOrDefault(skin)?.Click();
            else view.BuySkin.Click();
            return true;
        }

        if (!shopPlayPressed && view.Play1.gameObject.activeInHierarchy)
        {
            shopPlayPressed = true;
            view.Play1.Click();
            return true;
        }

        pages.ShopBack.Click();
        return false;
    }

    // The skin of type tank not owned with the lowest price the coins cover (0 when none): skins 1, 3, 4, 5 cost
    // the shop's second skin price, skin 2 its third.
    private static int CheapestSkin(UpgradeHandler shop, int tank, int coins)
    {
        int best = 0;
        int bestPrice = int.MaxValue;
        for (int k = 1; k < UpgradeHandler.SkinsPerType; k++)
        {
            int entry = k >= 3 ? 1 : k;
            int price = entry < shop.skinPrices.Length ? shop.skinPrices[entry] : int.MaxValue;
            if (shop.IsSkinOwned(UpgradeHandler.FlatSkinIndex(tank, k)) || price <= 0 || price > coins || price >= bestPrice) continue;
            best = k;
            bestPrice = price;
        }

        return best;
    }
}
