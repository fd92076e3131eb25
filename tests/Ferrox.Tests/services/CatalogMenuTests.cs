/*
 * Drives the first scene against a local HTTP server and checks what it stores, shows, opens and
 * logs on its way to the game scene. A test builds a CatalogWorld from a table of paths and
 * answers; its constructor starts the server, registers the scenes with the catalogue's address
 * and loads the first scene. The test then ticks the host until the menu or the game scene
 * appears, and reads the ad manager, the menu and the log. Where a picture must really arrive, the
 * catalogue text is built when it is requested, because it contains the server's own address.
 */
using System.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Services;
using Ferrox.Tests.Platform.Net;
using static Ferrox.Tests.Services.CatalogWorld;

namespace Ferrox.Tests.Services;

/// <summary>
/// The first scene with a catalogue served from 127.0.0.1: the rate settings it copies, the promotion menu it opens,
/// its pictures, links and close button, and the way on to the game scene in every case.
/// </summary>
public sealed class CatalogMenuTests
{
    /// <summary>
    /// The two sizes differ from each other and neither is square, so a size check tells which
    /// picture a button got and catches swapped width and height.
    /// </summary>
    private static readonly byte[] Red = TestPictures.Png(40, 20, 220, 30, 30);
    private static readonly byte[] Blue = TestPictures.Png(16, 48, 30, 60, 220);

    [Fact]
    public void A_first_entry_not_shown_goes_straight_on_with_its_rate_values_stored()
    {
        // Values stand in the order link, image, show, ratelevel, ratetext, adsinpages. Here show
        // is "0", yet the 7, "Rate us now" and "5" behind it must still be stored.
        using var world = new CatalogWorld(new()
        {
            ["/Apps.xml"] = Xml(Catalogue(["https://example.com/a", "http://127.0.0.1:1/never.png", "0", "7", "Rate us now", "5"])),
        });

        world.WaitForGameScene();

        Assert.Equal(7, world.Ads.Ratelvlnum);
        Assert.Equal("Rate us now", world.Ads.Ratetext);
        Assert.Equal("5", world.Ads.Adsinpagesnum);
        // Logged although no entry is shown. The failed download test expects this line to be
        // absent, so it marks a catalogue that arrived.
        Assert.Contains("Loading Menu Ad", world.Info);
        Assert.Equal(UIHandler.MainPage, UIHandler.Instance!.currentPage);
    }

    // The catalogue route needs the server's own address (for the pictures), so it is added once the world is up.
    [Fact]
    public void Two_shown_entries_each_get_a_button_picture_link_and_close_timer()
    {
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>>
        {
            ["/red.png"] = Picture(Red),
            ["/blue.png"] = async r =>
            {
                // Holds back the second picture so that the two close timers start apart. If both
                // ended in the same tick, hiding the button below would never be followed by a
                // second showing.
                await Task.Delay(400);
                await Send(r, 200, "image/png", Blue);
            },
        };
        // The lambda below reads this variable when it answers, not when the route is added.
        // Answered while it is still null, the catalogue would give the picture as a bare
        // "/red.png".
        string? baseUrl = null;
        routes["/Apps.xml"] = r => Xml(Catalogue(
            ["https://example.com/red", baseUrl + "/red.png", "1", "3", "first", "a"],
            ["https://example.com/blue", baseUrl + "/blue.png", "1", "4", "second", "b"]))(r);
        using var world = new CatalogWorld(routes);
        baseUrl = world.BaseUrl;

        world.WaitForMenu(2);

        PromoApp[] buttons = world.Buttons;
        Assert.Equal(2, buttons.Length);
        Assert.Equal(["https://example.com/red", "https://example.com/blue"], buttons.Select(b => b._url));
        // Checks size by position, so each picture must sit on the button of its own entry even
        // though the second one arrives later.
        Assert.Equal([(40, 20), (16, 48)], buttons.Select(b => (b._image!.sprite!.Image.Width, b._image.sprite.Image.Height)));
        Assert.All(buttons, b => Assert.Equal(100f, b._image!.sprite!.pixelsPerUnit));
        Assert.All(buttons, b => Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), b._image!.sprite!.pivot));
        Assert.False(world.InGameScene);

        // The first timer shows the button; hidden again, the second timer shows it once more.
        Assert.True(world.StepUntil(() => world.CloseShown));
        world.Menu!._closemenuadbutton!.SetActive(false);
        Assert.True(world.StepUntil(() => world.CloseShown), "only one close timer ran");

        world.Menu!._closemenuadbutton!.GetComponent<Button>()!.Click();
        world.WaitForGameScene();
        // Level 4 and "second" come from the second entry, which overwrote the 3 and "first" of
        // the one before it.
        Assert.Equal(4, world.Ads.Ratelvlnum);
        Assert.Equal("second", world.Ads.Ratetext);
    }

    [Fact]
    public void The_last_entry_rate_values_win()
    {
        // Neither "0" nor "no" shows an entry, so the scene goes on without a menu and only the
        // stored values are left to compare.
        using var world = new CatalogWorld(new()
        {
            ["/Apps.xml"] = Xml(Catalogue(
                ["https://example.com/a", "", "0", "2", "early", "x"],
                ["https://example.com/b", "", "no", "9", "late", "y"])),
        });

        world.WaitForGameScene();

        Assert.Equal(9, world.Ads.Ratelvlnum);
        Assert.Equal("late", world.Ads.Ratetext);
        Assert.Equal("y", world.Ads.Adsinpagesnum);
    }

    [Fact]
    public void The_close_button_is_never_visible_in_the_first_four_seconds_after_the_picture_arrives()
    {
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>> { ["/red.png"] = Picture(Red) };
        string? baseUrl = null;
        routes["/Apps.xml"] = r => Xml(Catalogue(["https://example.com/red", baseUrl + "/red.png", "1", "3", "t", "a"]))(r);
        using var world = new CatalogWorld(routes);
        baseUrl = world.BaseUrl;

        // The menu opens in the tick that applies the picture request's result.
        world.WaitForMenu();
        // Time is taken from the host's clock, which the delay is compared with, and not from the
        // wall clock that limits the waiting.
        double arrived = world.Host.Now;
        // The 1e-6 absorbs rounding in the summed tick times. Without it the loop could run one
        // tick too far and meet a button that is rightly visible.
        while (world.Host.Now < arrived + XMLMenu.CloseButtonDelay - 1e-6)
        {
            Assert.False(world.CloseShown, "close button shown at " + (world.Host.Now - arrived) + " s");

            // However fast the player is: the close button's own click does nothing while it is hidden.
            world.Host.Step();
        }

        Assert.True(world.StepUntil(() => world.CloseShown));
        // The upper bound leaves two ticks of 1/60 s, about 0.033 s, for the button to appear
        // after its delay.
        Assert.InRange(world.Host.Now - arrived, XMLMenu.CloseButtonDelay - 1e-6, XMLMenu.CloseButtonDelay + 2.0 / 60.0);
        world.CloseMenu();
        // Menu is looked up among the roots of the current scene, so null means the menu went away
        // with the first scene.
        Assert.Null(world.Menu);
    }

    /// <summary>
    /// A numeric reading would take " 1", "1.0" and "01" for 1; these cases hold the flag to an
    /// exact text comparison.
    /// </summary>
    [Theory]
    [InlineData(" 1")]
    [InlineData("1.0")]
    [InlineData("01")]
    [InlineData("true")]
    [InlineData("")]
    public void Only_exactly_1_shows_the_menu(string flag)
    {
        using var world = new CatalogWorld(new()
        {
            ["/Apps.xml"] = Xml(Catalogue(["https://example.com/a", "http://127.0.0.1:1/p.png", flag, "3", "t", "a"])),
        });

        world.WaitForGameScene();

        // The picture address points to port 1, where a request should fail and log "error". No
        // such line means that the picture of a hidden entry was not requested.
        Assert.DoesNotContain("error", world.Errors);
    }

    /// <summary>
    /// "4.5" is not whole and "99999999999" exceeds the int limit of 2147483647; both end as 0,
    /// like text that is no number.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("seven", 0)]
    [InlineData("4.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    public void The_rate_level_is_a_whole_number_or_0(string text, int stored)
    {
        using var world = new CatalogWorld(new()
        {
            ["/Apps.xml"] = Xml(Catalogue(["https://example.com/a", "", "0", text, "t", "a"])),
        });

        world.WaitForGameScene();

        Assert.Equal(stored, world.Ads.Ratelvlnum);
    }

    /// <summary>
    /// The label goes into the assertion message, since the delegate itself would not tell which
    /// status failed.
    /// </summary>
    public static TheoryData<string, Func<HttpListenerResponse, Task>> DownloadFailures => new()
    {
        { "an HTTP 500", Status(500) },
        { "an HTTP 404", Status(404) },
    };

    [Theory]
    [MemberData(nameof(DownloadFailures))]
    public void A_failed_download_logs_error_and_goes_on_with_the_rate_values_of_the_scene(string label, Func<HttpListenerResponse, Task> answer)
    {
        using var world = new CatalogWorld(new() { ["/Apps.xml"] = answer });

        world.WaitForGameScene();

        Assert.True(world.Errors.Contains("error"), label);
        Assert.Equal(AdManagerSetup.RateLevel, world.Ads.Ratelvlnum);
        Assert.Equal(AdManagerSetup.RateText, world.Ads.Ratetext);
        Assert.DoesNotContain("Loading Menu Ad", world.Info);
    }

    [Fact]
    public void A_server_nobody_listens_on_is_a_download_error()
    {
        using var world = new CatalogWorld(new());
        // CatalogWorld registers its own server's address, so the scenes are registered again with
        // a port from FreePort and the first scene is loaded a second time.
        Game.RegisterScenes("http://127.0.0.1:" + LocalHttpServer.FreePort() + "/Apps.xml");
        world.Host.LoadScene(Game.FirstScene);

        world.WaitForGameScene();

        Assert.Contains("error", world.Errors);
    }

    [Fact]
    public void A_failed_picture_logs_error_and_goes_on()
    {
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>> { ["/gone.png"] = Status(404) };
        string? baseUrl = null;
        routes["/Apps.xml"] = r => Xml(Catalogue(["https://example.com/a", baseUrl + "/gone.png", "1", "3", "t", "a"]))(r);
        using var world = new CatalogWorld(routes);
        baseUrl = world.BaseUrl;

        // The entry is marked as shown, but without its picture no menu may hold the scene: the
        // game scene must come with no click on a close button.
        world.WaitForGameScene();

        Assert.Contains("error", world.Errors);
    }

    [Fact]
    public void A_tap_opens_the_link_in_the_browser_and_the_menu_stays_open()
    {
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>> { ["/red.png"] = Picture(Red) };
        string? baseUrl = null;
        routes["/Apps.xml"] = r => Xml(Catalogue(["https://example.com/tanks?id=1", baseUrl + "/red.png", "1", "3", "t", "a"]))(r);
        using var world = new CatalogWorld(routes);
        baseUrl = world.BaseUrl;
        world.WaitForMenu();

        world.Buttons[0].GetComponent<Button>()!.Click();
        world.Host.Step();

        // CatalogWorld replaces the launcher with a list, so no browser starts. The whole address,
        // query included, must be the single argument.
        Assert.Equal("https://example.com/tanks?id=1", Assert.Single(world.Opened).ArgumentList.Single());
        Assert.True(world.MenuShown);
        Assert.False(world.InGameScene);
        // Closing after the tap checks that opening a link leaves the close button and the way on
        // working.
        world.CloseMenu();
    }

    [Fact]
    public void The_scripted_player_closes_the_menu_once_its_close_button_shows()
    {
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>> { ["/red.png"] = Picture(Red) };
        string? baseUrl = null;
        routes["/Apps.xml"] = r => Xml(Catalogue(["https://example.com/a", baseUrl + "/red.png", "1", "3", "t", "a"]))(r);
        using var world = new CatalogWorld(routes, autoplay: true);
        baseUrl = world.BaseUrl;
        world.WaitForMenu();
        double shown = world.Host.Now;

        // Nothing in this test clicks. With autoplay off, the wait would run into its time limit.
        world.WaitForGameScene();

        Assert.True(world.Host.Now - shown >= XMLMenu.CloseButtonDelay - 1e-6);
        Assert.Contains("Autoplay closes the promotion menu", world.Info);
    }

    [Fact]
    public void Without_an_address_the_first_scene_goes_on_at_its_first_tick_with_one_log_line()
    {
        // Uses FreshGame directly because CatalogWorld would register a catalogue address.
        using var game = new FreshGame();
        Game.RegisterScenes();
        game.Host.LoadScene(Game.FirstScene);
        Assert.Equal(Game.FirstScene, SceneManager.GetActiveScene().buildIndex);
        Assert.True(game.Host.Engine.Scene.Roots.Single(r => r.name == "FirstScene").FindChild("Canvas/Loadingpopup")!.activeSelf);

        game.Host.Step();

        Assert.Equal(ArenaScene.BuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Single(game.Host.Log!.InfoLines, l => l.StartsWith("No catalogue address", StringComparison.Ordinal));
        Assert.NotNull(AdManager.Instance);
        // The ad manager was made in the first scene and is needed in the game scene, so its
        // object has to survive the load.
        Assert.True(AdManager.Instance!.gameObject.KeepAcrossLoads);
    }
}
