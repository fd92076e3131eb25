/*
 * Runs the game scene's rate prompt inside a front-end world and checks the widgets it shows, the
 * stored "IsRated" answer, the calls its listeners get and the page it asks the system to open.
 * The tests press the scene's own buttons where they can and call the handler directly for input
 * those buttons do not give. The constructor swaps the static URL launcher for one that only
 * records into a list, and Dispose puts the real one back. xUnit builds a new instance for each
 * test case, so every case starts with a new world and an empty list.
 */
using System.Diagnostics;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>The rate prompt of the game scene: its stars, its two answers, closing it, and its slide-in.</summary>
public sealed class RatePromptTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scene, and with it the ad manager
    /// the constructor writes to, already exists by then.
    /// </summary>
    private readonly FrontEndWorld world = new();
    /// <summary>
    /// Captured while the real launcher is still in place; read any later, it would be the recorder
    /// and Dispose would restore nothing.
    /// </summary>
    private readonly Action<ProcessStartInfo> realLauncher = UrlOpener.Launcher;
    private readonly List<ProcessStartInfo> opened = [];

    private const string StorePage = "https://games.example.org/ferrox";

    // A store page is set (as --store-url does) unless a test takes it away.
    public RatePromptTests()
    {
        // The launcher is static and outlives this instance. Recording the start info instead of
        // running it keeps a test from opening a browser.
        UrlOpener.Launcher = opened.Add;
        AdManager.Instance!.StorePage = StorePage;
    }

    public void Dispose()
    {
        // The launcher goes back first, so it is restored even if disposing the world throws.
        UrlOpener.Launcher = realLauncher;
        world.Dispose();
    }

    /// <summary>
    /// Looked up on every use, so it follows whichever prompt the current scene registered; it is
    /// only usable while the world is alive.
    /// </summary>
    private static RatePopHandler Prompt => RatePopHandler.instance!;

    /// <summary>
    /// Counts the lit stars without checking which ones they are.
    /// </summary>
    private static int FilledStars => Prompt.FillStars.Count(s => s.activeSelf);

    /// <summary>
    /// Reads both buttons, so a state with the two shown together or neither shown gets its own
    /// word instead of passing for one of the valid answers.
    /// </summary>
    private static string ShownButton => Prompt.RateBtn!.activeSelf ? (Prompt.ThankYouBtn!.activeSelf ? "both" : "rate")
        : Prompt.ThankYouBtn!.activeSelf ? "thanks" : "none";

    // The scene's star buttons, pressed as a player does.
    private void Star(int n) => world.Object("RatePrompt/PopUp/Star" + n).GetComponent<Button>()!.Click();

    private void Press(string name) => world.Object("RatePrompt/PopUp/" + name).GetComponent<Button>()!.Click();

    [Fact]
    public void The_prompt_is_hidden_after_creation_and_opens_clear_with_the_catalogue_text()
    {
        Assert.False(world.Object("RatePrompt").activeSelf);
        // Set before opening, since the last assertion expects the text to be in place as soon as
        // Open returns.
        AdManager.Instance!.Ratetext = "Five stars keep the tanks rolling";
        Prompt.Open();
        Assert.True(world.Object("RatePrompt").activeSelf);
        Assert.Equal(5, Prompt.FillStars.Length);
        Assert.Equal(0, FilledStars);
        Assert.Equal("none", ShownButton);
        Assert.Equal("Five stars keep the tanks rolling", Prompt.Desc!.text);
    }

    [Fact]
    public void Star_five_then_star_two_leaves_five_filled_and_offers_the_thank_you()
    {
        Prompt.Open();
        Star(5);
        Assert.Equal("rate", ShownButton);
        // The lower press does not unlight stars: five stay filled. The button does follow the
        // latest press, so two stars turn "rate" into "thanks".
        Star(2);
        Assert.Equal(5, FilledStars);
        Assert.Equal("thanks", ShownButton);
    }

    /// <summary>
    /// With a store page set, four stars and up offer the rate button and three or fewer the
    /// thank-you. The fill is held between 0 and 5: -3 lights none, while 6 and the largest int
    /// both light five.
    /// </summary>
    [Theory]
    [InlineData(4, 4, "rate")]
    [InlineData(3, 3, "thanks")]
    [InlineData(1, 1, "thanks")]
    [InlineData(0, 0, "thanks")]
    [InlineData(-3, 0, "thanks")]
    [InlineData(6, 5, "rate")]
    [InlineData(int.MaxValue, 5, "rate")]
    public void A_star_count_fills_that_many_stars_and_offers_one_button(int count, int filled, string button)
    {
        Prompt.Open();
        // Called on the handler itself so that counts beyond the five stars can be given too.
        Prompt.StarClick(count);
        Assert.Equal(filled, FilledStars);
        Assert.Equal(button, ShownButton);
    }

    [Fact]
    public void Each_opening_clears_what_the_last_visit_left()
    {
        Prompt.Open();
        Star(5);
        Prompt.Close();
        Prompt.Open();
        Assert.Equal(0, FilledStars);
        Assert.Equal("none", ShownButton);
    }

    [Fact]
    public void Rating_stores_the_answer_opens_the_store_page_tells_the_listeners_and_closes()
    {
        int told = 0;
        // Stays null if the listener never runs. Reading the preference inside the callback proves
        // the order: the answer is stored before the listeners are told.
        string? ratedWhenTold = null;
        Action listener = () =>
        {
            told++;
            ratedWhenTold = Prefs.GetString("IsRated", "false");
        };
        RatePopHandler.RateSuccessCallBack += listener;
        try
        {
            Prompt.Open();
            Star(4);
            Press("Rate");
        }
        finally
        {
            // The event is static, so a listener left behind by a failed press would still be
            // called in later tests.
            RatePopHandler.RateSuccessCallBack -= listener;
        }

        Assert.Equal("true", Prefs.GetString("IsRated", "false"));
        Assert.Equal(1, told);
        Assert.Equal("true", ratedWhenTold);
        Assert.False(world.Object("RatePrompt").activeSelf);
        ProcessStartInfo start = Assert.Single(opened);
        // On Windows the address itself is the file to start; elsewhere it is the one argument of
        // an opening command, and Single fails if there are more.
        string address = OperatingSystem.IsWindows() ? start.FileName : start.ArgumentList.Single();
        Assert.Equal(StorePage, address);
    }

    // The game has no store page of its own: with none set, a high rating is thanked like a low one, the answer is
    // stored, and nothing is opened, even when the rate button is reached anyway.
    [Theory]
    [InlineData(5, "ThankYou")]
    [InlineData(4, "rate button")]
    public void Without_a_store_page_a_rating_is_thanked_stored_and_opens_nothing(int stars, string answer)
    {
        // Undoes the page the constructor set, for this test only.
        AdManager.Instance!.StorePage = null;
        Prompt.Open();
        Star(stars);
        Assert.Equal("thanks", ShownButton);
        if (answer == "ThankYou") Press("ThankYou");
        else Prompt.RateClick();

        Assert.Equal("true", Prefs.GetString("IsRated", "false"));
        Assert.Empty(opened);
        Assert.False(world.Object("RatePrompt").activeSelf);
    }

    [Fact]
    public void Thanking_stores_the_answer_and_closes_without_the_store_page()
    {
        int told = 0;
        Action listener = () => told++;
        RatePopHandler.RateSuccessCallBack += listener;
        try
        {
            Prompt.Open();
            Star(2);
            Press("ThankYou");
        }
        finally
        {
            RatePopHandler.RateSuccessCallBack -= listener;
        }

        Assert.Equal("true", Prefs.GetString("IsRated", "false"));
        Assert.Equal(1, told);
        Assert.Empty(opened);
        Assert.False(world.Object("RatePrompt").activeSelf);
    }

    [Fact]
    public void Closing_without_an_answer_stores_nothing_so_the_prompt_may_be_offered_again()
    {
        Prompt.Open();
        Star(3);
        Press("Close");
        Assert.False(world.Object("RatePrompt").activeSelf);
        // The key check is the strict one: the read below gives "false" from its default even when
        // nothing is stored.
        Assert.False(Prefs.HasKey("IsRated"));
        Assert.Equal("false", Prefs.GetString("IsRated", "false"));
        Assert.Empty(opened);
    }

    [Fact]
    public void An_answer_that_cannot_be_stored_still_closes_the_prompt()
    {
        var store = new FailingPreferenceStore { FailWrites = true };
        // Swapped in after the scene is built, so creation runs on a working store and the failing
        // writes only meet the answer.
        FreshGame.UseStore(store);
        Prompt.Open();
        Star(1);
        Press("ThankYou");
        Assert.False(world.Object("RatePrompt").activeSelf);
        Assert.Contains(world.Host.Log!.ErrorLines, l => l.Contains("Rating answer not stored", StringComparison.Ordinal));
    }

    // From local y = 1000 (above the screen, y is up) to the middle in 0.4 s, overshooting past it (a spring) and ending exactly at (0, 0, 0).
    [Fact]
    public void The_panel_springs_in_from_above_the_screen_in_four_tenths_of_a_second()
    {
        double start = world.Host.Now;
        Transform panel = Prompt.PopUp!.transform;
        // Put below the middle first, so finding the panel at 1000 right after Open shows that
        // opening sets the start position itself.
        panel.localPosition = new System.Numerics.Vector3(0f, -300f, 0f);
        Prompt.Open();
        Assert.Equal(new System.Numerics.Vector3(0f, 1000f, 0f), panel.localPosition);
        var ys = new List<float>();
        // Samples the height after every step until just short of the 0.4 s end, so the list holds
        // the flight and not the resting place.
        while (world.Host.Now < start + 0.39)
        {
            world.Host.Step();
            ys.Add(panel.localPosition.Y);
        }

        Assert.All(ys, y => Assert.True(y <= 1000f));
        Assert.True(ys[^1] < 100f, "most of the way down by the end");
        // A height below zero is the overshoot; a plain ease to the middle would never give one.
        Assert.Contains(ys, y => y < 0f);
        world.Host.RunFor(0.05);
        // Exact equality, about 0.44 s in: the slide has to finish on the end value itself, with
        // no rounding remainder left.
        Assert.Equal(System.Numerics.Vector3.Zero, panel.localPosition);
    }
}
