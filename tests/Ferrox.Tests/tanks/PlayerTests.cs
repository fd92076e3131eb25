/*
 * Follows the player's tank from launch to death through a TankWorld, which supplies the host, the
 * stick, the stored preferences and the result texts. A test usually calls Settle to get a started
 * tank, changes its state, then steps the host and reads the tank, the preferences or the log. The
 * chosen type and skin have to be in place before Settle, because the tank takes them up as it
 * starts. Hits are staged by putting a tagged Toucher on the tank and stepping, so damage arrives
 * through the physics contacts.
 */
using System.Numerics;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Weapons;

namespace Ferrox.Tests.Tanks;

/// <summary>The player's tank: set-up, steering, regeneration, damage, death and its records, the volley.</summary>
public sealed class PlayerTests
{
    [Fact]
    public void A_fresh_launch_builds_the_tank_from_type_0_skin_0_with_the_profile_name()
    {
        using var world = new TankWorld();
        Prefs.SetString(GameEnums.ProfileName, "Vera");
        world.Settle();
        Player p = world.Player;
        // Both static references must lead to the one tank in the scene, since other code may
        // reach the player through either.
        Assert.Same(p, GameManager.MainPlayer);
        Assert.Same(p, Player.Instance);
        Assert.True(world.Stick.followTouch);
        Assert.Contains("Setplayerskin0 type 0", world.Host.Log!.InfoLines);
        Assert.Same(world.Tables.skinUpgrades[0].bodies[0].bodySkins[0], p._body.sprite);
        Assert.Same(world.Tables.skinUpgrades[0].topSkins[0], p.topSkin.sprite);
        Assert.Equal(100f, p.maxHealth);
        Assert.Equal(1f, p.progressBar.fillAmount);
        Assert.Same(p._body, p.mainRenderer);
    }

    [Fact]
    public void Without_a_stored_name_the_tank_is_labelled_Player_as_the_name_field_shows()
    {
        using var world = new TankWorld();
        world.Settle();
        // No name is stored in this world, so both the field and the label have to fall back to
        // the default.
        Assert.Equal(UIHandler.DefaultName, world.Player._name);
        Assert.Equal("Player", world.Player.myName.text);
    }

    [Theory]
    [InlineData(3, 4, 143f)]
    [InlineData(14, 5, 300f)]
    public void The_selected_type_and_skin_give_the_tank_its_sprites_and_health(int type, int skin, float health)
    {
        using var world = new TankWorld();
        // The shop's start-up selects the type it shows when that one is owned; it shows this one, not owned on a first run.
        UpgradeHandler.upgradeIndex = type;
        UpgradeHandler.selectedUpgrade = type;
        UpgradeHandler.selectedType = skin;
        // The statics above are read while the tank starts; set after this call, they would leave
        // it with its default type and skin.
        world.Settle();
        Player p = world.Player;
        Assert.Equal(type, p.upgradeIndex);
        Assert.Equal(skin, p.skinIndex);
        // Compares the second frame of the loop, so the whole body set must come from the chosen
        // skin and not just the first sprite shown.
        Assert.Same(world.Tables.skinUpgrades[type].bodies[skin].bodySkins[1], p.tankSkinLoop[1]);
        Assert.Same(world.Tables.skinUpgrades[type].bulletSkin, p.bulletSkin);
        Assert.Equal(health, p.health);
        Assert.Equal(health, p.maxHealth);
    }

    [Fact]
    public void The_name_is_white_on_the_dark_floor_and_black_on_the_light_ones()
    {
        // The expected colour is worked out from the floor each world ended up with, so the test
        // needs no knowledge of which seed gives which floor.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var world = new TankWorld(seed: seed);
            world.Settle();
            Color expected = GameManager.bgindex == 1 ? Color.white : Color.black;
            Assert.Equal(expected, world.Player.myName.color);
        }
    }

    [Fact]
    public void A_stick_pushed_right_turns_the_tank_to_face_plus_x_and_it_stops_at_once_on_release()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        world.Stick.SetDrag(new Vector2(1f, 0f));
        world.Host.RunFor(1.0);

        Assert.True(p.canMove);
        Assert.Equal(1f, p.transform.up.X, 3);
        Assert.Equal(0f, p.transform.up.Y, 3);
        // Up starts at +Y, so facing +X is a turn of -90°, which eulerAngles reports as 270.
        Assert.Equal(270f, p.transform.eulerAngles.Z, 1);
        Assert.True(p.transform.position.X > 5f);

        world.Stick.ReleaseDrag();
        world.Host.Step();
        // Taken one tick after the release and compared again half a second later, so any coasting
        // would show.
        Vector3 stopped = p.transform.position;
        Assert.False(p.canMove);
        world.Host.RunFor(0.5);
        Assert.Equal(stopped, p.transform.position);
        Assert.Equal(1f, p.transform.up.X, 3);
        // input01 keeps the last push after the release instead of dropping to zero, in line with
        // the facing the tank holds.
        Assert.Equal(new Vector3(1f, 0f, 0f), p.input01);
    }

    [Fact]
    public void Steering_turns_part_of_the_way_each_tick()
    {
        using var world = new TankWorld();
        world.Settle();
        // Straight against the starting facing, so the whole turn is 180°; a tank that snapped
        // round in one tick would read 180 and fall outside the range.
        world.Stick.SetDrag(new Vector2(0f, -1f));
        world.Host.Step();
        float angle = world.Player.transform.eulerAngles.Z;
        // A sixth of the way toward 180° in one 60 Hz tick (10 × 1/60), not all of it.
        Assert.InRange(angle, 1f, 90f);
    }

    [Fact]
    public void Regeneration_gives_three_a_second_and_stops_at_the_maximum()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        p.health = 98f;
        // Restarts the heal timer, so the next heal is a full second away: nothing at 0.9 s, then
        // one heal by 1.1 s. 98 + 3 would be 101 and is cut to 100.
        p._time2 = 0f;
        world.Host.RunFor(0.9);
        Assert.Equal(98f, p.health);
        world.Host.RunFor(0.2);
        Assert.Equal(100f, p.health);
        Assert.Equal(1f, p.progressBar.fillAmount);

        // At full health the timer keeps running, so the first tick after a hit that comes a second or more after
        // the last tick heals on the very next frame.
        world.Host.RunFor(1.0);
        Assert.Equal(100f, p.health);
        p.health = 90f;
        world.Host.Step();
        Assert.Equal(93f, p.health);
    }

    /// <summary>
    /// Damage is a flat four: 4.5 leaves 0.5 and the tank lives on with its collider enabled. The
    /// player's own bullets cost nothing.
    /// </summary>
    [Theory]
    [InlineData("OppBullet", 100f, 96f)]
    [InlineData("Opponent", 100f, 96f)]
    [InlineData("OppBullet", 4.5f, 0.5f)]
    [InlineData("PlayerBullet", 100f, 100f)]
    public void Opponent_bullets_and_rams_take_four_health(string tag, float health, float after)
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        p.health = health;
        // A ram is staged as a solid body and a bullet as a non-solid one, so both kinds of
        // contact are covered.
        TankWorld.Toucher(tag, p.transform.position, solid: tag == "Opponent");
        world.Host.Step(2);
        Assert.Equal(after, p.health, 3);
        Assert.True(p._collider!.enabled);
    }

    [Fact]
    public void A_bullet_and_a_ram_in_the_same_tick_each_take_their_four()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        // Both touchers are placed before the next step, so the contacts come together: 100 - 4 -
        // 4 = 92. A rule of one hit per tick would leave 96.
        TankWorld.Toucher("OppBullet", p.transform.position);
        TankWorld.Toucher("Opponent", p.transform.position, solid: true);
        world.Host.Step(2);
        Assert.Equal(92f, p.health, 3);
    }

    /// <summary>
    /// Exactly four is already fatal, as 4 - 4 leaves nothing. From 1 the result is held at 0 and
    /// does not go to -3.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(1f)]
    public void A_hit_at_four_health_or_less_is_fatal_and_the_hull_stops_taking_contacts(float health)
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        p.health = health;
        TankWorld.Toucher("OppBullet", p.transform.position);
        world.Host.Step(2);
        Assert.Equal(0f, p.health);
        // With the collider off, the wreck can take no further hit and so cannot die a second
        // time.
        Assert.False(p._collider!.enabled);
        Assert.False(p._body.enabled);
        Assert.False(p.shadow.enabled);
        Assert.False(p.textCanvas.gameObject.activeSelf);
        Assert.Contains("Player dead1", world.Host.Log!.InfoLines);
    }

    [Fact]
    public void The_death_sequence_shows_the_results_and_pays_twice_the_score()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        // The coins are added to what is stored: 6 + 2 × 37 = 80.
        Prefs.SetInt("totalCoins", 6);
        p.Score = 37;
        p.kills = 2;
        p.health = 3f;
        TankWorld.Toucher("OppBullet", p.transform.position);
        world.Host.Step(2);
        // Death is not immediate for the object: just after the hit the tank is still active and
        // the results are blank. They appear later, within the 1.05 s run below.
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal("", world.GameOver[0].text);

        world.Host.RunFor(1.05);
        Assert.Equal("Score : 37", world.GameOver[0].text);
        Assert.Equal("Kills : 2", world.GameOver[1].text);
        Assert.Equal("Coins : 74", world.GameOver[2].text);
        Assert.Equal(80, Prefs.GetInt("totalCoins"));
        Assert.Equal(37, UIHandler.lastcore);
        Assert.Equal(1, world.Ui.currentPage);
        Assert.False(p.gameObject.activeSelf);
        // The score goes back to zero, so the results, lastcore and bestScore must have taken the
        // 37 before the reset.
        Assert.Equal(0, p.Score);
        Assert.Equal(37, Prefs.GetInt("bestScore"));
        Assert.Contains("37 kills 2", world.Host.Log!.InfoLines);
        Assert.Contains("-->> AddCoins 74", world.Host.Log!.ErrorLines);
    }

    [Fact]
    public void The_explosion_plays_at_the_wreck_and_is_cleared_with_the_tank()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        // Moved off the origin, so a blast left at the default position would not pass for one at
        // the wreck.
        p.transform.position = new Vector3(3f, -2f, 0f);
        world.Host.Step();
        p.health = 4f;
        TankWorld.Toucher("OppBullet", p.transform.position);
        world.Host.Step(2);
        // Single also fails when there are two blasts, so one death must make exactly one.
        GameObject blast = world.Host.Engine.Scene.Roots.Single(r => r.name == "Explosion");
        Assert.Equal(3f, blast.transform.position.X, 3);
        Assert.Equal(1, blast.GetComponent<ParticleEffect>()!.PlayCount);
        world.Host.RunFor(1.1);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void The_best_score_is_stored_as_soon_as_it_is_passed_and_never_lowered()
    {
        using var world = new TankWorld();
        world.Settle();
        // Assigning Score compares it with this record and writes at once, with no step between:
        // 15 leaves 20, 25 replaces it, and a reset to 0 leaves 25.
        Prefs.SetInt("bestScore", 20);
        Player p = world.Player;
        p.Score = 15;
        Assert.Equal(20, Prefs.GetInt("bestScore"));
        p.Score = 25;
        Assert.Equal(25, Prefs.GetInt("bestScore"));
        p.Score = 0;
        Assert.Equal(25, Prefs.GetInt("bestScore"));
    }

    /// <summary>
    /// Coins are worth five each, and -1 stands for no stored record. Ten coins make 50, which is
    /// not above fifty, so nothing is written; eleven make 55. Against a record of 60, 55 is
    /// ignored and 13 coins, 65, replace it.
    /// </summary>
    [Theory]
    [InlineData(11, -1, 55)]
    [InlineData(10, -1, -1)]
    [InlineData(11, 60, 60)]
    [InlineData(13, 60, 65)]
    public void Collected_coins_are_recorded_only_above_fifty_and_above_the_record(int coins, int stored, int expected)
    {
        using var world = new TankWorld();
        if (stored >= 0) Prefs.SetInt("coinsEarned", stored);
        // Added coin by coin, so the record check runs on each new total as it does in play.
        for (int i = 0; i < coins; i++) Player.coinsEarned += Player.CoinValue;
        Assert.Equal(coins * 5, Player.coinsEarned);
        Assert.Equal(expected, Prefs.HasKey("coinsEarned") ? Prefs.GetInt("coinsEarned") : -1);
    }

    [Fact]
    public void A_coin_is_counted_once_and_flies_to_the_tank()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        GameObject coin = GameObject.Instantiate(PickupTemplates.Coin, p.transform.position + new Vector3(0.2f, 0f, 0f), Quaternion.Identity);
        world.Host.Step(2);
        Assert.Equal(5, Player.coinsEarned);
        // The collider is gone after the first contact, so the coin can fly on to the tank without
        // being counted again.
        Assert.Null(coin.GetComponent<Collider>());
        world.Host.RunFor(1.0);
        Assert.Equal(5, Player.coinsEarned);
    }

    /// <summary>
    /// The mount decides the number of bullets, not the rounds: 30 points give three cannons, and
    /// all three fire with a single round left. 10 points give one cannon.
    /// </summary>
    [Theory]
    [InlineData(30f, 1, 3)]
    [InlineData(30f, 50, 3)]
    [InlineData(10f, 5, 1)]
    public void A_volley_fires_every_cannon_of_the_mount_however_few_rounds_remain(float points, int rounds, int bullets)
    {
        using var world = new TankWorld(canonPoints: points);
        world.Settle();
        Player p = world.Player;
        p._bullets = rounds;
        // The tank and its cannons each keep a round count, so both are set to the same figure.
        foreach (Canon c in p.canonRefs) c.bulletsHave = rounds;
        p.Shoot();
        Assert.Equal(bullets, LiveBullets().Length);
        Assert.False(world.Warning.activeSelf);
    }

    [Fact]
    public void A_volley_without_ammunition_fires_nothing_and_raises_the_warning()
    {
        using var world = new TankWorld();
        world.Settle();
        world.Host.Step();
        Assert.False(world.Warning.activeSelf);
        // Only the tank's own count is emptied; that alone must stop the volley and raise the
        // warning.
        world.Player._bullets = 0;
        world.Player.Shoot();
        Assert.Empty(LiveBullets());
        Assert.True(world.Warning.activeSelf);
    }

    [Fact]
    public void Hold_to_fire_switches_the_cannons_of_the_mount()
    {
        // Enough points for a mount with several cannons, so the switch has to reach each of them
        // and not just the first.
        using var world = new TankWorld(canonPoints: 40f);
        world.Settle();
        Player p = world.Player;
        p.StartShoot(true);
        Assert.All(p.canonRefs, c => Assert.True(c.autoShooting));
        p.StartShoot(false);
        Assert.All(p.canonRefs, c => Assert.False(c.autoShooting));
    }

    [Fact]
    public void Hiding_the_player_takes_the_tank_out_without_the_death_sequence()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        p.Score = 12;
        p.hideplayer();
        // Longer than the 1.05 s in which a death shows its results and pays, so a death sequence
        // started by mistake would have left its text and its coins for the score of 12.
        world.Host.RunFor(1.5);
        Assert.False(p.gameObject.activeSelf);
        Assert.False(p._collider!.enabled);
        Assert.Equal("", world.GameOver[0].text);
        Assert.False(Prefs.HasKey("totalCoins"));
    }

    /// <summary>
    /// Finds bullets among the active roots of the scene; one parented to another object or
    /// switched off is not counted. Callers read it straight after Shoot, before a step can move or
    /// remove a bullet.
    /// </summary>
    private static Bullet[] LiveBullets() =>
        Engine.Current.Scene.Roots.Where(r => r.activeInHierarchy).Select(r => r.GetComponent<Bullet>()).OfType<Bullet>().ToArray();
}
