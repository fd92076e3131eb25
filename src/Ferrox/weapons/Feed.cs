using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// Ammunition feed ("BulletFeed", 10 rounds) or cannon feed ("CanonFeed", 2 cannon points). The tank that touches it
/// decides the gain, disables the feed's collider and starts <see cref="Attract(GameObject)"/> on the feed.
/// </summary>
public class Feed : Component
{
    /// <summary>The pull-in toward the collecting tank; run it on this feed so it ends when the feed is destroyed.</summary>
    public IEnumerator Attract(Transform tr) => PullIn.Run(this, tr);

    /// <summary>The pull-in toward the collecting tank's object.</summary>
    public IEnumerator Attract(GameObject tr) => PullIn.Run(this, tr?.transform);
}
