/*
 * Follows purchases and skin choices from the press on a price to the stored flags, the coins, the
 * selection and the widgets. Tests store coins and ownership before opening the shop, page to a
 * tank, then press a price or a skin. A skin can be pressed only on an owned tank, since the skin
 * buttons of other tanks are disabled. Skin flags lie in one flat array of 15 * 6 = 90 entries,
 * indexed by type * 6 + skin. The reward tests raise the ad event by hand instead of playing a
 * break.
 */
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Ads;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>Buying tank types and skins for coins or a sponsor break, choosing skins, and the match that follows.</summary>
public sealed class ShopPurchaseTests : IDisposable
{
    /// <summary>
    /// Prices come from the page's own tables, so the coin sums below stay right when a price
    /// changes.
    /// </summary>
    private static readonly int Tank1 = ShopPage.TankPrices()[1];
    private static readonly int CheapSkin = ShopPage.SkinPrices()[1];

    private readonly ShopWorld shop = new();

    public void Dispose() => shop.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2500)]
    public void Buying_tank_1_with_enough_coins_debits_its_price_owns_it_and_selects_it(int spare)
    {
        // A spare of 0 covers the boundary: a balance equal to the price is enough and leaves
        // nothing.
        ShopWorld.SetCoins(Tank1 + spare);
        shop.Open();
        shop.PageTo(1);

        shop.Press("TankPrice");

        Assert.Equal(spare, StoreManager.GetCoins());
        Assert.Equal([true, true], ShopWorld.Stored(GameEnums.charactersBought)[..2]);
        Assert.Equal(1, UpgradeHandler.selectedUpgrade);
        Assert.False(shop.TankPanel.activeSelf);
        Assert.True(shop.Play1.activeSelf);
        Assert.False(shop.Play2.activeSelf);
        CharItem card = shop.Card(1);
        // Owning the tank unlocks its skins: the buttons take presses and their group goes from
        // half to full opacity.
        Assert.All(card.skinbuttons, b => Assert.True(b.interactable));
        Assert.Equal(1f, card.skinbtnsParent!.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("", shop.Status.text);
    }

    [Fact]
    public void Without_enough_coins_nothing_is_bought_and_the_price_stays_on_show()
    {
        // One coin short, the largest balance that must still be refused.
        ShopWorld.SetCoins(Tank1 - 1);
        shop.Open();
        shop.PageTo(1);

        shop.Press("TankPrice");

        Assert.Equal(Tank1 - 1, StoreManager.GetCoins());
        Assert.False(ShopWorld.Stored(GameEnums.charactersBought)[1]);
        Assert.Equal(0, UpgradeHandler.selectedUpgrade);
        Assert.True(shop.TankPanel.activeSelf);
        Assert.Equal(Tank1.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.TankPrice.text);
        Assert.True(shop.Play2.activeSelf);
        Assert.All(shop.Card(1).skinbuttons, b => Assert.False(b.interactable));
        Assert.Equal(0.5f, shop.Card(1).skinbtnsParent!.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(UpgradeHandler.NotEnoughCoinsText, shop.Status.text);
        // The message clears itself after StatusSeconds; the extra 0.1 carries the clock past that
        // limit.
        shop.Host.RunFor(UpgradeHandler.StatusSeconds + 0.1);
        Assert.Equal("", shop.Status.text);
    }

    // Skins 1, 3, 4 and 5 cost the second skin price, skin 2 the third; only skin 5 is also offered for a video.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void A_skin_not_owned_shows_its_price_and_the_video_offer_only_for_the_video_skin(int skin, int entry)
    {
        // Tank 3 must be owned here, or its skin buttons would be disabled and no skin price could
        // come up.
        ShopWorld.Own([0, 3]);
        shop.Open();
        shop.PageTo(3);

        shop.PressSkin(skin);

        Assert.Equal(ShopPage.SkinPrices()[entry].ToString(System.Globalization.CultureInfo.InvariantCulture), shop.SkinPrice.text);
        Assert.True(shop.SkinPanel.activeSelf);
        Assert.False(shop.TankPanel.activeSelf);
        Assert.True(shop.Widget<Image>("SkinPrice/Icon").enabled);
        Assert.Same(PickupSprites.Coin, shop.Widget<Image>("SkinPrice/Icon").sprite);
        Assert.Equal(skin == ShopPage.VideoSkin, shop.WatchVideo.activeSelf);
        Assert.True(shop.Play2.activeSelf);
        // Looking at a skin changes only the preview; the selection stays on skin 0 until the skin
        // is owned.
        Assert.Equal(0, UpgradeHandler.selectedType);
        TankSkin skins = shop.Shop.skinUpgrades[3];
        Assert.Same(skins.bodies[skin].bodySkins[0], shop.Card(3).tankModel!.sprite);
        Assert.Same(skins.topSkins[skin], shop.Card(3).tankModel!.gameObject.FindChild("Top")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Choosing_an_owned_skin_selects_it_and_paging_away_and_back_sets_skin_0_again()
    {
        ShopWorld.Own([0, 3], UpgradeHandler.FlatSkinIndex(3, 2));
        shop.Open();
        shop.PageTo(3);

        shop.PressSkin(2);
        Assert.Equal(2, UpgradeHandler.selectedType);
        Assert.Equal(3, UpgradeHandler.selectedUpgrade);
        Assert.False(shop.SkinPanel.activeSelf);
        Assert.True(shop.Play1.activeSelf);

        // Paging back to an owned tank selects it again but with skin 0, so the earlier choice of
        // skin 2 is not remembered.
        shop.PageTo(4);
        shop.PageTo(3);
        Assert.Equal(0, UpgradeHandler.selectedType);
        Assert.Equal(3, UpgradeHandler.selectedUpgrade);
    }

    [Fact]
    public void Buying_a_skin_debits_its_price_owns_it_and_the_next_match_is_played_with_that_tank_and_skin()
    {
        // Covers exactly one tank and one cheap skin, so the 7 left over shows that each price was
        // taken once.
        ShopWorld.SetCoins(Tank1 + CheapSkin + 7);
        shop.Open();
        shop.PageTo(1);
        shop.Press("TankPrice");

        shop.PressSkin(3);
        shop.Press("SkinPrice");

        Assert.Equal(7, StoreManager.GetCoins());
        bool[] skins = ShopWorld.Stored(GameEnums.skinsBought);
        // Multiples of 6 are each type's skin 0, owned from the start; 9 is 1 * 6 + 3, the skin
        // just bought.
        Assert.Equal(Enumerable.Range(0, 90).Where(k => k % 6 == 0 || k == 9), Enumerable.Range(0, 90).Where(k => skins[k]));
        Assert.Equal(3, UpgradeHandler.selectedType);
        Assert.False(shop.SkinPanel.activeSelf);
        Assert.True(shop.Play1.activeSelf);

        shop.Press("Play");
        Assert.True(shop.World.WaitForMatch());
        shop.Host.RunFor(0.1);
        Player p = Live.Player;
        // The player must carry both halves of the choice, since the sprite depends on type and
        // skin together while health is looked up by type alone.
        Assert.Equal(1, p.upgradeIndex);
        Assert.Equal(3, p.skinIndex);
        Assert.Same(shop.Shop.skinUpgrades[1].bodies[3].bodySkins[0], p._body.sprite);
        Assert.Equal(shop.Shop.upgrades[1].health, p.maxHealth);
    }

    [Fact]
    public void Watch_video_asks_for_a_kind_2_break_and_its_reward_owns_and_selects_the_video_skin()
    {
        ShopWorld.Own([0, 2]);
        shop.Open();
        shop.PageTo(2);
        shop.PressSkin(ShopPage.VideoSkin);

        shop.Press("SkinPrice/WatchVideo");
        Assert.Equal(2, AdManager.rewardType);
        // The press only records which skin is wanted, as flat index 2 * 6 + 5 = 17; ownership
        // must wait for the reward.
        Assert.Equal(UpgradeHandler.FlatSkinIndex(2, ShopPage.VideoSkin), shop.Shop.serial);
        Assert.False(ShopWorld.Stored(GameEnums.skinsBought)[17]);

        // The event arguments name one coin, yet the kind set by the press decides what is given:
        // the skin is owned and the balance stays 0.
        AdManager.Instance!.OnRewardedEarned(null, new AdRewardEventArgs("coins", 1));
        shop.Host.Step();

        Assert.True(ShopWorld.Stored(GameEnums.skinsBought)[17]);
        Assert.Equal(ShopPage.VideoSkin, UpgradeHandler.selectedType);
        Assert.False(shop.SkinPanel.activeSelf);
        Assert.True(shop.Play1.activeSelf);
        Assert.Equal(0, StoreManager.GetCoins());
    }

    [Fact]
    public void A_kind_2_reward_before_any_skin_purchase_changes_nothing()
    {
        shop.Open();
        string before = Prefs.GetString(GameEnums.skinsBought);
        // With no skin asked for, serial is -1, which is no valid flat index, so the reward must
        // not use it to set a flag.
        Assert.Equal(-1, shop.Shop.serial);

        // Set by hand because no video button was pressed; this is the only way here to get a kind
        // 2 reward without a skin.
        AdManager.rewardType = 2;
        AdManager.Instance!.OnRewardedEarned(null, new AdRewardEventArgs("coins", 1));
        shop.Host.Step();

        Assert.Equal(before, Prefs.GetString(GameEnums.skinsBought));
        Assert.Equal(0, UpgradeHandler.selectedType);
        Assert.True(shop.Play1.activeSelf);
    }

    // Mended: the price was read with a plain number parse, so a label with other text threw from the click.
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-3000")]
    [InlineData(" 3000")]
    [InlineData("3,000")]
    [InlineData("1e3")]
    [InlineData("99999999999")]
    public void A_price_label_with_other_text_buys_nothing_and_throws_nothing(string text)
    {
        ShopWorld.Own([0, 1]);
        // Far more than any price in play, so a refusal can only come from the label text and not
        // from the balance.
        ShopWorld.SetCoins(1_000_000);
        shop.Open();
        shop.PageTo(2);
        string tanks = Prefs.GetString(GameEnums.charactersBought);
        string skins = Prefs.GetString(GameEnums.skinsBought);

        // Set after paging, because paging writes the real price into the label. The cases cover
        // no digits, a sign, a leading space, a separator, an exponent and a number above the int
        // limit of 2147483647.
        shop.TankPrice.text = text;
        shop.Press("TankPrice");
        // Tank 1 is owned, so its skins can be pressed; paging here is also what makes
        // selectedUpgrade 1 at the end.
        shop.PageTo(1);
        shop.PressSkin(4);
        shop.SkinPrice.text = text;
        shop.Press("SkinPrice");

        Assert.Equal(1_000_000, StoreManager.GetCoins());
        Assert.Equal(tanks, Prefs.GetString(GameEnums.charactersBought));
        Assert.Equal(skins, Prefs.GetString(GameEnums.skinsBought));
        Assert.Equal(1, UpgradeHandler.selectedUpgrade);
        Assert.Equal(0, UpgradeHandler.selectedType);
    }
}
