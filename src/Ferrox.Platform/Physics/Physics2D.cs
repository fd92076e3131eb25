using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Physics;

/// <summary>Queries on the current engine's physics world.</summary>
public static class Physics2D
{
    /// <summary>
    /// Every enabled collider (triggers included) that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="distance"/> world units, nearest first. A collider that
    /// contains the start point is a hit at distance 0; a ray of zero length (or zero direction) reports only those.
    /// Bodies are where the last physics step left them. A new array each call.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        Engine.Current.Physics.RaycastAll(origin, direction, distance);
}
