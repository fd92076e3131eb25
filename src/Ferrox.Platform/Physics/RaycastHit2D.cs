using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Physics;

/// <summary>One collider met by a ray cast.</summary>
public readonly struct RaycastHit2D(Collider collider, Vector2 point, Vector2 normal, float distance, float fraction)
{
    /// <summary>The collider hit.</summary>
    public Collider collider { get; } = collider;

    /// <summary>Where the ray meets the collider's edge, in world units; the start point for a collider containing it.</summary>
    public Vector2 point { get; } = point;

    /// <summary>The edge's outward normal at <see cref="point"/>; against the ray for a collider containing the start.</summary>
    public Vector2 normal { get; } = normal;

    /// <summary>Distance from the ray's start in world units (0 for a collider containing the start point).</summary>
    public float distance { get; } = distance;

    /// <summary><see cref="distance"/> as a fraction of the ray's length, 0..1.</summary>
    public float fraction { get; } = fraction;

    /// <summary>The hit collider's transform.</summary>
    public Transform transform => collider.transform;
}
