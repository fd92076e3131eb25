/*
 * Checks how a collected pickup is drawn to a tank: the timing and steps of the pull, a target
 * that moves, and a target that disappears. Attract supplies a routine that runs on the pickup's
 * own component and advances as the host steps. Positions are compared with values worked out from
 * the tick length, so the number of steps before each check matters.
 */
using System.Collections;
using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Weapons;

public sealed class PullInTests
{
    /// <summary>
    /// Two tick rates show that the pull follows game time: the fraction grows by 0.02 per tick at
    /// 30 and by 0.01 at 60, yet both must finish in the same time span.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "feed", 30 },
        { "feed", 60 },
        { "coin", 30 },
        { "coin", 60 },
    };

    private static (GameObject Pickup, Func<GameObject, IEnumerator> Attract) MakePickup(string kind, Vector3 at)
    {
        var o = new GameObject(kind) { tag = kind == "coin" ? "Coin" : "CanonFeed" };
        o.transform.position = at;
        if (kind == "coin")
        {
            Coin c = o.AddComponent<Coin>();
            return (o, c.Attract);
        }

        Feed f = o.AddComponent<Feed>();
        return (o, f.Attract);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pickup_waits_one_tick_then_closes_in_and_is_gone_about_0_42_s_after_collection(string kind, int ticksPerSecond)
    {
        using var world = new WeaponsWorld(ticksPerSecond);
        (GameObject pickup, Func<GameObject, IEnumerator> attract) = MakePickup(kind, new Vector3(0f, 0f, 0f));
        GameObject tank = WeaponsWorld.Tagged("tank", "Player", new Vector3(10f, 0f, 0f));
        world.Host.Step(3);

        Collector collector = tank.AddComponent<Collector>();
        Component pickupComponent = pickup.GetComponent<Component>()!;
        // The lambda delays the call to Attract until the collector's Update, so the routine is
        // created and started inside a tick.
        collector.CollectNextTick(pickupComponent, () => attract(tank));

        // The tick of collection: nothing moves.
        world.Host.Step();
        Assert.True(collector.CollectedAt >= 0);
        Assert.Equal(Vector3.Zero, pickup.transform.position);

        // Each later tick covers the growing fraction i of what is left: 0.6 per second of game time.
        world.Host.Step();
        float i1 = 0.6f / ticksPerSecond;
        Assert.Equal(10f * i1, pickup.transform.position.X, 3);
        world.Host.Step();
        // At 60 ticks per second the first step covers 0.01 of 10, reaching 0.1; the second covers
        // 0.02 of the remaining 9.9, reaching 0.298.
        float x2 = 10f * i1 + (10f - 10f * i1) * (2 * i1);
        Assert.Equal(x2, pickup.transform.position.X, 3);
        Assert.False(pickup.IsDestroyed);

        Assert.True(world.Host.RunUntil(() => pickup.IsDestroyed, 2.0));
        // The clock has already moved on when Step returns, so one tick is taken off to get the
        // time of the tick that destroyed the pickup, comparable with CollectedAt.
        double destroyedInTickAt = world.Host.Now - world.Tick;
        Assert.InRange(destroyedInTickAt - collector.CollectedAt, 0.40, 0.45);
        // No final snap onto the tank.
        Assert.True(pickup.transform.position.X < 9.99f);
        Assert.True(GameObject.Exists(tank));
    }

    [Fact]
    public void The_pull_follows_a_moving_tank()
    {
        using var world = new WeaponsWorld();
        (GameObject pickup, Func<GameObject, IEnumerator> attract) = MakePickup("feed", Vector3.Zero);
        GameObject tank = WeaponsWorld.Tagged("tank", "Player", new Vector3(4f, 0f, 0f));
        pickup.GetComponent<Feed>()!.StartRoutine(attract(tank));
        world.Host.Step(10);
        // Until now the tank lay on the x axis, so any gain in y can come only from reading its
        // new position during the pull.
        tank.transform.position = new Vector3(0f, 6f, 0f);
        world.Host.Step(10);
        Assert.True(pickup.transform.position.Y > 0.5f);
    }

    [Fact]
    public void When_the_collecting_tank_is_gone_the_pickup_stays_where_it_is()
    {
        using var world = new WeaponsWorld();
        (GameObject pickup, Func<GameObject, IEnumerator> attract) = MakePickup("feed", Vector3.Zero);
        GameObject tank = WeaponsWorld.Tagged("tank", "Opponent", new Vector3(5f, 5f, 0f));
        pickup.GetComponent<Feed>()!.StartRoutine(attract(tank));
        world.Host.Step(5);
        GameObject.Destroy(tank);
        // One tick lets the removal take effect before the resting place is recorded; being away
        // from zero shows that the pull had begun.
        world.Host.Step();
        Vector3 stopped = pickup.transform.position;
        Assert.NotEqual(Vector3.Zero, stopped);
        // Sixty ticks are a full second, longer than a whole pull takes, so a routine still
        // running would have moved or destroyed the pickup.
        world.Host.Step(60);
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(stopped, pickup.transform.position);
    }
}
