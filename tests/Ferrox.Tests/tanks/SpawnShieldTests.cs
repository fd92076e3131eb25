/*
 * Checks the shield from three sides: hits on the player's tank over time, rams and bullets
 * between two real tanks, and the bubble that shows it. A world built with shielded: true raises
 * the player's shield at the start, while other tanks start with theirs down and get it through
 * Raise. Damage tests compare health before and after a contact, and protection on either side of
 * the contact has to cancel it.
 */
using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Tanks;

namespace Ferrox.Tests.Tanks;

/// <summary>The spawn shield: three seconds in which a tank neither takes nor deals damage, shown as a bubble.</summary>
public sealed class SpawnShieldTests
{
    // The player's tank's shield goes up with its start step, in the first tick; the hit lands `at` seconds later.
    [Theory]
    [InlineData("OppBullet", 0.1, 0f)]
    [InlineData("OppBullet", 2.9, 0f)]
    [InlineData("Opponent", 2.9, 0f)]
    [InlineData("OppBullet", 3.1, 4f)]
    [InlineData("Opponent", 3.1, 4f)]
    public void The_players_tank_takes_no_hit_in_its_first_three_seconds(string tag, double at, float lost)
    {
        using var world = new TankWorld(shielded: true);
        world.Settle();
        Player p = world.Player;
        // Settle has already used some of the clock, so only the rest is run and the hit lands at
        // the absolute time given.
        world.Host.RunFor(at - world.Host.Now);
        float before = p.health;
        // The heal timer keeps running at full health, so without this a heal could follow the hit
        // at once and hide part of the four lost.
        p._time2 = 0f;
        TankWorld.Toucher(tag, p.transform.position, solid: tag == "Opponent");
        world.Host.Step(2);
        Assert.Equal(before - lost, p.health, 3);
        Assert.True(p._collider!.enabled);
    }

    // Two real tanks rammed together; neither drives nor fires (both master switches off), contacts still count.
    [Theory]
    [InlineData(false, true, 0f, 0f)]
    [InlineData(true, false, 0f, 0f)]
    [InlineData(false, false, Player.HitDamage, AIPlayer.HitDamage)]
    public void A_ram_costs_neither_tank_health_while_either_is_shielded(bool playerShielded, bool opponentShielded, float playerLoses, float opponentLoses)
    {
        using var world = new TankWorld(shielded: playerShielded);
        world.Settle();
        Player p = world.Player;
        p.isActive = false;
        // Placed 30 units off, so the tanks do not touch before the shields are as the row wants
        // them.
        AIPlayer ai = TankWorld.Tank<AIPlayer>(Tags.Opponent, new Vector3(30f, 0f, 0f));
        ai.isActive = false;
        world.Host.Step(2);
        if (opponentShielded) ai.GetComponent<SpawnShield>()!.Raise();
        // Confirms the set-up first; otherwise a row could pass with the wrong tank shielded.
        Assert.Equal(playerShielded, SpawnShield.Protects(p));
        Assert.Equal(opponentShielded, SpawnShield.Protects(ai));

        // Close enough to overlap the player's tank. In the unshielded row each tank must lose its
        // own HitDamage exactly once, though the contact is given three steps.
        ai.transform.position = new Vector3(0f, 0.6f, 0f);
        world.Host.Step(3);
        Assert.Equal(p.maxHealth - playerLoses, p.health, 3);
        Assert.Equal(ai.maxHealth - opponentLoses, ai.health, 3);
    }

    // A standing bullet of `side` put on the tank it is meant for: the opponent's on the player's tank, the player's on
    // the opponent. The shield of either the shooter or the tank hit makes the bullet harmless and worth nothing; the
    // bullet is stopped all the same.
    [Theory]
    [InlineData(BulletType.opponent, true, false, 0f, 0)]
    [InlineData(BulletType.opponent, false, true, 0f, 0)]
    [InlineData(BulletType.opponent, false, false, Player.HitDamage, Bullet.HitScore)]
    [InlineData(BulletType.player, true, false, 0f, 0)]
    [InlineData(BulletType.player, false, true, 0f, 0)]
    [InlineData(BulletType.player, false, false, AIPlayer.HitDamage, Bullet.HitScore)]
    public void A_shielded_shooters_bullets_do_no_damage_and_score_nothing(BulletType side, bool shooterShielded, bool victimShielded, float lost, int scored)
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        p.isActive = false;
        AIPlayer ai = TankWorld.Tank<AIPlayer>(Tags.Opponent, new Vector3(30f, 0f, 0f));
        ai.isActive = false;
        world.Host.Step(2);
        BasePlayer shooter = side == BulletType.player ? p : ai;
        BasePlayer victim = side == BulletType.player ? ai : p;
        if (shooterShielded) shooter.GetComponent<SpawnShield>()!.Raise();
        if (victimShielded) victim.GetComponent<SpawnShield>()!.Raise();
        // Baselines are read after the shields go up and before the bullet exists, so the
        // differences belong to this bullet alone.
        int scoreBefore = shooter.Score;
        float healthBefore = victim.health;

        GameObject b = GameObject.Instantiate(BulletTemplates.For(side), victim.transform.position, Quaternion.Identity);
        Bullet bullet = b.GetComponent<Bullet>()!;
        // The shooter must be set before the next step: the contact uses it both to look for a
        // shield on the shooting side and to credit the score.
        bullet.master = shooter;
        // Keeps the bullet on its victim, so the contact does not depend on flight.
        bullet.speed = 0f;
        world.Host.Step(2);

        Assert.Equal(healthBefore - lost, victim.health, 3);
        Assert.Equal(scoreBefore + scored, shooter.Score);
        Assert.False(GameObject.Exists(b), "the bullet flew on");
    }

    [Fact]
    public void The_bubble_shows_while_the_shield_is_up_blinks_in_its_last_part_and_goes_with_it()
    {
        using var world = new TankWorld(shielded: true);
        world.Settle();
        SpawnShield shield = world.Player.GetComponent<SpawnShield>()!;
        SpriteRenderer bubble = shield.bubble!;
        Assert.Same(ShieldSprites.Bubble, bubble.sprite);
        Assert.True(bubble.sortingOrder > world.Player.topSkin.sortingOrder, "the bubble is drawn under the tank");
        // The tank has a further renderer now, and mainRenderer must still be the tank's own.
        Assert.NotSame(bubble, world.Player.mainRenderer);

        world.Host.RunFor(2.0);
        Assert.True(shield.IsUp);
        Assert.True(bubble.enabled);

        var seen = new HashSet<bool>();
        while (shield.IsUp)
        {
            world.Host.Step();
            // IsUp is asked again because the step may just have ended the shield; the bubble
            // being off then would be mistaken for a blink.
            if (shield.IsUp && shield.Remaining < SpawnShield.BlinkSeconds) seen.Add(bubble.enabled);
        }

        // Order puts false before true, so this demands that the bubble was seen both hidden and
        // shown in the last part.
        Assert.Equal([false, true], seen.Order());
        // The shield ends at three seconds on the host's clock, give or take a tick or two.
        Assert.InRange(world.Host.Now, 2.98, 3.03);
        // Half a second more shows that the bubble stays hidden and that Remaining rests at zero
        // instead of going negative.
        world.Host.Step(30);
        Assert.False(bubble.enabled);
        Assert.Equal(0f, shield.Remaining);
    }

    [Fact]
    public void A_tank_that_was_never_placed_carries_a_shield_that_is_down()
    {
        using var world = new TankWorld();
        world.Settle();
        AIPlayer ai = TankWorld.Tank<AIPlayer>(Tags.Opponent, new Vector3(30f, 0f, 0f));
        world.Host.Step(2);
        SpawnShield shield = ai.GetComponent<SpawnShield>()!;
        // The component and its bubble exist even with the shield down, so callers can raise it
        // later without adding anything.
        Assert.False(shield.IsUp);
        Assert.False(shield.bubble!.enabled);
        // Spares takes null for the other side of the contact; with this shield down, nothing is
        // spared.
        Assert.False(SpawnShield.Spares(ai, null));
    }
}
