/*
 * Checks how an AI tank behaves in a simulated world: what it starts with, how it moves and turns
 * at borders, what hits and rams cost, and how it picks targets and fires. Each test builds its
 * own OpponentWorld, places tanks, and then advances the host by steps or seconds, because
 * movement, contacts and timers only progress as the host runs. Tests therefore set positions or
 * health first, step, and read the result afterwards. Random choices are checked by repeated
 * placement against ranges.
 */
using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Opponents;

public class AIPlayerTests
{
    // The player's tank sits at (-45, -45); the tank is placed this far from it along +x.
    [Theory]
    [InlineData(15f, false)]
    [InlineData(30f, true)]
    public void Init_gives_10_cannon_points_near_the_player_and_10_to_49_far_away(float distance, bool far)
    {
        using var w = new OpponentWorld();
        var points = new List<float>();
        // The strength is drawn at random, so one placement proves little. Returning each tank to
        // the pool before the next placement keeps a single one in the world.
        for (int i = 0; i < 30; i++)
        {
            AIPlayer ai = w.Place(OpponentWorld.PlayerCorner + new Vector3(distance, 0f, 0f));
            points.Add(ai._canonStrength);
            Pool.Return(ai.gameObject);
        }

        Assert.All(points, p => Assert.InRange(p, 10f, 49f));
        Assert.All(points, p => Assert.Equal(p, MathF.Floor(p)));
        // One value above 10 is enough, since a far tank may also draw exactly 10.
        if (far) Assert.Contains(points, p => p > 10f);
        else Assert.All(points, p => Assert.Equal(10f, p));
    }

    [Fact]
    public void Init_prepares_type_mount_movement_score_and_full_health()
    {
        using var w = new OpponentWorld();
        // The maximum is exclusive: with 600 the highest score expected below is 599.
        w.Director.randMaxScore = 600;
        for (int i = 0; i < 20; i++)
        {
            AIPlayer ai = w.Place(new Vector3(10f, 10f, 0f));
            Assert.InRange(ai.upgradeIndex, 0, 14);
            Assert.InRange(ai.skinIndex, 0, 5);
            Assert.True(ai.canMove);
            Assert.InRange(ai.Score, 100, 599);
            Assert.Equal(TankTypes.Upgrades()[ai.upgradeIndex].health, ai.maxHealth);
            Assert.Equal(ai.maxHealth, ai.health);
            Assert.True(ai.canonsHave[ai.canSkinIndex].activeSelf);
            // Together with the line above this means the chosen mount is shown and no other. If
            // the pool hands the same object out again, a mount left on from the previous round
            // would fail here.
            Assert.Single(ai.canonsHave, m => m.activeSelf);
            Pool.Return(ai.gameObject);
        }
    }

    [Fact]
    public void Stop_and_go_switches_first_after_4_s_then_every_4_to_7_s()
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(10f, 10f, 0f));
        // With this flag off the tank alternates between driving and standing.
        ai.isAlwaysMove = false;
        double placed = w.Host.Now;
        var switches = new List<(double At, bool Moving)>();
        bool moving = ai.canMove;
        Assert.True(moving);
        // 45 seconds always suffice for the five gaps required below: the first switch comes at 4
        // s, and five gaps of at most 7 s end by 39 s.
        while (w.Host.Now < placed + 45)
        {
            w.Host.Step();
            if (ai.canMove != moving)
            {
                moving = ai.canMove;
                switches.Add((w.Host.Now - placed, moving));
            }
        }

        Assert.False(switches[0].Moving); // moving → standing first
        // The tolerance is about two host steps of 1/60 s, as a switch is only noticed after the
        // step in which it happens.
        Assert.InRange(switches[0].At, 4 - 0.034, 4 + 0.034);
        // Rounding to a tenth removes the step error, so 4.017 counts as 4.0 and each gap can be
        // matched against whole seconds.
        var gaps = switches.Zip(switches.Skip(1), (a, b) => Math.Round(b.At - a.At, 1)).ToList();
        Assert.True(gaps.Count >= 5);
        Assert.All(gaps, g => Assert.Contains(g, new[] { 4.0, 5.0, 6.0, 7.0 }));
    }

    [Fact]
    public void Standing_tank_keeps_its_place_and_a_moving_one_drives_12_units_a_second()
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(0f, 0f, 0f));
        ai.Direction = Vector3.UnitX;
        // 30 steps are half a second, and 12 units a second for that long gives the 6 units
        // expected.
        w.Host.Step(30);
        Assert.Equal(6f, ai.transform.position.X, 1);
        ai.canMove = false;
        Vector3 at = ai.transform.position;
        w.Host.Step(30);
        Assert.Equal(at, ai.transform.position);
    }

    // The tank heads straight for each wall; it touches it at the bound and turns back.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void Touching_a_border_reverses_the_direction_at_once_and_the_hull_turns_about(float dx, float dy)
    {
        using var w = new OpponentWorld();
        var toward = new Vector3(dx, dy, 0f);
        // Starts 40 units out towards the wall and 10 to the side: (40, 10) for the right wall,
        // (-10, -40) for the bottom one.
        AIPlayer ai = w.Place(toward * 40f + new Vector3(dy, dx, 0f) * 10f);
        // The hull faces along its up vector, which is +Y at zero rotation, hence the quarter turn
        // subtracted. Heading +X gives an angle of 0 - 90 = -90 degrees.
        float angle = MathF.Atan2(dy, dx) - MathF.PI / 2f;
        ai.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        ai.Direction = toward;

        Assert.True(w.Host.RunUntil(() => Vector3.Dot(ai.Direction, toward) < 0f, 2.0), "never reversed");
        // A dot product of -1 means an exact about-face, not a deflection along the wall.
        Assert.Equal(-1f, Vector3.Dot(ai.Direction, toward), 3);
        Assert.True(Vector3.Dot(ai.transform.up, toward) > 0.9f, "the hull turns over the following ticks, not at once");

        w.Host.RunFor(1.0);
        // Below -0.95 the hull is within about 18 degrees of the opposite heading.
        Assert.True(Vector3.Dot(ai.transform.up, toward) < -0.95f);
        float along = Vector3.Dot(ai.transform.position, toward);
        w.Host.RunFor(0.5);
        // Half a second at full speed covers 6 units; asking for 4 leaves room for the end of the
        // turn.
        Assert.True(Vector3.Dot(ai.transform.position, toward) < along - 4f, "drives away from the wall");
    }

    /// <summary>
    /// The fatal hit is health divided by 5: 40 / 5 = 8 and 100 / 5 = 20.
    /// </summary>
    [Theory]
    [InlineData(40f, 8)]
    [InlineData(100f, 20)]
    public void Every_hit_costs_5_health_so_the_tank_dies_on_its_last_hit(float health, int fatalHit)
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(10f, 0f, 0f));
        // Both values are set together so that the bar starts full; after the first hit on 40
        // health it must show 35 / 40 = 0.875.
        ai.health = ai.maxHealth = health;
        w.Host.Step();
        OpponentWorld.Still(ai);
        for (int hit = 1; hit < fatalHit; hit++)
        {
            w.Hit(ai, BulletType.player, w.Player);
            Assert.Equal(health - 5f * hit, ai.health);
            Assert.Equal(ai.health / ai.maxHealth, ai.progressBar.fillAmount, 4);
            Assert.True(ai.gameObject.activeSelf);
        }

        w.Hit(ai, BulletType.player, w.Player);
        Assert.Equal(0f, ai.health);
        Assert.False(ai.gameObject.activeSelf);
        Assert.Equal(1, w.Player.kills);
        // Death also has to leave three active children under the HealthGenerator object.
        Assert.Equal(3, w.Arena.FindChild("HealthGenerator")!.Children.Count(c => c.activeSelf));
    }

    [Fact]
    public void Own_bullet_is_harmless_and_another_opponents_bullet_costs_5_draws_the_tank_and_starts_its_fire()
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(10f, 0f, 0f));
        AIPlayer other = w.Place(new Vector3(30f, 20f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        OpponentWorld.Still(other);
        float full = ai.health;

        // Passing the tank itself as the shooter makes this its own bullet.
        w.Hit(ai, BulletType.opponent, ai);
        Assert.Equal(full, ai.health);
        Assert.Null(ai.target);
        Assert.All(ai.canonRefs, c => Assert.False(c.autoShooting));
        w.Host.RunFor(1.1); // the own bullet flies on through its tank until its 1 s are over

        GameObject bullet = w.Hit(ai, BulletType.opponent, other);
        Assert.Equal(full - 5f, ai.health);
        // The target is the bullet object itself, not the tank that fired it. A bullet from the
        // player makes the tank target the player's tank instead.
        Assert.Same(bullet, ai.target);
        Assert.All(ai.canonRefs, c => Assert.True(c.autoShooting));
        Assert.Equal(0, w.Player.kills);
    }

    // One contact, both sides of it: the bullet credits its shooter and is removed, and the tank it struck still takes
    // its own damage in the same contact (4 on the player's tank, 5 on an opponent).
    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 5f)]
    public void A_bullet_credits_its_shooter_5_is_removed_and_the_struck_tank_takes_its_damage(bool onPlayer, float damage)
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(10f, 0f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        // The roles swap with the flag, so one body covers both directions. Health and score are
        // read before the hit, as the contact changes both.
        BasePlayer victim = onPlayer ? w.Player : ai;
        BasePlayer shooter = onPlayer ? ai : w.Player;
        float health = victim.health;
        int score = shooter.Score;

        GameObject bullet = w.Hit(victim, onPlayer ? BulletType.opponent : BulletType.player, shooter);

        Assert.Equal(health - damage, victim.health);
        Assert.Equal(score + 5, shooter.Score);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void Player_bullet_draws_the_tank_to_the_player_and_switches_its_fire_on()
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(10f, 0f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        w.Hit(ai, BulletType.player, w.Player);
        Assert.Same(w.Player.gameObject, ai.target);
        Assert.All(ai.canonRefs, c => Assert.True(c.autoShooting));
    }

    /// <summary>
    /// The ways in which the tank can lose its last 5 health.
    /// </summary>
    public enum Killer
    {
        PlayerBullet,
        PlayerRam,
        OpponentBullet,
    }

    [Theory]
    [InlineData(Killer.PlayerBullet, 1)]
    [InlineData(Killer.PlayerRam, 1)]
    [InlineData(Killer.OpponentBullet, 0)]
    public void Kill_counts_for_the_player_only_for_its_bullets_and_rams(Killer killer, int kills)
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(0f, 0f, 0f));
        AIPlayer other = w.Place(new Vector3(30f, 30f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        OpponentWorld.Still(other);
        // Every one of these contacts costs 5, so a single one is now fatal.
        ai.health = 5f;
        switch (killer)
        {
            case Killer.PlayerBullet:
                w.Hit(ai, BulletType.player, w.Player);
                break;
            case Killer.OpponentBullet:
                w.Hit(ai, BulletType.opponent, other);
                break;
            case Killer.PlayerRam:
                // At 0.9 units the two tanks overlap, and the steps that follow let the contact be
                // processed.
                w.Player.transform.position = ai.transform.position + new Vector3(0f, 0.9f, 0f);
                w.Host.Step(3);
                break;
        }

        Assert.False(ai.gameObject.activeSelf);
        Assert.Equal(kills, w.Player.kills);
    }

    [Fact]
    public void Ram_by_the_player_costs_5_clears_the_target_and_pushes_both_tanks_3_units_along_the_players_heading()
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(0f, 0f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        float full = ai.health;
        // A target is set beforehand, so that finding null later proves the ram cleared it.
        ai.target = w.Player.gameObject;
        w.Player.Direction = Vector3.UnitX;
        w.Player.transform.position = new Vector3(-0.9f, 0f, 0f);
        w.Host.Step(2);
        // Positions are taken after the contact, so the distances below measure only the push.
        Vector3 aiAt = ai.transform.position;
        Vector3 playerAt = w.Player.transform.position;

        Assert.Equal(full - 5f, ai.health);
        Assert.Null(ai.target);
        w.Host.RunFor(0.6);
        Assert.InRange(ai.transform.position.X - aiAt.X, 2.5f, 3.5f);
        // The operands are reversed compared with the line above: the opponent moves about 3 units
        // towards +X, while the player is thrown back about 3 towards -X.
        Assert.InRange(playerAt.X - w.Player.transform.position.X, 2.5f, 3.5f);
    }

    // Sensing the player's tank with fewer than 2 rounds refills 20 and does nothing else.
    [Theory]
    [InlineData(0, 20, false)]
    [InlineData(1, 21, false)]
    [InlineData(2, 2, true)]
    [InlineData(30, 30, true)]
    public void Sensing_the_player_refills_a_dry_tank_or_targets_the_player(int bullets, int after, bool targets)
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(0f, 0f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        ai._bullets = bullets;
        // Five units is close enough to be sensed.
        w.Player.transform.position = new Vector3(5f, 0f, 0f);
        w.Host.Step(3);

        Assert.Equal(after, ai._bullets);
        Assert.Equal(targets ? w.Player.gameObject : null, ai.target);
        // The flag stands for both outcomes: a tank that only refilled must have neither a target
        // nor its fire on.
        Assert.All(ai.canonRefs, c => Assert.Equal(targets, c.autoShooting));
    }

    /// <summary>
    /// Unlike with the player, a refill does not replace targeting: the empty tank gets its 20
    /// rounds and engages in the same encounter.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(5, 5)]
    public void Sensing_another_opponent_targets_it_starts_fire_and_refills_only_an_empty_tank(int bullets, int after)
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(0f, 0f, 0f));
        w.Host.Step();
        OpponentWorld.Still(ai);
        ai._bullets = bullets;
        AIPlayer other = w.Place(new Vector3(5f, 3f, 0f));
        w.Host.Step(3);
        OpponentWorld.Still(other);

        Assert.Same(other.gameObject, ai.target);
        Assert.Equal(after, ai._bullets);
        Assert.All(ai.canonRefs, c => Assert.True(c.autoShooting));
        // Three steps and 7.9 s add up to 7.95 s with the fire still on; 0.2 s later, at 8.15 s,
        // it must be off. Fire thus lasts about 8 s from sensing.
        w.Host.RunFor(7.9);
        Assert.All(ai.canonRefs, c => Assert.True(c.autoShooting));
        w.Host.RunFor(0.2);
        Assert.All(ai.canonRefs, c => Assert.False(c.autoShooting));
    }

    [Fact]
    public void Tank_heads_for_its_target_while_it_exists()
    {
        using var w = new OpponentWorld();
        AIPlayer ai = w.Place(new Vector3(0f, 0f, 0f));
        var bait = new GameObject("bait");
        bait.transform.position = new Vector3(0f, 20f, 0f);
        ai.target = bait;
        w.Host.Step(2);
        // The target lies straight up, so a direction of length one has Y equal to 1.
        Assert.Equal(1f, ai.Direction.Y, 3);
        GameObject.Destroy(bait);
        w.Host.Step(2);
        Vector3 kept = ai.Direction;
        // Only the local variable changes; the tank's target is still the destroyed object. The
        // tank must keep its last direction and not turn to the new object.
        bait = new GameObject("elsewhere");
        w.Host.Step(2);
        Assert.Equal(kept, ai.Direction);
    }
}
