/*
 * Plays matches in a full front-end world to check the ControlHints panel and the fading of the
 * on-screen controls. BeginMatch takes the world from the main page into a running match, and
 * Hints fetches the panel of the scene now loaded. Key bindings and the control scheme are set
 * before the match begins, and the panel's lines are then read for them. The fade test drives the
 * host's input by keys, click and drag, and follows the alpha of the controls' CanvasGroup.
 */
using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>The controls panel of the first three matches, and the on-screen controls' fade.</summary>
public sealed class ControlHintsTests
{
    /// <summary>
    /// Looked up on each call, because the reload after a match replaces the scene's objects and a
    /// kept reference would point at the old panel.
    /// </summary>
    private static ControlHints Hints(FrontEndWorld world) =>
        world.Object("UIHandler/Canvas/Gameplay/ControlHints").GetComponent<ControlHints>()!;

    private static void BeginMatch(FrontEndWorld world)
    {
        world.Ui.PlayGame(false);
        // PlayGame can stop at the reward offer first; without the Skip the match would not begin
        // and the wait would fail.
        if (world.Ui.currentPage == UIHandler.RewardOfferPage) world.Press("RewardOfferPage/Panel/Skip");
        Assert.True(world.WaitForMatch(), "the match did not begin");
        world.Host.Step();
    }

    [Fact]
    public void The_panel_shows_for_eight_seconds_in_the_first_three_matches_only()
    {
        using var world = new FrontEndWorld();
        Assert.False(Hints(world).Showing);
        var shown = new List<bool>();
        for (int match = 1; match <= 4; match++)
        {
            BeginMatch(world);
            ControlHints hints = Hints(world);
            shown.Add(hints.Showing);
            if (match == 1)
            {
                // The two runs bracket the limit: 0.2 s before ShowSeconds the panel is still up,
                // and 0.2 s after it the panel is gone.
                world.Host.RunFor(ControlHints.ShowSeconds - 0.2);
                Assert.True(hints.Showing);
                world.Host.RunFor(0.4);
                Assert.False(hints.Showing);
            }

            world.LoseMatch();
            world.RetryAndReload();
        }

        Assert.Equal([true, true, true, false], shown);
        // The fourth match is counted too, although it shows no panel. The count is kept in Prefs,
        // so it survives the reloads between matches.
        Assert.Equal(4, Prefs.GetInt(ControlHints.MatchesKey));
    }

    [Fact]
    public void The_panel_names_the_keys_the_player_bound()
    {
        using var world = new FrontEndWorld();
        // Only the up key is rebound, so WASD becomes IASD: the line is put together from the
        // single bindings.
        GameSettingsKeeper.Current!.Bindings.Bind(BoundAction.DriveUp, Key.I);
        GameSettingsKeeper.Current.Bindings.Bind(BoundAction.Fire, Key.F);
        BeginMatch(world);
        Label Line(int i) => Hints(world).panel.FindChild("Line" + i)!.GetComponent<Label>()!;
        Assert.StartsWith("IASD / arrows", Line(0).text);
        Assert.StartsWith("F / mouse / pad X", Line(2).text);
        Assert.Equal("Esc or P: pause", Line(3).text);
    }

    [Theory]
    [InlineData(ControlScheme.TwinStick, "WASD / arrows / left stick: move", "Mouse / right stick: aim")]
    [InlineData(ControlScheme.Classic, "WASD / arrows / left stick: drive", "The tank faces where it drives")]
    public void The_panel_tells_the_chosen_scheme(ControlScheme scheme, string drive, string aim)
    {
        using var world = new FrontEndWorld();
        GameSettingsKeeper.Current!.Controls = scheme;
        BeginMatch(world);
        Label Line(int i) => Hints(world).panel.FindChild("Line" + i)!.GetComponent<Label>()!;
        Assert.Equal(drive, Line(0).text);
        Assert.Equal(aim, Line(1).text);
        Assert.Equal("Space / mouse / pad X or RB: fire (hold for more)", Line(2).text);
    }

    [Fact]
    public void Keys_fade_the_stick_and_fire_button_and_a_click_on_them_brings_them_back()
    {
        using var world = new FrontEndWorld();
        BeginMatch(world);
        GameObject controls = world.Object("UIHandler/Canvas/Gameplay/Controls");
        CanvasGroup group = controls.GetComponent<CanvasGroup>()!;
        Joystick stick = controls.FindChild("Joystick")!.GetComponent<Joystick>()!;
        Assert.Equal(1f, group.alpha);

        world.Host.Input.Drive = new Vector2(1f, 0f);
        world.Host.RunFor(1.0);
        // One second is enough for the fade to finish; the comparison is to three decimals because
        // alpha gets there in steps.
        Assert.Equal(ControlHintsFade.FadedAlpha, group.alpha, 3);
        // The faded group has to stay interactable, or the click further down could not reach the
        // fire button.
        Assert.True(group.interactable);

        // Still faded after the key is let go; the click on the faded fire button reaches it and brings them back.
        world.Host.Input.Drive = Vector2.Zero;
        world.Host.RunFor(0.5);
        Assert.Equal(ControlHintsFade.FadedAlpha, group.alpha, 3);
        // Taken before the click, so that a lower count afterwards proves the faded button really
        // fired.
        int bullets = Live.Player._bullets;
        world.PointerClick("Gameplay/Controls/Fire");
        Assert.Equal(1f, group.alpha);
        Assert.True(Live.Player._bullets < bullets, "the click on the faded button fired nothing");

        // Space fades them again; a drag on the stick brings them back.
        world.Host.Input.Press(Key.Space);
        world.Host.RunFor(1.0);
        world.Host.Input.Release(Key.Space);
        Assert.Equal(ControlHintsFade.FadedAlpha, group.alpha, 3);
        Vector2 centre = UILayout.RectOf(stick.gameObject).center;
        // The layout measures y from the opposite edge to the pointer, so the centre's y is taken
        // from the canvas height. Without the flip the press would miss the stick.
        world.Host.Input.PointerPosition = new Vector2(centre.X, UILayout.ScreenCanvasSize.Y - centre.Y);
        world.Host.Input.PointerHeld = true;
        world.Host.Step();
        Assert.True(stick.IsDragging);
        Assert.Equal(1f, group.alpha);
        world.Host.Input.PointerHeld = false;
        world.Host.Step();
    }
}
