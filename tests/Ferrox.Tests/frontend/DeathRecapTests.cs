/*
 * Checks what DeathRecap records about the end of the player's tank and how the game-over page
 * shows it. Most tests use a small TankWorld: World adds the recap to the player's tank, Opponent
 * and Shell set up the hit, and a few host steps let the contact happen before Cause and
 * KillerLine are read. The last test plays a whole front-end match and reads the page's labels, so
 * it also covers match time and best score.
 */
using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Frontend;

/// <summary>The game-over page's recap: who destroyed the player's tank, how long the match lasted, the best score.</summary>
public sealed class DeathRecapTests
{
    // An opponent tank far from the player, standing still, with a name and a tank type.
    private static AIPlayer Opponent(string name, int type, Vector3 at)
    {
        // Both movement flags are cleared so the tank stays where it is put and cannot ram the
        // player by chance. The type given to SetSkin decides the name in brackets in KillerLine.
        AIPlayer ai = TankWorld.Tank<AIPlayer>("Opponent", at);
        ai._name = name;
        ai.SetSkin(type, 0);
        ai.canMove = false;
        ai.isAlwaysMove = false;
        return ai;
    }

    // An opponent shell of <paramref name="shooter"/> laid on the player's tank.
    private static void Shell(BasePlayer? shooter, Vector3 at)
    {
        // The shell is created on top of the target with no direction, so it hits by overlap
        // within the next steps and needs no aiming or flight time.
        GameObject shell = TankWorld.Toucher("OppBullet", at);
        Bullet b = shell.AddComponent<Bullet>();
        b.type = BulletType.opponent;
        b.master = shooter;
        b.direction = Vector3.Zero;
    }

    private static (TankWorld World, DeathRecap Recap) World()
    {
        var world = new TankWorld();
        DeathRecap recap = world.Player.gameObject.AddComponent<DeathRecap>();
        world.Settle();
        world.Tables.gameObject.SetActive(true);
        return (world, recap);
    }

    [Fact]
    public void A_shell_that_destroys_the_tank_names_its_shooter_and_type()
    {
        (TankWorld world, DeathRecap recap) = World();
        using (world)
        {
            AIPlayer ai = Opponent("Kestrel", 4, new Vector3(30f, 30f, 0f));
            world.Host.Step();
            // 4 health is little enough for a single shell to destroy the tank.
            world.Player.health = 4f;
            Shell(ai, world.Player.transform.position);
            world.Host.Step(2);
            Assert.True(world.Player.health <= 0f);
            Assert.Equal("Destroyed by", recap.Cause);
            Assert.Equal("Kestrel (Armor)", recap.KillerLine);
        }
    }

    [Fact]
    public void A_ram_that_destroys_the_tank_says_rammed_by()
    {
        (TankWorld world, DeathRecap recap) = World();
        using (world)
        {
            world.Player.health = 4f;
            // An offset of 0.3 makes the two hulls overlap, so contact with the tank itself does
            // the damage and no shell is involved.
            Opponent("Bulwark", 0, world.Player.transform.position + new Vector3(0.3f, 0f, 0f));
            world.Host.Step(3);
            Assert.True(world.Player.health <= 0f);
            Assert.Equal("Rammed by", recap.Cause);
            Assert.Equal("Bulwark (Tecler)", recap.KillerLine);
        }
    }

    [Fact]
    public void Of_several_shooters_the_last_hit_counts_and_a_hit_after_death_changes_nothing()
    {
        (TankWorld world, DeathRecap recap) = World();
        using (world)
        {
            AIPlayer first = Opponent("First", 1, new Vector3(30f, 30f, 0f));
            AIPlayer second = Opponent("Second", 2, new Vector3(-30f, 30f, 0f));
            AIPlayer third = Opponent("Third", 3, new Vector3(30f, -30f, 0f));
            world.Host.Step();
            // With 8 health the tank outlives the first shell and falls to the second. Had the
            // first destroyed it, the second shooter would not be recorded, since hits after death
            // are ignored.
            world.Player.health = 8f;
            Shell(first, world.Player.transform.position);
            world.Host.Step(2);
            Assert.Equal("First (Assaulto)", recap.KillerLine);
            Shell(second, world.Player.transform.position);
            world.Host.Step(2);
            Assert.True(world.Player.health <= 0f);
            Assert.Equal("Second (Breach)", recap.KillerLine);

            // The hull collider is off after the death; a late report of a hit is still ignored.
            recap.RecordHit(third.gameObject, world.Player);
            Assert.Equal("Second (Breach)", recap.KillerLine);
            // The late report passes a tank, not a shell, which would count as a ram on a living
            // player; the flag must stay as the shell left it.
            Assert.False(recap.rammed);
        }
    }

    [Fact]
    public void A_shell_without_a_known_shooter_is_a_stray_shell()
    {
        (TankWorld world, DeathRecap recap) = World();
        using (world)
        {
            world.Player.health = 4f;
            // A shell with no master still has to give a killer line, so the recap falls back to
            // its text for an unknown shooter.
            Shell(null, world.Player.transform.position);
            world.Host.Step(2);
            Assert.Equal(DeathRecap.UnknownShooter, recap.KillerLine);
        }
    }

    /// <summary>
    /// Fractions are cut, not rounded (59.99 reads 59), hours may grow past two digits, and
    /// negative or NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(59.99, "00:00:59")]
    [InlineData(61.0, "00:01:01")]
    [InlineData(3600.0 + 23 * 60 + 7, "01:23:07")]
    [InlineData(100 * 3600.0, "100:00:00")]
    [InlineData(-5.0, "00:00:00")]
    [InlineData(double.NaN, "00:00:00")]
    public void Match_time_reads_hours_minutes_seconds(double seconds, string shown) =>
        Assert.Equal(shown, DeathRecap.FormatDuration(seconds));

    [Fact]
    public void The_game_over_page_shows_the_recap_beside_the_three_texts()
    {
        using var world = new FrontEndWorld();
        // The stored best lies above the 37 scored below, so the page must show 90 and not this
        // match's score.
        Prefs.SetInt("bestScore", 90);
        world.Ui.PlayGame(false);
        if (world.Ui.currentPage == UIHandler.RewardOfferPage) world.Press("RewardOfferPage/Panel/Skip");
        Assert.True(world.WaitForMatch());
        world.Host.Step(2);
        // A minute of play that nothing ends: the hull takes no contacts meanwhile.
        Player p = Live.Player;
        p._collider!.enabled = false;
        world.Host.RunFor(62.0);
        p._collider!.enabled = true;
        // Not every opponent in the director's list need be active, so one that is in play is
        // picked.
        AIPlayer ai = Live.Director.ais.First(a => a.gameObject.activeInHierarchy);
        // The hit is reported by hand to fix the killer's name; LoseMatch must then leave that
        // record in place.
        p.GetComponent<DeathRecap>()!.RecordHit(ai.gameObject, p);
        string expected = ai._name + " (" + UpgradeHandler.Instance!.NameOf(ai.upgradeIndex).Trim() + ")";
        world.LoseMatch(score: 37);

        GameObject recap = world.Object("UIHandler/Canvas/GameOverPage/Recap");
        string Text(string name) => recap.FindChild(name)!.GetComponent<Label>()!.text;
        Assert.Equal("Rammed by", Text("Cause"));
        Assert.Equal(expected, Text("Killer"));
        // 62 s of play make one minute and two seconds; the few steps around the run add only a
        // fraction, which is cut.
        Assert.Equal("00:01:02", Text("Time"));
        Assert.Equal("90", Text("Best"));
        Label[] fields = world.Ui.pagesInfo[1].fields;
        // The coins are twice the score: 2 x 37 = 74.
        Assert.Equal(["Score : 37", "Kills : 0", "Coins : 74"], fields.Select(f => f.text));
    }
}
