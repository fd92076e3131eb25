using Ferrox.Platform;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// Mended: a stored ownership array shorter than its table (a damaged value reads as empty) was indexed past its end by
/// the shop. It is padded to 15 and 90 flags, with tank 0 and skin 0 of every type owned, and stored again.
/// </summary>
public sealed class ShopStoredFlagsTests
{
    public static TheoryData<string, bool> Damaged => new()
    {
        // the stored value, whether the type byte and count were readable (flag 1 of both arrays then set)
        { "not base64 at all %%", false },
        { "AQ8AAAABAA==", false },            // type byte 1: not a boolean array
        { "Ag==", false },                    // shorter than its header
        { StoredFlags(3, 1), true },          // three flags only, flag 1 set
        { "AgAAAAA=", false },                // no flags
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_short_array_found_at_start_up_is_padded_with_the_forced_flags(string stored, bool flag1Kept)
    {
        using var shop = new ShopWorld();
        Prefs.SetString(GameEnums.charactersBought, stored);
        Prefs.SetString(GameEnums.skinsBought, stored);

        // The next scene's shop starts up on the damaged values and opens at once.
        UpgradeHandler.canReloadGame = true;
        shop.World.Ui.Retry();
        shop.Host.Step(2);

        AssertPadded(flag1Kept);
        Assert.Equal(UIHandler.ShopPage, shop.World.Ui.currentPage);
        Assert.Equal("Tecler", shop.Title.text);
        Assert.True(shop.Play1.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_value_damaged_while_the_game_runs_is_padded_when_the_shop_opens_and_the_shop_still_pages(string stored, bool flag1Kept)
    {
        using var shop = new ShopWorld();
        Prefs.SetString(GameEnums.charactersBought, stored);
        Prefs.SetString(GameEnums.skinsBought, stored);

        shop.Open();
        for (int t = 1; t <= UpgradeHandler.LastIndex; t++) shop.Shop.nextFun();
        shop.Host.Step();

        AssertPadded(flag1Kept);
        Assert.Equal(UpgradeHandler.LastIndex, UpgradeHandler.upgradeIndex);
        Assert.Equal(UpgradeHandler.TankTypeCount, shop.Shop.unlocked.Length);
        Assert.Equal(90, shop.Shop.unlockedSkins.Length);
    }

    private static void AssertPadded(bool flag1Kept)
    {
        bool[] tanks = StoreManager.LoadFlagArray(GameEnums.charactersBought);
        bool[] skins = StoreManager.LoadFlagArray(GameEnums.skinsBought);
        Assert.Equal(UpgradeHandler.TankTypeCount, tanks.Length);
        Assert.Equal(90, skins.Length);
        Assert.Equal(flag1Kept ? [0, 1] : [0], Enumerable.Range(0, tanks.Length).Where(t => tanks[t]));
        var skinsOwned = Enumerable.Range(0, 90).Where(k => k % 6 == 0 || (flag1Kept && k == 1));
        Assert.Equal(skinsOwned, Enumerable.Range(0, skins.Length).Where(k => skins[k]));
    }

    private static string StoredFlags(int count, params int[] set)
    {
        bool[] flags = new bool[count];
        foreach (int i in set) flags[i] = true;
        return StoreManager.PackFlagArray(flags);
    }
}
