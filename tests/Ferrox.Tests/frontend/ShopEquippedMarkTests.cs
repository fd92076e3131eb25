using Ferrox.Frontend;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>The shop marks the skin the next match is played with, on its tank's card, and nothing else.</summary>
public sealed class ShopEquippedMarkTests
{
    // Every shown mark of the shop, as "CardN" for a card's own mark and "CardN/SkinK" for a skin's.
    private static List<string> ShownMarks(ShopWorld shop)
    {
        var shown = new List<string>();
        for (int t = 0; t < UpgradeHandler.TankTypeCount; t++)
        {
            GameObject card = shop.Object("Cards/Strip/Card" + t);
            foreach (EquippedMark m in card.GetComponentsInChildren<EquippedMark>(true))
            {
                if (m.mark is not null && m.mark.activeInHierarchy) shown.Add(m.skin < 0 ? "Card" + t : "Card" + t + "/Skin" + m.skin);
            }
        }

        return shown;
    }

    [Fact]
    public void The_equipped_skin_is_marked_and_the_mark_follows_every_change_of_the_choice()
    {
        using var shop = new ShopWorld();
        ShopWorld.Own([0, 3], UpgradeHandler.FlatSkinIndex(3, 2));
        shop.Open();
        Assert.Equal(["Card0", "Card0/Skin0"], ShownMarks(shop));

        shop.PageTo(3);
        Assert.Equal(["Card3", "Card3/Skin0"], ShownMarks(shop));

        shop.PressSkin(2);
        Assert.Equal(["Card3", "Card3/Skin2"], ShownMarks(shop));

        // A skin not owned shows its price on the card's preview; the one equipped keeps the mark on its button, and the
        // card does not say "Equipped" over the skin looked at.
        shop.PressSkin(4);
        Assert.Equal(2, UpgradeHandler.selectedType);
        Assert.Equal(["Card3/Skin2"], ShownMarks(shop));

        shop.PressSkin(2);
        Assert.Equal(["Card3", "Card3/Skin2"], ShownMarks(shop));

        // A tank not owned is shown, not equipped: the mark stays on tank 3 (skin 0 again, as paging chooses).
        shop.PageTo(4);
        Assert.Equal(["Card3", "Card3/Skin0"], ShownMarks(shop));
    }

    [Fact]
    public void A_skin_bought_is_marked_as_equipped()
    {
        using var shop = new ShopWorld();
        ShopWorld.Own([0]);
        ShopWorld.SetCoins(5000);
        shop.Open();

        shop.PressSkin(1);
        Assert.Equal(["Card0/Skin0"], ShownMarks(shop));
        shop.Press("SkinPrice");

        Assert.True(shop.Shop.IsSkinOwned(1));
        Assert.Equal(["Card0", "Card0/Skin1"], ShownMarks(shop));
    }
}
