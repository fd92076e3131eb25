namespace Ferrox.Frontend;

/// <summary>What the shop asks for a tank type, as the sponsor cards between matches tell it.</summary>
public static class ShopOffers
{
    /// <summary>
    /// The shop's price of tank type <paramref name="type"/> in coins, or null when the player owns it already (the
    /// stored ownership flags; a type beyond the price table costs 0).
    /// </summary>
    public static int? PriceOf(int type)
    {
        bool[] owned = StoreManager.LoadFlagArray(GameEnums.charactersBought, false, UpgradeHandler.TankTypeCount);
        if (type >= 0 && type < owned.Length && owned[type]) return null;
        int[] prices = ShopPage.TankPrices();
        return type >= 0 && type < prices.Length ? prices[type] : 0;
    }
}
