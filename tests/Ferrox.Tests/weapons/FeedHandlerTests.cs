/*
 * Checks when a spawner adds feed, when its cap holds it back, where the feed lands and what
 * hiding does to it. The tests create a seeded WeaponsWorld first, then the spawner, since objects
 * register with the running engine. Game time is then stepped by hand and the Feed components
 * below the spawner are counted, so the results depend on ticks and not on the wall clock.
 */
using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Weapons;

public sealed class FeedHandlerTests
{
    private static readonly Template PlainFeed = new("test feed", () =>
    {
        var o = new GameObject("feed") { tag = "BulletFeed" };
        o.AddComponent<Feed>();
        return o;
    });

    private static FeedHandler MakeSpawner(int maxFeeds = 20)
    {
        var o = new GameObject("spawner");
        FeedHandler spawner = o.AddComponent(new FeedHandler(PlainFeed));
        spawner.maxFeeds = maxFeeds;
        return spawner;
    }

    private static int FeedsUnder(FeedHandler spawner) => spawner.gameObject.GetComponentsInChildren<Feed>().Length;

    /// <summary>
    /// RunUntilBefore stops short of the tick at the given time and RunThrough then runs it, so the
    /// two counts pin a batch to a single tick. At 7.0 the count of 20 still lets a batch in and
    /// gives 25; at 9.0 the 25 blocks the next.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 5)]
    [InlineData(1.0, 5, 10)]
    [InlineData(3.0, 10, 15)]
    [InlineData(5.0, 15, 20)]
    [InlineData(7.0, 20, 25)]
    [InlineData(9.0, 25, 25)]
    [InlineData(11.0, 25, 25)]
    public void Batches_of_five_come_at_half_a_second_one_second_then_every_two_until_the_cap(double at, int before, int after)
    {
        using var world = new WeaponsWorld();
        FeedHandler spawner = MakeSpawner();

        world.RunUntilBefore(at);
        Assert.Equal(before, FeedsUnder(spawner));
        world.RunThrough(at);
        Assert.Equal(after, FeedsUnder(spawner));
        Assert.Equal(5, spawner.maxCount);
    }

    [Theory]
    [InlineData(5, 25)]   // 25 → 20: the next batch adds five again
    [InlineData(4, 21)]   // 25 → 21: more than the cap, no batch
    public void Collection_below_the_cap_lets_the_next_batch_in(int collected, int afterNextBatch)
    {
        using var world = new WeaponsWorld();
        FeedHandler spawner = MakeSpawner();
        world.RunThrough(7.0);
        Assert.Equal(25, FeedsUnder(spawner));

        // Destroying feeds stands in for collection. It happens after the 7.0 batch, which leaves
        // the whole gap up to 9.0 for the removals to take effect before the recount.
        foreach (Feed f in spawner.gameObject.GetComponentsInChildren<Feed>().Take(collected)) GameObject.Destroy(f.gameObject);
        world.RunUntilBefore(9.0);
        Assert.Equal(25 - collected, FeedsUnder(spawner));
        world.RunThrough(9.0);
        Assert.Equal(afterNextBatch, FeedsUnder(spawner));
    }

    [Fact]
    public void Feeds_land_inside_the_arena_rectangle_as_children_of_their_spawner()
    {
        using var world = new WeaponsWorld();
        // A cap of 1000 stays out of reach: by 40 s batches have come at 0.5, 1, 3 and so on to
        // 39, which is 21 batches or 105 feeds.
        FeedHandler spawner = MakeSpawner(maxFeeds: 1000);
        spawner.transform.position = new Vector3(3f, -2f, 0f);
        world.RunThrough(40.0);

        Feed[] feeds = spawner.gameObject.GetComponentsInChildren<Feed>();
        Assert.True(feeds.Length > 100);
        // The order is largest x, smallest x, largest y, smallest y, hence the swapped indexes in
        // the range checks.
        float[] b = WeaponsWorld.Arena;
        foreach (Feed f in feeds)
        {
            Vector3 p = f.transform.position;
            Assert.Same(spawner.gameObject, f.gameObject.Parent);
            Assert.InRange(p.X, b[1], b[0]);
            Assert.InRange(p.Y, b[3], b[2]);
            Assert.Equal(0f, p.Z);
        }

        // Spread over the whole rectangle, not bunched at the spawner.
        Assert.True(feeds.Max(f => f.transform.position.X) > b[0] - 10f && feeds.Min(f => f.transform.position.X) < b[1] + 10f);
        Assert.True(feeds.Max(f => f.transform.position.Y) > b[2] - 10f && feeds.Min(f => f.transform.position.Y) < b[3] + 10f);
    }

    [Fact]
    public void A_hidden_spawner_makes_no_feed_and_resumes_when_shown()
    {
        using var world = new WeaponsWorld();
        FeedHandler spawner = MakeSpawner();
        world.RunThrough(1.0);
        Assert.Equal(10, FeedsUnder(spawner));

        // Fourteen batch times, 3 to 29 s, pass while the spawner is hidden. They are not made up:
        // two seconds after showing, one batch has come.
        spawner.gameObject.SetActive(false);
        world.RunThrough(30.0);
        spawner.gameObject.SetActive(true);
        Assert.Equal(10, FeedsUnder(spawner));
        // Counting inactive children too rules out feeds that were made but left switched off.
        Assert.Equal(10, spawner.gameObject.GetComponentsInChildren<Feed>(includeInactive: true).Length);
        world.RunThrough(32.0);
        Assert.Equal(15, FeedsUnder(spawner));
    }
}
