using Ferrox.Platform;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Match;

/// <summary>The on-screen fire button and the mouse held on the arena drive the player's hold-to-fire.</summary>
public sealed class FireControlTests
{
    private static (TankWorld World, Button Button) Arena()
    {
        var world = new TankWorld(canonPoints: 20f);
        var fireObj = new GameObject("Fire");
        Button button = fireObj.AddComponent<Button>();
        new GameObject("FireControl").AddComponent<FireControl>().fireButton = button;
        world.Settle();
        return (world, button);
    }

    [Fact]
    public void Holding_the_button_fires_on_the_cannon_timer_until_it_is_released()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            button.onPressChanged!(true);
            Assert.All(world.Player.canonRefs, c => Assert.True(c.autoShooting));
            button.onPressChanged!(false);
            Assert.All(world.Player.canonRefs, c => Assert.False(c.autoShooting));
        }
    }

    [Fact]
    public void The_mouse_held_on_the_arena_fires_and_joins_the_button()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            world.Host.Input.FireHeld = true;
            world.Host.Step();
            Assert.All(world.Player.canonRefs, c => Assert.True(c.autoShooting));
            button.onPressChanged!(true);
            world.Host.Input.FireHeld = false;
            world.Host.Step();
            Assert.All(world.Player.canonRefs, c => Assert.True(c.autoShooting));
            button.onPressChanged!(false);
            Assert.All(world.Player.canonRefs, c => Assert.False(c.autoShooting));
        }
    }

    [Fact]
    public void Fire_held_through_a_level_up_keeps_the_new_mount_firing()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            button.onPressChanged!(true);
            world.Player._canonStrength = 28f;
            GameObject.Instantiate(PickupTemplates.CanonFeed, world.Player.transform.position, System.Numerics.Quaternion.Identity);
            world.Host.Step(3);
            Assert.Equal(2, world.Player.canSkinIndex);
            Assert.Equal(3, world.Player.canonRefs.Length);
            Assert.All(world.Player.canonRefs, c => Assert.True(c.autoShooting));
        }
    }

    [Fact]
    public void A_tap_of_the_button_fires_one_volley()
    {
        (TankWorld world, Button button) = Arena();
        using (world)
        {
            int rounds = world.Player._bullets;
            button.Click();
            Assert.Equal(rounds - 1, world.Player._bullets);
        }
    }
    [Fact]
    public void An_instant_tap_on_the_fire_button_between_two_ticks_fires_one_volley()
    {
        var world = new TankWorld(canonPoints: 20f);
        using (world)
        {
            var canvas = new GameObject("HUD");
            canvas.AddComponent(new Canvas());
            var fireObj = new GameObject("Fire");
            fireObj.SetParent(canvas, worldPositionStays: false);
            fireObj.AddComponent(new UIRect { anchor = System.Numerics.Vector2.Zero, pivot = System.Numerics.Vector2.Zero, size = new System.Numerics.Vector2(200f, 200f) });
            fireObj.transform.localPosition = new System.Numerics.Vector3(1600f, 100f, 0f);
            Button button = fireObj.AddComponent<Button>();
            new GameObject("FireControl").AddComponent<FireControl>().fireButton = button;
            world.Settle();
            int rounds = world.Player._bullets;

            world.Host.Input.PointerPosition = new System.Numerics.Vector2(1700f, UILayout.ScreenCanvasSize.Y - 200f);
            world.Host.Input.PointerHeld = true;
            world.Host.Input.PointerHeld = false;
            world.Host.Step();
            // One volley spends one round, as a click does; the hold that came and went leaves the cannons off.
            Assert.Equal(rounds - 1, world.Player._bullets);
            Assert.All(world.Player.canonRefs, c => Assert.False(c.autoShooting));
            world.Host.Step(30);
            Assert.Equal(rounds - 1, world.Player._bullets);
        }
    }
}
