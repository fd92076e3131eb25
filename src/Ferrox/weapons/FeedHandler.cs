using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// A feed spawner in the arena. From its start it makes batches of <see cref="maxCount"/> copies of <see cref="feed"/>
/// at 0.5 s, 1 s and then every 2 s, at random points of the arena rectangle, as its own children. A batch is skipped
/// while more than <see cref="maxFeeds"/> feeds live under it, so with the defaults it fills to 25.
/// </summary>
public class FeedHandler : Component
{
    /// <summary>The feed to copy: a <see cref="Feed"/>, a box collider, a sprite, tagged "BulletFeed" or "CanonFeed".</summary>
    public Template feed;

    /// <summary>A spawner of copies of <paramref name="feed"/>.</summary>
    public FeedHandler(Template feed) => this.feed = feed;

    /// <summary>Feeds per batch; set to 5 when the spawner starts.</summary>
    public int maxCount = 10;

    /// <summary>Cap on the feeds under the spawner; a batch comes while the count is at most this.</summary>
    public int maxFeeds = 20;

    protected override void Start()
    {
        Invoke(GenerateFeed, 0.5f);
        maxCount = 5;
        InvokeRepeating(GenerateFeed, 1f, 2f);
    }

    /// <summary>One batch, if the cap allows. Run by the spawner's own timers.</summary>
    public void GenerateFeed()
    {
        // Timed calls keep running while the arena is hidden (after a match); nobody plays then, and counting
        // finds no active feed, so a hidden spawner would pile up feed without end. It waits instead.
        if (!gameObject.activeInHierarchy) return;
        // Counted afresh each batch; feeds being pulled in count until they are destroyed.
        int count = GetComponentsInChildren<Feed>().Length;
        if (maxFeeds < count) return;
        for (int n = 0; n < maxCount; n++)
        {
            GameObject.Instantiate(feed, GetRandomPos(), feed.Rotation, gameObject);
        }
    }

    /// <summary>A uniformly random point of the arena rectangle, edges included, at z = 0.</summary>
    public Vector3 GetRandomPos() => ArenaBounds.RandomPoint();
}
