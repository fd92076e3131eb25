using Ferrox.Platform;

namespace Ferrox.Tests.Frontend;

/// <summary>The settings page in the game scene: rebinding (swap, Escape cancels), the way in and out, the sponsor-card switch.</summary>
public sealed class SettingsPageTests
{
    private static SettingsPage Page(FrontEndWorld w) => w.Object("UIHandler/Canvas/SettingsPage").GetComponent<SettingsPage>()!;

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
        page.BindingButtons[(int)BoundAction.DriveUp].Click();
        Assert.Equal(SettingsPage.AwaitingKey, MenuWidgets.CaptionOf(page.BindingButtons[(int)BoundAction.DriveUp]).text);
        Tap(w, Key.Space);

        GameSettings s = GameSettingsKeeper.Current!;
        Assert.Null(page.Listening);
        Assert.Equal(Key.Space, s.Bindings.KeyFor(BoundAction.DriveUp));
        Assert.Equal(Key.W, s.Bindings.KeyFor(BoundAction.Fire));
        Assert.Equal("Space", Prefs.GetString(GameSettings.BindingKeyPrefix + "DriveUp"));
        Assert.Equal("W", Prefs.GetString(GameSettings.BindingKeyPrefix + "Fire"));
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

        Tap(w, Key.Escape);
        Assert.Equal(UIHandler.MainPage, w.Ui.currentPage);
    }

    [Fact]
    public void Enter_that_starts_a_key_wait_is_not_taken_as_the_key_and_arrows_do_not_move_the_focus_meanwhile()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
        Tap(w, Key.Tab);
        Assert.Same(page.BackButton, UIFocus.FocusedWidget);
        UIFocus.Focus(page.BindingButtons[(int)BoundAction.Pause]);
        Tap(w, Key.Enter);
        Assert.Equal(BoundAction.Pause, page.Listening);
        Tap(w, Key.Down);

        Assert.Equal(Key.Down, GameSettingsKeeper.Current!.Bindings.KeyFor(BoundAction.Pause));
        Assert.Same(page.BindingButtons[(int)BoundAction.Pause], UIFocus.FocusedWidget);
    }

    [Fact]
    public void From_the_pause_overlay_the_page_goes_back_to_the_paused_match()
    {
        using var w = new FrontEndWorld();
        w.Press("MainPage/ClassicArena");
        Assert.True(w.WaitForMatch());
        MenuKeys keys = w.Ui.GetComponent<MenuKeys>()!;
        Tap(w, Key.P);
        Assert.True(keys.IsPaused);

        w.Object("UIHandler/DialogCanvas/PauseOverlay/Panel/Settings").GetComponent<Button>()!.Click();
        w.Host.Step();
        Assert.Equal(SettingsPage.PageIndex, w.Ui.currentPage);
        Assert.True(Engine.Current.Paused);
        Tap(w, Key.Escape);

        Assert.Equal(UIHandler.GameplayPage, w.Ui.currentPage);
        Assert.True(keys.IsPaused);
        Assert.True(Engine.Current.Paused);
    }

    [Fact]
    public void Every_choice_applies_at_once_and_survives_a_match_reload()
    {
        using var w = new FrontEndWorld();
        SettingsPage page = OpenFromMain(w);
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
        GameSettings s = GameSettingsKeeper.Current!;
        Assert.Equal(WindowMode.Fullscreen, s.WindowMode);
        Assert.False(s.SponsorCards);
        Assert.Equal(0.7f, SoundManager.obj!.MusicVolume, 3);
    }
}
