/*
 * Drives one seeded arena with the director on and logs each tank it places, with the game time,
 * through the Placed event. The logged time of the replacement fixes when its shield must end, so
 * one hit is tried before that moment and one after.
 */
using Ferrox.Platform.Core;
using Ferrox.Tanks;

namespace Ferrox.Tests.Opponents;

/// <summary>Every opponent the director places comes under the spawn shield, replacements included.</summary>
public sealed class ArrivalShieldTests
{
    [Fact]
    public void First_creations_and_a_replacement_each_arrive_under_a_three_second_shield()
    {
        using var w = new OpponentWorld(director: true);
        var arrivals = new List<(AIPlayer Tank, double At)>();
        w.Director.Placed += ai => arrivals.Add((ai, Time.timeAsDouble));
        w.Host.RunFor(2.0);
        List<AIPlayer> first = w.Director.ais;
        Assert.Equal(AiHandler.OfflineCount, first.Count);
        // The 2 s run is shorter than the 3 s shield, so even the earliest arrival must still be
        // covered.
        Assert.All(first, ai => Assert.True(ai.GetComponent<SpawnShield>()!.IsUp, ai._name + " arrived unshielded"));
        Assert.All(first, ai => Assert.True(ai.GetComponent<SpawnShield>()!.bubble!.enabled));

        // One dies; its replacement (often the same pooled object) comes 3 s later.
        arrivals.Clear();
        first[0].Die(true);
        Assert.True(w.Host.RunUntil(() => arrivals.Count == 1, 10.0), "no replacement came");
        (AIPlayer fresh, double at) = arrivals[^1];
        OpponentWorld.Still(fresh);
        SpawnShield shield = fresh.GetComponent<SpawnShield>()!;
        Assert.True(shield.IsUp);
        // The 0.05 s tolerance is three ticks of 1/60 s.
        Assert.InRange(shield.Remaining, SpawnShield.Seconds - 0.05f, SpawnShield.Seconds);

        float full = fresh.health;
        int score = w.Player.Score;
        w.Hit(fresh, BulletType.player, w.Player);
        Assert.Equal(full, fresh.health);
        Assert.Equal(score, w.Player.Score);

        // Counts from the arrival, not from now: the hit above took two ticks, so about 3.02 s
        // remain to run.
        w.Host.RunFor(at + SpawnShield.Seconds + 0.05 - w.Host.Now);
        Assert.False(shield.IsUp);
        OpponentWorld.Still(fresh);
        w.Hit(fresh, BulletType.player, w.Player);
        Assert.Equal(full - AIPlayer.HitDamage, fresh.health);
        Assert.Equal(score + Bullet.HitScore, w.Player.Score);
    }
}
