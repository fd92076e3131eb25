/*
 * Follows health pickups from a burst at a wreck, through their flight and ten-second life, back
 * into the engine's pool and out again. Each test builds a WeaponsWorld, adds a generator and lets
 * GenerateFeedIn place pickups as its children. Times are measured from Host.Now at the burst,
 * because the life of a pickup starts there. Returned pickups stay alive but inactive, so the
 * tests tell pooled from placed by activeSelf and detect reuse by comparing instances and the
 * pool's count.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Weapons;

namespace Ferrox.Tests.Weapons;

public sealed class HealthGeneratorTests
{
    private static HealthGenerator MakeGenerator()
    {
        var o = new GameObject("health generator");
        HealthGenerator g = o.AddComponent(new HealthGenerator(PickupTemplates.Health));
        return g;
    }

    /// <summary>
    /// Returned pickups can remain children while inactive, so the filter on activeSelf keeps to
    /// those in play. The result is an array, a snapshot that can still be inspected after its
    /// pickups have gone back to the pool.
    /// </summary>
    private static GameObject[] PlacedUnder(HealthGenerator g) =>
        g.gameObject.Children.Where(c => c.activeSelf && !c.IsDestroyed).ToArray();

    [Fact]
    public void The_generator_registers_itself_when_created()
    {
        using var world = new WeaponsWorld();
        HealthGenerator g = MakeGenerator();
        Assert.Same(g, HealthGenerator.instance);
    }

    [Fact]
    public void A_burst_places_three_pooled_pickups_that_fly_out_from_the_wreck_over_0_8_s_and_land_within_4_units()
    {
        using var world = new WeaponsWorld();
        HealthGenerator g = MakeGenerator();
        world.Host.Step(5);
        var wreck = new Vector3(3f, -2f, 0f);
        double t0 = world.Host.Now;

        // An argument of 2 gives three pickups. The call is made between ticks, so they are still
        // exactly on the wreck when checked below.
        g.GenerateFeedIn(2, wreck);
        GameObject[] pickups = PlacedUnder(g);
        Assert.Equal(3, pickups.Length);
        Assert.All(pickups, p => Assert.Equal("Health", p.tag));
        Assert.All(pickups, p => Assert.Equal(wreck, p.transform.position));

        world.RunThrough(t0 + 0.4);
        Vector3[] halfway = pickups.Select(p => p.transform.position).ToArray();
        world.RunThrough(t0 + 0.8);
        Vector3[] landed = pickups.Select(p => p.transform.position).ToArray();
        // Ten more ticks after the 0.8 s flight would expose a pickup that was still drifting.
        world.Host.Step(10);

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(landed[i], pickups[i].transform.position);
            Assert.InRange(landed[i].X, wreck.X - 4f, wreck.X + 4f);
            Assert.InRange(landed[i].Y, wreck.Y - 4f, wreck.Y + 4f);
            Assert.Equal(0f, landed[i].Z);
            // Circular ease-out: at half the time the pickup has covered √(1 − 0.25) ≈ 0.866 of the way.
            Vector3 expected = wreck + (landed[i] - wreck) * MathF.Sqrt(0.75f);
            // For a landing point 2 units right of the wreck, the halfway sample must be about
            // 1.732 units right, equal to three decimals.
            Assert.Equal(expected.X, halfway[i].X, 3);
            Assert.Equal(expected.Y, halfway[i].Y, 3);
        }

        Assert.Equal(3, landed.Distinct().Count());
        // All three pickups are still out at this moment, so the pool's count covers instances in
        // use as well as those waiting.
        Assert.Equal(3, world.Host.Engine.Pool.CountOf(PickupTemplates.Health));
    }

    [Fact]
    public void An_untouched_pickup_goes_back_to_the_pool_ten_seconds_after_it_was_placed()
    {
        using var world = new WeaponsWorld();
        HealthGenerator g = MakeGenerator();
        world.Host.Step();
        double t0 = world.Host.Now;
        g.GenerateFeedIn(2, Vector3.Zero);
        GameObject[] pickups = PlacedUnder(g);

        world.RunUntilBefore(t0 + 10.0);
        Assert.All(pickups, p => Assert.True(p.activeSelf));
        world.RunThrough(t0 + 10.0);
        Assert.All(pickups, p => Assert.False(p.activeSelf));
        Assert.All(pickups, p => Assert.False(p.IsDestroyed));

        // The next burst reuses them.
        g.GenerateFeedIn(2, Vector3.Zero);
        // The pool may hand instances out in another order, so both sides are sorted by hash code
        // and compared as sets. The count staying at 3 confirms that no new instance was built.
        Assert.Equal(pickups.OrderBy(p => p.GetHashCode()), PlacedUnder(g).OrderBy(p => p.GetHashCode()));
        Assert.Equal(3, world.Host.Engine.Pool.CountOf(PickupTemplates.Health));
    }

    /// <summary>
    /// Guards against a stale timer: a pickup taken early and placed again must live ten seconds
    /// from its second placement, not be cut short by the countdown of its first.
    /// </summary>
    [Fact]
    public void A_timer_from_an_earlier_placement_leaves_a_pickup_placed_again_since_alone()
    {
        using var world = new WeaponsWorld();
        HealthGenerator g = MakeGenerator();
        world.Host.Step();
        double t0 = world.Host.Now;
        g.GenerateFeedIn(2, Vector3.Zero);
        GameObject[] first = PlacedUnder(g);

        // A tank takes one at 2 s; it goes back to the pool at once.
        world.RunThrough(t0 + 2.0);
        GameObject taken = first[1];
        Pool.Return(taken);

        // Another wreck at 5 s: the pool hands the taken instance out again.
        world.RunThrough(t0 + 5.0);
        // RunThrough leaves the clock one tick beyond t0 + 5, so the second burst's start is read
        // here and not computed.
        double t5 = world.Host.Now;
        g.GenerateFeedIn(2, new Vector3(6f, 6f, 0f));
        // Five pickups are active now: two untouched from the first burst and three from the
        // second. Removing the first burst's pickups, except the taken one, leaves the second
        // burst.
        GameObject[] second = PlacedUnder(g).Except(first.Where(p => p != taken)).ToArray();
        Assert.Equal(3, second.Length);
        Assert.Contains(taken, second);

        // The first placement's 10 s pass: its two untouched pickups go, the reused one stays.
        world.RunThrough(t0 + 10.0);
        Assert.False(first[0].activeSelf);
        Assert.False(first[2].activeSelf);
        Assert.True(taken.activeSelf);
        Assert.All(second, p => Assert.True(p.activeSelf));

        // Its own 10 s end it.
        world.RunUntilBefore(t5 + 10.0);
        Assert.True(taken.activeSelf);
        world.RunThrough(t5 + 10.0);
        Assert.All(second, p => Assert.False(p.activeSelf));
        Assert.All(first.Concat(second), p => Assert.False(p.IsDestroyed));
        // Three instances from the first burst plus two new ones make 5, since the taken one
        // filled the third place of the second burst.
        Assert.Equal(5, world.Host.Engine.Pool.CountOf(PickupTemplates.Health));
    }

    [Fact]
    public void A_random_point_around_an_area_lies_in_the_square_of_that_half_side_edges_included()
    {
        using var world = new WeaponsWorld();
        HealthGenerator g = MakeGenerator();
        var area = new Vector3(-5f, 7f, 3f);
        // The area's z of 3 must not carry over, as the points are expected at z 0. With half side
        // 3 around (-5, 7), x runs from -8 to -2 and y from 4 to 10.
        Vector3[] points = Enumerable.Range(0, 2000).Select(_ => g.GetRandomPosIn(area, 3)).ToArray();
        Assert.All(points, p =>
        {
            Assert.InRange(p.X, -8f, -2f);
            Assert.InRange(p.Y, 4f, 10f);
            Assert.Equal(0f, p.Z);
        });
        // Staying in range would also hold for points bunched in the middle, so the extremes must
        // come within 0.1 of all four edges.
        Assert.True(points.Min(p => p.X) < -7.9f && points.Max(p => p.X) > -2.1f);
        Assert.True(points.Min(p => p.Y) < 4.1f && points.Max(p => p.Y) > 9.9f);
    }
}
