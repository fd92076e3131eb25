/*
 * Checks what the shop shows and selects while the player moves through the tank types without
 * buying. Each test gets its own ShopWorld, which must be opened from the main page or by a reload
 * before its widgets are read. Paging runs through the Next and Prev buttons, the arrow keys or
 * direct calls, and all of them move the static UpgradeHandler.upgradeIndex. Because that index
 * outlives a scene, the tests also cover what a reload makes of a valid or an out-of-range value.
 */
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>The shop's first start-up, paging through the tank types (buttons and keys), the strip, and reopening after a reload.</summary>
public sealed class ShopBrowsingTests : IDisposable
{
    private readonly ShopWorld shop = new();

    public void Dispose() => shop.Dispose();

    [Fact]
    public void The_first_start_up_owns_tank_0_and_skin_0_of_every_type_and_shows_tank_0_ready_to_play()
    {
        Assert.Equal("Ag8AAAABAA==", Prefs.GetString(GameEnums.charactersBought));
        Assert.Equal("AloAAABBEARBEARBEARBEAA=", Prefs.GetString(GameEnums.skinsBought));

        shop.Open();

        Assert.Equal("Tecler", shop.Title.text);
        Assert.False(shop.TankPanel.activeSelf);
        Assert.False(shop.SkinPanel.activeSelf);
        Assert.True(shop.Play1.activeSelf);
        Assert.False(shop.Play2.activeSelf);
        Assert.Equal(1f / 3f, shop.Widget<Image>("Features/HealthBar/Fill").fillAmount, 4);
        Assert.Equal(2f / 3f, shop.Widget<Image>("Features/BulletSpeedBar/Fill").fillAmount, 4);
    }

    [Theory]
    [InlineData(1, "Assaulto ")]
    [InlineData(3, "Fargo ")]
    [InlineData(14, "Calid ")]
    public void Paging_to_a_type_not_owned_shows_its_name_and_price_and_keeps_the_selected_tank(int tank, string name)
    {
        shop.Open();
        // A leftover skin choice, so that the 0 expected below can only come from paging having
        // reset it.
        UpgradeHandler.selectedType = 4;

        shop.PageTo(tank);

        Assert.Equal(name, shop.Title.text);
        Assert.Equal(ShopPage.TankPrices()[tank].ToString(System.Globalization.CultureInfo.InvariantCulture), shop.TankPrice.text);
        Assert.True(shop.TankPanel.activeSelf);
        Assert.True(shop.Play2.activeSelf);
        Assert.False(shop.Play1.activeSelf);
        Assert.Equal("Play Tecler", shop.Widget<Label>("PlayOther/Caption").text);
        Assert.Equal(0, UpgradeHandler.selectedUpgrade);
        Assert.Equal(0, UpgradeHandler.selectedType);
    }

    [Theory]
    [InlineData(0, 9744f, false, true)]
    [InlineData(7, 0f, true, true)]
    [InlineData(14, -9744f, true, false)]
    public void The_strip_puts_the_card_on_show_at_the_centre_and_paging_stops_at_the_ends(int tank, float x, bool prev, bool next)
    {
        shop.Open();
        shop.PageTo(tank);
        shop.Host.Step();

        // Cards are 1392 apart and type 7 sits at 0, so x is 9744 - 1392 * tank: 9744 for 0, 0 for
        // 7 and -9744 for 14.
        Assert.Equal(x, shop.Strip.transform.localPosition.X);
        Assert.Equal(0f, UILayout.RectOf(shop.Card(tank).gameObject).center.X - UILayout.ScreenCanvasSize.X / 2f, 1);
        Assert.Equal(prev, shop.Prev.interactable);
        Assert.Equal(next, shop.Next.interactable);
        Assert.True(shop.Card(tank).cardGroup!.interactable);
        // The neighbour must not take presses; type 0 has no card before it, so card 1 is checked
        // there.
        Assert.False(shop.Card(tank == 0 ? 1 : tank - 1).cardGroup!.interactable);
    }

    // Mended: a press at the last card or the first one (a key, a pad, a listener called past the buttons) moved the
    // class-wide index out of 0..14, and the next start-up indexed the tables past their end.
    [Theory]
    [InlineData(14, Key.Right)]
    [InlineData(0, Key.Left)]
    public void Paging_never_leaves_the_fifteen_types(int end, Key outward)
    {
        shop.Open();
        shop.PageTo(end);

        shop.Key(outward);
        // The direct call goes past the button, which is not interactable at an end, so the method
        // has to hold the limit itself.
        if (end == 0) shop.Shop.prevFun();
        else shop.Shop.nextFun();

        Assert.Equal(end, UpgradeHandler.upgradeIndex);
        Assert.Equal(shop.Shop.tankNames[end], shop.Title.text);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(99, 14)]
    public void A_class_wide_index_outside_the_types_is_brought_back_at_the_next_start_up(int stale, int shown)
    {
        // The index is static and survives the reload, so the new scene's start-up must clamp it:
        // -3 becomes 0 and 99 becomes 14.
        UpgradeHandler.upgradeIndex = stale;
        UpgradeHandler.canReloadGame = true;
        shop.World.Ui.Retry();
        shop.Host.Step(2);

        Assert.Equal(shown, UpgradeHandler.upgradeIndex);
        Assert.Equal(UIHandler.ShopPage, shop.World.Ui.currentPage);
        Assert.Equal(shop.Shop.tankNames[shown], shop.Title.text);
    }

    [Fact]
    public void Left_and_right_page_the_tanks_on_the_shop_only_and_leave_the_keyboard_focus_where_it_is()
    {
        // Pressed while the shop is still closed, where the key must not move the index.
        shop.Key(Key.Right);
        Assert.Equal(0, UpgradeHandler.upgradeIndex);

        shop.Open();
        Button back = shop.Widget<Button>("Back");
        // Focus is placed on a known button first; without it the later check could not tell
        // whether Left and Right had moved it.
        UIFocus.Focus(back);
        GameObject focused = back.gameObject;

        shop.Key(Key.Right);
        shop.Key(Key.Right);
        Assert.Equal(2, UpgradeHandler.upgradeIndex);
        Assert.Equal("Breach", shop.Title.text);
        Assert.Same(focused, UIFocus.Focused);

        shop.Key(Key.Left);
        Assert.Equal(1, UpgradeHandler.upgradeIndex);
        // Down does move the focus, which shows that keyboard navigation was working while Left
        // and Right left it alone.
        shop.Key(Key.Down);
        Assert.NotSame(focused, UIFocus.Focused);
    }

    [Fact]
    public void After_a_reload_the_shop_reopens_on_the_type_shown_last()
    {
        shop.Open();
        shop.PageTo(5);
        shop.World.Press("ShopPage/Back");

        shop.World.PlayOneMatch();
        // The shop may already be open after the match, so it is shown only when another page is
        // up.
        if (shop.World.Ui.currentPage != UIHandler.ShopPage) shop.World.Ui.ShowPage(UIHandler.ShopPage);
        shop.Host.Step();

        Assert.Equal(5, UpgradeHandler.upgradeIndex);
        Assert.Equal("Fercule", shop.Title.text);
        // Equals 9744 - 1392 * 5 = 2784, the strip position of type 5 counted from the other end.
        Assert.Equal(-9744f + 1392f * 9f, shop.Strip.transform.localPosition.X);
    }
}
