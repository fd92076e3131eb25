using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;

namespace Ferrox.Weapons;

/// <summary>
/// The arena's pickup templates: ammunition feed ("BulletFeed"), cannon feed ("CanonFeed"), coins ("Coin") and health
/// pickups ("Health", pooled by <see cref="HealthGenerator"/>). Each is a sprite and a non-solid box on a static body:
/// tanks (dynamic bodies) touch them without being pushed.
/// </summary>
public static class PickupTemplates
{
    /// <summary>Pickups draw above the floor and below tanks and bullets.</summary>
    public const int SortingOrder = DrawLayers.Pickup;

    private static readonly Lazy<Template> BulletFeedTemplate = new(() => Make(Tags.BulletFeed, "bullet feed", () => PickupSprites.BulletFeed, o => o.AddComponent<Feed>()));
    private static readonly Lazy<Template> CanonFeedTemplate = new(() => Make(Tags.CanonFeed, "cannon feed", () => PickupSprites.CanonFeed, o => o.AddComponent<Feed>()));
    private static readonly Lazy<Template> CoinTemplate = new(() => Make(Tags.Coin, "coin", () => PickupSprites.Coin, o => o.AddComponent<Coin>()));
    private static readonly Lazy<Template> HealthTemplate = new(() => Make(Tags.Health, "health", () => PickupSprites.Health, o => o.AddComponent<HealthPickup>()));

    /// <summary>Ammunition feed: 10 rounds to the tank that touches it.</summary>
    public static Template BulletFeed => BulletFeedTemplate.Value;

    /// <summary>Cannon feed: 2 cannon points to the tank that touches it.</summary>
    public static Template CanonFeed => CanonFeedTemplate.Value;

    /// <summary>A coin the player's tank collects.</summary>
    public static Template Coin => CoinTemplate.Value;

    /// <summary>A health pickup: 5 health to the tank that touches it; instances come from the pool.</summary>
    public static Template Health => HealthTemplate.Value;

    private static Template Make(string tag, string name, Func<Sprite> sprite, Action<GameObject> behaviour) => new(name, () =>
    {
        var o = new GameObject(tag) { tag = tag };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        Sprite s = sprite();
        r.sprite = s;
        r.sortingOrder = SortingOrder;
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.size = s.WorldSize;
        box.solid = false;
        behaviour(o);
        return o;
    });
}
