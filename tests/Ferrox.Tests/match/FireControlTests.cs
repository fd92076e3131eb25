/*
 * Drives FireControl tick by tick and counts the volleys it lets through. Arena builds a tank
 * world with a fire button and a FireControl; Down, Up and Tap then imitate the key, the mouse or
 * the button, and Host.Step runs the ticks in which shots happen. With the starting mount a volley
 * lowers the player's _bullets by one, so most tests note the rounds first and compare afterwards.
 * The numbers rest on 60 ticks a second and 12 ticks between volleys, with tick 0 the first Step
 * after the press. Input changed between two Steps is seen by the next one.
 */
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Tests.Tanks;
using Ferrox.Weapons;

namespace Ferrox.Tests.Match;

/// <summary>
/// The player's fire from the fire key, the mouse held on the arena and the on-screen button: a tap is one volley, a
/// hold fires at the cannons' own rate from the press on, and taps never outrun the hold.
/// </summary>
public sealed class FireControlTests
{
    /// <summary>
    /// Public because it is a parameter type of the public test methods, which C# would otherwise
    /// refuse to compile.
    /// </summary>
    public enum Source
    {
        Key,
        Mouse,
        Button,
    }

    /// <summary>
    /// The caller owns the returned world and disposes it with a using block. The button is handed
    /// back too, since the tests press it by calling its events directly.
    /// </summary>
    private static (TankWorld World, Button Button) Arena(float canonPoints = 20f)
    {
        var world = new TankWorld(canonPoints: canonPoints);
        var fireObj = new GameObject("Fire");
        Button button = fireObj.AddComponent<Button>();
        new GameObject("FireControl").AddComponent(new FireControl(button, ArenaParts.BoundFireKey));
        world.Settle();
        return (world, button);
    }

    /// <summary>
    /// Leaves the source held until Up is called for the same source. No tick runs here, so nothing
    /// fires before the next Step.
    /// </summary>
    private static void Down(TankWorld world, Button button, Source source)
    {
        switch (source)
        {
            case Source.Key:
                world.Host.Input.Press(Key.Space);
                break;
            case Source.Mouse:
                world.Host.Input.FireHeld = true;
                break;
            case Source.Button:
                button.onPressChanged!(true);
                break;
        }
    }

    private static void Up(TankWorld world, Button button, Source source)
    {
        switch (source)
        {
            case Source.Key:
                world.Host.Input.Release(Key.Space);
                break;
            case Source.Mouse:
                world.Host.Input.FireHeld = false;
                break;
            case Source.Button:
                // A release over the button: the press goes up, then the click comes.
                button.onPressChanged!(false);
                // The press has already asked for a volley, so this click must not add a second
                // one; the tap test would then see two rounds gone.
                button.onClick.Invoke();
                break;
        }
    }

    /// <summary>
    /// Both changes happen with no Step between them, so at the next tick the source is already up.
    /// The shot can come only from a press that was remembered, not from looking at what is held.
    /// </summary>
    private static void Tap(TankWorld world, Button button, Source source)
    {
        Down(world, button, source);
        Up(world, button, source);
    }

    [Theory]
    [InlineData(Source.Key)]
    [InlineData(Source.Mouse)]
    [InlineData(Source.Button)]
    public void A_tap_between_two_ticks_fires_exactly_one_volley(Source source)
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            Tap(world, button, source);
            world.Host.Step();
            Assert.Equal(rounds - 1, world.Player._bullets);
            // Five intervals more, enough for a doubled or repeated volley to show up.
            world.Host.Step(60);
            Assert.Equal(rounds - 1, world.Player._bullets);
        }
    }

    [Theory]
    [InlineData(Source.Key)]
    [InlineData(Source.Mouse)]
    [InlineData(Source.Button)]
    public void A_hold_fires_at_the_press_and_then_every_fifth_of_a_second_until_released(Source source)
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            Down(world, button, source);
            world.Host.Step();
            Assert.Equal(rounds - 1, world.Player._bullets);
            // The next volley on the 12th tick after the press (0.2 s at 60 ticks a second), not before.
            world.Host.Step(11);
            Assert.Equal(rounds - 1, world.Player._bullets);
            world.Host.Step();
            Assert.Equal(rounds - 2, world.Player._bullets);
            // One second held in all (ticks 0 to 59): the volleys of ticks 0, 12, 24, 36 and 48.
            world.Host.Step(47);
            Assert.Equal(rounds - 5, world.Player._bullets);
            // Let go after tick 59, just before the volley that a longer hold would fire at tick
            // 60.
            Up(world, button, source);
            world.Host.Step(60);
            Assert.Equal(rounds - 5, world.Player._bullets);
        }
    }

    [Fact]
    public void A_hold_that_starts_with_a_tap_keeps_the_cannon_rate()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            Tap(world, button, Source.Key);
            // Runs ticks 0 to 2, so the hold begins inside the wait that the tap's volley started.
            world.Host.Step(3);
            Down(world, button, Source.Key);
            // The tap's volley at tick 0; the hold pressed at tick 3 fires at tick 12, then 24, 36, 48: never two
            // volleys closer than the cannons' interval.
            world.Host.Step(57);
            Assert.Equal(rounds - 5, world.Player._bullets);
            Up(world, button, Source.Key);
        }
    }

    [Fact]
    public void Quick_taps_are_each_kept_but_never_outrun_the_cannon_rate()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            // Taps on ticks 0, 2, … 18: a volley at once, then one owed at tick 12 and one at tick 24.
            for (int t = 0; t < 10; t++)
            {
                Tap(world, button, Source.Mouse);
                world.Host.Step(2);
            }

            // Runs on to tick 79, well past tick 24. Taps made during one wait merge into a single
            // owed volley, so ten taps cost three rounds and no further volley comes at tick 36.
            world.Host.Step(60);
            Assert.Equal(rounds - 3, world.Player._bullets);
        }
    }

    [Fact]
    public void Holding_the_key_no_longer_fires_a_volley_every_tick()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            world.Host.Input.Press(Key.Space);
            // Covers ticks 0 to 59, with volleys at 0, 12, 24, 36 and 48.
            world.Host.Step(60);
            world.Host.Input.Release(Key.Space);
            // Five volleys a second, where 60 went before (50 rounds gone in under a second).
            Assert.Equal(rounds - 5, world.Player._bullets);
        }
    }

    [Fact]
    public void The_sources_are_joined_so_letting_go_of_one_keeps_firing()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            world.Host.Input.FireHeld = true;
            world.Host.Step();
            // The button goes down before the mouse is let go, so no tick sees fire released.
            button.onPressChanged!(true);
            world.Host.Input.FireHeld = false;
            // Ticks 1 to 23 hold only the volley of tick 12; the next would be due at tick 24.
            world.Host.Step(23);
            Assert.Equal(rounds - 2, world.Player._bullets);
            // With the last source gone, the volley of tick 24 must not come.
            button.onPressChanged!(false);
            world.Host.Step(30);
            Assert.Equal(rounds - 2, world.Player._bullets);
        }
    }

    [Fact]
    public void A_rebound_fire_key_fires_and_space_then_does_not()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            // Bound after FireControl was built, so the control has to ask for the current key
            // while running; a key copied at construction would still be Space.
            GameSettingsKeeper.Ensure().Bindings.Bind(BoundAction.Fire, Key.F);
            int rounds = world.Player._bullets;
            world.Host.Input.Press(Key.Space);
            world.Host.Input.Release(Key.Space);
            // Longer than the 12-tick interval, so a volley owed to Space would have come by now.
            world.Host.Step(20);
            Assert.Equal(rounds, world.Player._bullets);
            world.Host.Input.Press(Key.F);
            world.Host.Input.Release(Key.F);
            world.Host.Step();
            Assert.Equal(rounds - 1, world.Player._bullets);
        }
    }

    [Fact]
    public void Fire_held_through_a_level_up_fires_every_cannon_of_the_new_mount()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            button.onPressChanged!(true);
            world.Host.Step();
            world.Player._canonStrength = 28f;
            // Placed on the tank itself, so that it is collected within the next three ticks while
            // the button stays down.
            GameObject.Instantiate(PickupTemplates.CanonFeed, world.Player.transform.position, System.Numerics.Quaternion.Identity);
            world.Host.Step(3);
            Assert.Equal(2, world.Player.canSkinIndex);
            // Taken after the volley of tick 0, so only the increase is compared and bullets
            // already in flight do not matter.
            int before = LiveBullets();
            // Ticks 4 to 12: the volley of tick 12 comes from the level 2 mount.
            world.Host.Step(9);
            Assert.Equal(before + world.Player.canonRefs.Length, LiveBullets());
            Assert.Equal(3, world.Player.canonRefs.Length);
        }
    }

    [Fact]
    public void A_click_from_the_keyboard_focus_fires_one_volley()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            // No press comes before this click, so it has to fire by itself, unlike the click in
            // Up, which follows a press.
            button.Click();
            world.Host.Step(30);
            Assert.Equal(rounds - 1, world.Player._bullets);
        }
    }

    [Fact]
    public void Holding_fire_with_no_rounds_raises_the_warning_and_it_goes_after_release()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            world.Player._bullets = 0;
            world.Host.Input.Press(Key.Space);
            // A full second of holding covers several intervals, and still no bullet may appear.
            world.Host.RunFor(1.0);
            Assert.Equal(0, LiveBullets());
            Assert.True(world.Warning.activeSelf);
            world.Host.Input.Release(Key.Space);
            // The warning may outlast the release, but it has to be gone after 3.1 seconds.
            world.Host.RunFor(3.1);
            Assert.False(world.Warning.activeSelf);
        }
    }

    /// <summary>
    /// Counts active objects at the top level of the current scene that carry a Bullet. A bullet
    /// that is switched off or sits under a parent object is not counted.
    /// </summary>
    private static int LiveBullets() =>
        Engine.Current.Scene.Roots.Count(r => r.activeInHierarchy && r.GetComponent<Bullet>() is not null);
}
