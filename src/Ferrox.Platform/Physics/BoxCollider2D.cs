using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Physics;

/// <summary>
/// A box collider. <see cref="size"/> and <see cref="offset"/> are in the object's local units: the box in the world
/// is <see cref="size"/> × the object's lossy scale, centred on the object's position plus the scaled, rotated offset,
/// and turns with the object.
/// </summary>
public sealed class BoxCollider2D : Collider
{
    // Aether cannot make a polygon of no area; a box thinner than this (world units) is made this thin.
    private const float MinHalfExtent = 0.001f;

    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    /// <summary>Width and height in local units (1 × 1 by default).</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the box relative to the object's position, in local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    internal override ColliderShape ComputeShape(GameObject bodyOwner)
    {
        Vector3 ownScale = transform.lossyScale;
        float hx = MathF.Max(MathF.Abs(_size.X * ownScale.X) * 0.5f, MinHalfExtent);
        float hy = MathF.Max(MathF.Abs(_size.Y * ownScale.Y) * 0.5f, MinHalfExtent);

        // Walk the local transforms up to the body's object: this depends on the hierarchy only, not on where the
        // body is, so an unchanged child gives bit-identical values tick after tick.
        var p = new Vector3(_offset.X, _offset.Y, 0f);
        Quaternion r = Quaternion.Identity;
        GameObject obj = gameObject;
        while (obj != bodyOwner && obj.Parent is not null)
        {
            Transform t = obj.transform;
            p = t.localPosition + Vector3.Transform(p * t.localScale, t.localRotation);
            r = t.localRotation * r;
            obj = obj.Parent;
        }

        p *= bodyOwner.transform.lossyScale;
        return new ColliderShape(hx, hy, p.X, p.Y, PhysicsWorld.AngleOf(r));
    }
}
