using System.Collections;
using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Weapons;

/// <summary>
/// The pull-in shared by feed and coins: each tick the pickup covers the fraction <c>i</c> of the distance left to the
/// collecting tank, with <c>i</c> growing by 0.6 per second of game time from 0; at 0.25 (about 0.42 s after
/// collection at any tick rate) the pickup is destroyed where it is, without a final snap.
/// </summary>
internal static class PullIn
{
    /// <summary>Growth of the pull fraction per second of game time.</summary>
    public const float Rate = 0.6f;

    /// <summary>Pull fraction at which the pickup is destroyed.</summary>
    public const float End = 0.25f;

    public static IEnumerator Run(Component pickup, Transform? tr)
    {
        float i = 0f;
        while (true)
        {
            // The tank is gone: the pickup stays where it is, its collider still off.
            if (tr is null || !GameObject.Exists(tr.gameObject)) yield break;
            Transform own = pickup.transform;
            own.position = SteadyLerp.Lerp(own.position, tr.position, i);
            yield return null;
            i += Rate * Time.deltaTime;
            if (i >= End)
            {
                GameObject.Destroy(pickup.gameObject);
                yield break;
            }
        }
    }
}
