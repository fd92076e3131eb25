/*
 * Drives the settings page in the running game scene, by clicking its buttons and by sending keys
 * through the host's input, and compares what the page shows with the current settings and the
 * stored preferences. Most tests enter through OpenFromMain, which presses the main page's button,
 * checks that the page is up and returns it; the pause test comes in from the overlay instead. Tap
 * sends one whole key press. Each test builds its own world and disposes it, so its choices start
 * from the defaults.
 */
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>The settings page in the game scene: rebinding (swap, Escape cancels), the way in and out, the sponsor-card switch.</summary>
public sealed class SettingsPageTests
{
    private static SettingsPage Page(FrontEndWorld w) => w.Object("UIHandler/Canvas/SettingsPage").GetComponent<SettingsPage>()!;

    /// <summary>
    /// One step sees the key down and the next sees it up, so a second Tap of the same key counts
    /// as a new press, as the two Escapes in a row need.
    /// </summary>
    private static void Tap(FrontEndWorld w, Key key)
    {
        w.Host.Input.Press(key);
        w.Host.Step();
        w.Host.Input.Release(key);
        w.Host.Step();
    }

    private static SettingsPage OpenFromMain(FrontEndWorld w)
    {
        w.Press("MainPage/Settings");
        w.Host.Step();
        Assert.Equal(SettingsPage.PageIndex, w.Ui.currentPage);
        return Page(w);
    }

    [Fact]
    public void A_key_another_control_holds_swaps_the_two_and_is_stored()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
        // The button array is indexed by the action's numeric value, so its order has to match the
        // BoundAction enum.
        page.BindingButtons[(int)BoundAction.DriveUp].Click();
        Assert.Equal(SettingsPage.AwaitingKey, MenuWidgets.CaptionOf(page.BindingButtons[(int)BoundAction.DriveUp]).text);
        // Space is the default key of Fire and W that of DriveUp. Taking Space for DriveUp
        // therefore hands W to Fire, so neither action loses its key and no key serves two.
        Tap(w, Key.Space);

        GameSettings s = GameSettingsKeeper.Current!;
        Assert.Null(page.Listening);
        Assert.Equal(Key.Space, s.Bindings.KeyFor(BoundAction.DriveUp));
        Assert.Equal(Key.W, s.Bindings.KeyFor(BoundAction.Fire));
        // Both halves of the swap are stored, each under its action's name with the key's name as
        // text; storing just the clicked one would leave two actions on Space.
        Assert.Equal("Space", Prefs.GetString(GameSettings.BindingKeyPrefix + "DriveUp"));
        Assert.Equal("W", Prefs.GetString(GameSettings.BindingKeyPrefix + "Fire"));
        // Fire's button was never clicked, yet its caption has to follow the swap.
        Assert.Equal("W", MenuWidgets.CaptionOf(page.BindingButtons[(int)BoundAction.Fire]).text);
    }

    [Fact]
    public void Escape_cancels_a_key_wait_and_only_that()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
        page.BindingButtons[(int)BoundAction.Fire].Click();
        Tap(w, Key.Escape);

        Assert.Null(page.Listening);
        Assert.Equal(Key.Space, GameSettingsKeeper.Current!.Bindings.KeyFor(BoundAction.Fire));
        Assert.Equal("Space", MenuWidgets.CaptionOf(page.BindingButtons[(int)BoundAction.Fire]).text);
        // The page is still shown: the same Escape did not also go back.
        Assert.Equal(SettingsPage.PageIndex, w.Ui.currentPage);

        // With no key wait left, the same key now means going back, which leads to the main page.
        Tap(w, Key.Escape);
        Assert.Equal(UIHandler.MainPage, w.Ui.currentPage);
    }

    [Fact]
    public void Enter_that_starts_a_key_wait_is_not_taken_as_the_key_and_arrows_do_not_move_the_focus_meanwhile()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
        Tap(w, Key.Tab);
        // Tab brings keyboard focus onto the page, starting at the back button; the next line then
        // moves it straight to the row under test.
        Assert.Same(page.BackButton, UIFocus.FocusedWidget);
        UIFocus.Focus(page.BindingButtons[(int)BoundAction.Pause]);
        Tap(w, Key.Enter);
        // Enter clicked the button and was itself a key going down; the wait still being open
        // shows it was not bound to Pause.
        Assert.Equal(BoundAction.Pause, page.Listening);
        // Down is both a bindable key and a focus key. During a wait it has to become the binding
        // and leave the focus where it was.
        Tap(w, Key.Down);

        Assert.Equal(Key.Down, GameSettingsKeeper.Current!.Bindings.KeyFor(BoundAction.Pause));
        Assert.Same(page.BindingButtons[(int)BoundAction.Pause], UIFocus.FocusedWidget);
    }

    [Fact]
    public void From_the_pause_overlay_the_page_goes_back_to_the_paused_match()
    {
        using var w = new FrontEndWorld();
        w.Press("MainPage/ClassicArena");
        // The match has to be running before P, the default pause key, can pause it.
        Assert.True(w.WaitForMatch());
        MenuKeys keys = w.Ui.GetComponent<MenuKeys>()!;
        Tap(w, Key.P);
        Assert.True(keys.IsPaused);

        w.Object("UIHandler/DialogCanvas/PauseOverlay/Panel/Settings").GetComponent<Button>()!.Click();
        w.Host.Step();
        Assert.Equal(SettingsPage.PageIndex, w.Ui.currentPage);
        // The menu's pause flag and the engine's are checked separately, since opening the page
        // over a paused match must not set the engine going again.
        Assert.True(Engine.Current.Paused);
        Tap(w, Key.Escape);

        // The way back depends on where the page was opened: from the overlay it returns to the
        // match, still paused, and not to the main page.
        Assert.Equal(UIHandler.GameplayPage, w.Ui.currentPage);
        Assert.True(keys.IsPaused);
        Assert.True(Engine.Current.Paused);
    }

    [Fact]
    public void Every_choice_applies_at_once_and_survives_a_match_reload()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
        // One click moves a volume by a tenth, so the music goes from 0.8 to 0.7. The checks
        // compare three decimals because float steps can leave a small remainder.
        page.MusicDown.Click();
        page.EffectsDown.Click();
        page.WindowModeButton.Click();
        page.SponsorCardsButton.Click();
        Assert.Equal(0.7f, SoundManager.obj!.MusicVolume, 3);
        Assert.Equal(0.9f, SoundManager.obj.EffectsVolume, 3);
        Assert.Equal("Fullscreen", MenuWidgets.CaptionOf(page.WindowModeButton).text);
        Assert.Equal("70%", w.Object("UIHandler/Canvas/SettingsPage/Panel/MusicBar/Value").GetComponent<Label>()!.text);

        page.Back();
        w.PlayOneMatch();
        // The match reloaded the scene, so the settings and the sound manager are fetched again
        // rather than read through the old page.
        GameSettings s = GameSettingsKeeper.Current!;
        Assert.Equal(WindowMode.Fullscreen, s.WindowMode);
        Assert.False(s.SponsorCards);
        Assert.Equal(0.7f, SoundManager.obj!.MusicVolume, 3);
    }

    [Fact]
    public void The_frame_rate_controls_and_difficulty_rows_step_through_their_choices_and_store_each()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
        GameSettings s = GameSettingsKeeper.Current!;

        var rates = new List<string>();
        // Each caption is read before its click, so the list begins with the default, and the
        // sixth click wraps from "Unlimited" back to "Display".
        for (int i = 0; i < 6; i++)
        {
            rates.Add(MenuWidgets.CaptionOf(page.FrameRateButton).text);
            page.FrameRateButton.Click();
        }

        Assert.Equal(["Display", "30", "60", "120", "144", "Unlimited"], rates);
        Assert.Equal("Display", MenuWidgets.CaptionOf(page.FrameRateButton).text);
        page.FrameRateButton.Click();
        // This seventh click leaves "Display" for the first fixed rate, which is stored as the
        // plain number 30.
        Assert.Equal(30, s.FrameCap);
        Assert.Equal(30, Prefs.GetInt(GameSettings.FrameCapKey));

        Assert.Equal("Twin-stick", MenuWidgets.CaptionOf(page.ControlSchemeButton).text);
        page.ControlSchemeButton.Click();
        Assert.Equal(ControlScheme.Classic, s.Controls);
        Assert.Equal("Classic", MenuWidgets.CaptionOf(page.ControlSchemeButton).text);
        Assert.Equal("Classic", Prefs.GetString(GameSettings.ControlsKey));

        Assert.Equal("Standard", MenuWidgets.CaptionOf(page.DifficultyButton).text);
        Assert.StartsWith("Standard: ", page.DifficultyText.text);
        page.DifficultyButton.Click();
        Assert.Equal(Difficulty.Hard, s.Difficulty);
        Assert.Equal("Hard: opponents fire and turn on you faster; you heal slower", page.DifficultyText.text);
        // The row steps from Standard to Hard and then to Relaxed, so two clicks reach the easier
        // setting.
        page.DifficultyButton.Click();
        Assert.Equal("Relaxed", MenuWidgets.CaptionOf(page.DifficultyButton).text);
        Assert.Equal("Relaxed: opponents fire and turn on you slower; you heal faster", page.DifficultyText.text);
        Assert.Equal("Relaxed", Prefs.GetString(GameSettings.DifficultyKey));

        page.RestoreDefaultsButton.Click();
        // The captions are read without reopening the page, so restoring has to refresh the rows
        // already on show.
        Assert.Equal("Display", MenuWidgets.CaptionOf(page.FrameRateButton).text);
        Assert.Equal("Twin-stick", MenuWidgets.CaptionOf(page.ControlSchemeButton).text);
        Assert.StartsWith("Standard: ", page.DifficultyText.text);
    }

    [Fact]
    public void No_two_rows_labels_or_buttons_of_the_page_overlap_and_all_lie_inside_its_panel()
    {
        using var w = new FrontEndWorld();
        OpenFromMain(w);
        GameObject panel = w.Object("UIHandler/Canvas/SettingsPage/Panel");
        CanvasRect bounds = UILayout.RectOf(panel);
        // Takes the panel's active direct children only; a widget nested deeper, such as the value
        // label inside the music bar, is not compared.
        var rects = panel.Children.Where(c => c.activeSelf).Select(c => (c.name, Rect: UILayout.RectOf(c))).ToList();
        // Without this floor, an empty or half-built panel would pass both loops below unchecked.
        Assert.True(rects.Count >= 40, "only " + rects.Count + " widgets on the panel");
        foreach ((string name, CanvasRect r) in rects)
        {
            // Touching the panel's border still counts as inside.
            Assert.True(r.x >= bounds.x && r.xMax <= bounds.xMax && r.y >= bounds.y && r.yMax <= bounds.yMax, name + " leaves the panel");
        }

        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 checks each pair once and no widget against itself; 40 widgets
            // make 780 pairs.
            for (int j = i + 1; j < rects.Count; j++)
            {
                CanvasRect a = rects[i].Rect, b = rects[j].Rect;
                // Two rectangles overlap only if their ranges cross on both axes. The comparisons
                // are strict, so one ending at x = 100 and another starting there merely touch and
                // pass.
                bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                Assert.False(overlap, rects[i].name + " overlaps " + rects[j].name);
            }
        }
    }
}
