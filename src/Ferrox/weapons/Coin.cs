using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// A coin lying in the arena ("Coin"). Only the player's tank collects it: it removes the coin's collider, counts the
/// coin and starts <see cref="Attract(GameObject)"/> on it.
/// </summary>
public class Coin : Component
{
    /// <summary>The pull-in toward the collecting tank; run it on this coin so it ends when the coin is destroyed.</summary>
    public IEnumerator Attract(Transform tr) => PullIn.Run(this, tr);

    /// <summary>The pull-in toward the collecting tank's object.</summary>
    public IEnumerator Attract(GameObject tr) => PullIn.Run(this, tr?.transform);
}
