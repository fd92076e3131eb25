/*
 * Drives the game's menu and result pages through a FrontEndWorld and checks that a button can be
 * clicked while its page is still moving in. ClickAtPlace aims at the spot where a widget will
 * come to rest rather than where it is drawn now, so a click lands only if input already counts
 * the widget as being there. The last test waits a second and checks that the movement is over.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Services;

/// <summary>The menu pages' entrances in the game scene: every page's buttons take a click at their places on the tick the page shows.</summary>
public sealed class PanelPagesTests
{
    [Theory]
    [InlineData("MainPage/Shop", UIHandler.ShopPage)]
    [InlineData("MainPage/Challenges", UIHandler.LoadingPage)]
    [InlineData("MainPage/ClassicArena", UIHandler.LoadingPage)]
    public void A_main_page_button_takes_a_click_at_its_place_on_the_first_tick(string button, int page)
    {
        using var world = new FrontEndWorld();
        world.Press("ShopPage/Back");
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        ClickAtPlace(world, button);
        Assert.Equal(page, world.Ui.currentPage);
    }

    [Fact]
    public void The_result_page_and_the_shop_take_clicks_as_they_come_in()
    {
        using var world = new FrontEndWorld();
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());
        world.LoseMatch();
        // Proves the panel is still on its way in; without this the click below could land on a
        // panel already at rest and show nothing.
        Assert.True(world.Object("UIHandler/Canvas/GameOverPage/Panel").GetComponent<UIRestingPlace>()!.holding);
        ClickAtPlace(world, "GameOverPage/Panel/Shop");
        world.Host.Step(2);
        Assert.Equal(UIHandler.ShopPage, world.Ui.currentPage);
        ClickAtPlace(world, "ShopPage/Back");
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
    }

    [Fact]
    public void The_mode_buttons_pulse_and_every_page_is_in_place_within_a_second()
    {
        using var world = new FrontEndWorld();
        world.Host.RunFor(1.0);
        GameObject page = world.Object("UIHandler/Canvas/MainPage");
        Assert.All(page.GetComponentsInChildren<UIRestingPlace>(), p => Assert.False(p.holding));
        // An alpha strictly between 0 and 1 would mean a fade is still running; NetAlert alone may
        // have one.
        Assert.All(page.GetComponentsInChildren<Image>(), i => Assert.True(i.color.a is 1f or 0f || i.gameObject.name == "NetAlert"));
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            world.Host.Step();
            seen.Add(world.Object("UIHandler/Canvas/MainPage/CrowdedArena").transform.localScale.X);
        }

        Assert.True(seen.Max() > 1.01f && seen.Max() <= 1.0351f, "the crowded arena button swells a little");
    }

    // Over the middle of where the widget will stop, down one tick and up the next.
    private static void ClickAtPlace(FrontEndWorld world, string path)
    {
        Vector2 c = UILayout.RestingRectOf(world.Object("UIHandler/Canvas/" + path)).center;
        // The pointer's y runs opposite to the layout's, so a centre at y = 100 becomes canvas
        // height minus 100.
        world.Host.Input.PointerPosition = new Vector2(c.X, UILayout.ScreenCanvasSize.Y - c.Y);
        world.Host.Input.PointerHeld = true;
        world.Host.Step();
        world.Host.Input.PointerHeld = false;
        world.Host.Step();
    }
}
