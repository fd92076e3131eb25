using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Weapons;

namespace Ferrox.Scenes;

/// <summary>
/// The arena's pickups, added by the arena builder: an ammunition feed spawner and a cannon feed spawner (at most 20
/// feeds each before a batch is held back), the coin layer (30 coins when the match starts) and the health generator
/// with its pooled health pickup.
/// </summary>
public static class PickupsSetup
{
    /// <summary>Cap on the feeds under each spawner.</summary>
    public const int MaxFeedsPerSpawner = 20;

    /// <summary>Coins in the arena at the start of a match.</summary>
    public const int Coins = 30;

    /// <summary>Adds the spawners, the coins and the health generator under <paramref name="arenaRoot"/>.</summary>
    public static void AddTo(GameObject arenaRoot)
    {
        AddSpawner(arenaRoot, "BulletFeedSpawner", PickupTemplates.BulletFeed);
        AddSpawner(arenaRoot, "CanonFeedSpawner", PickupTemplates.CanonFeed);

        CoinScatter scatter = SceneParts.Child(arenaRoot, "Coins").AddComponent(new CoinScatter(PickupTemplates.Coin, static () => GameManager.instance?.MeasureBoundaries()));
        scatter.count = Coins;

        SceneParts.Child(arenaRoot, "HealthGenerator").AddComponent(new HealthGenerator(PickupTemplates.Health));
    }

    private static void AddSpawner(GameObject arenaRoot, string name, Template feed)
    {
        FeedHandler spawner = SceneParts.Child(arenaRoot, name).AddComponent(new FeedHandler(feed));
        spawner.maxFeeds = MaxFeedsPerSpawner;
    }
}
