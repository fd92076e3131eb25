/*
 * Drives one whole shop visit with the autopilot on: coins are set and the scene is reloaded, the
 * shop opens by itself, and the stored flags, coins and selection are checked once a match has
 * begun.
 */
using Ferrox.Frontend;
using Ferrox.Match;

namespace Ferrox.Tests.Frontend;

/// <summary>The scripted player in the shop: it buys what it can afford, cheapest tank types first, then skins, and plays on.</summary>
public sealed class ShopAutopilotTests
{
    [Fact]
    public void On_a_shop_opened_by_the_reload_it_buys_what_it_can_afford_and_then_plays_with_it()
    {
        using var shop = new ShopWorld();
        int[] prices = ShopPage.TankPrices();
        int skin = ShopPage.SkinPrices()[1];
        ShopWorld.SetCoins(prices[1] + prices[2] + 2 * skin + 300);
        Autopilot.Enabled = true;
        UpgradeHandler.canReloadGame = true;
        shop.World.Ui.Retry();
        shop.Host.Step(2);
        Assert.Equal(UIHandler.ShopPage, shop.World.Ui.currentPage);

        Assert.True(shop.World.WaitForMatch(), "the scripted player did not play from the shop");

        Assert.Equal([true, true, true, false], StoreManager.LoadFlagArray(GameEnums.charactersBought)[..4]);
        bool[] skins = StoreManager.LoadFlagArray(GameEnums.skinsBought);
        // A flat index is type * 6 + skin, so 12 is tank 2's skin 0 and 13 and 15 are its skins 1
        // and 3.
        Assert.Equal([12, 13, 15], Enumerable.Range(12, 6).Where(k => skins[k]));
        Assert.Equal(300, StoreManager.GetCoins());
        Assert.Equal(2, UpgradeHandler.selectedUpgrade);
        Assert.Equal(3, UpgradeHandler.selectedType);
    }
}
