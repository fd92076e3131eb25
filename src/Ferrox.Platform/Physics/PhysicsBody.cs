using Ferrox.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Ferrox.Platform.Physics;

/// <summary>
/// One Aether body and the scene object it follows: a <see cref="Rigidbody2D"/>'s body, or the static body of a
/// collider that has no rigid body above it. The colliders attached to it are its fixtures.
/// </summary>
internal sealed class PhysicsBody(Body body, GameObject owner, Rigidbody2D? rigidbody)
{
    public Body Body { get; } = body;

    /// <summary>The object whose transform the body follows; the "owner" of every collider attached to it.</summary>
    public GameObject Owner { get; private set; } = owner;

    /// <summary>The rigid body component, or null for a collider's own static body.</summary>
    public Rigidbody2D? Rigidbody { get; private set; } = rigidbody;

    /// <summary>How many times this body was taken back for a new object (see <see cref="AetherRecycler"/>); 0 for its first.</summary>
    public int Use { get; private set; }

    /// <summary>
    /// A spare body, with its Aether body, given to a new object: everything the last one left is forgotten, as if
    /// it were new.
    /// </summary>
    public void Rebind(GameObject owner, Rigidbody2D? rigidbody)
    {
        Owner = owner;
        Rigidbody = rigidbody;
        Use++;
        Colliders.Clear();
        ListIndex = -1;
        Removed = false;
        HasPose = false;
        TargetX = 0f;
        TargetY = 0f;
        TargetAngle = 0f;
        ReportedBadPose = false;
    }

    /// <summary>Given up: it keeps no object alive while it waits.</summary>
    public void Unbind()
    {
        Owner = null!;
        Rigidbody = null;
        Colliders.Clear();
    }

    public List<Collider> Colliders { get; } = new(2);

    /// <summary>Index in the world's list of bodies pushed each tick; −1 while out of the world (disabled).</summary>
    public int ListIndex { get; set; } = -1;

    /// <summary>True once removed from the Aether world (removing twice throws there).</summary>
    public bool Removed { get; set; }

    /// <summary>False until the body has been placed once since it (re)entered the world: the first push places it.</summary>
    public bool HasPose { get; set; }

    // The pose written into the body at the last push, in world units and radians.
    public float TargetX { get; set; }

    public float TargetY { get; set; }

    public float TargetAngle { get; set; }

    /// <summary>Set once a non-finite written position has been logged, so the log gets one line, not one per tick.</summary>
    public bool ReportedBadPose { get; set; }

    // The cosine and sine of TargetAngle, kept for the angle they were taken of (most bodies turn seldom).
    private float _turnOf = float.NaN;
    private float _cos;
    private float _sin;

    /// <summary>The cosine and sine of <see cref="TargetAngle"/> (the sensing query's boxes).</summary>
    public (float Cos, float Sin) Turn()
    {
        if (TargetAngle != _turnOf)
        {
            _turnOf = TargetAngle;
            _cos = MathF.Cos(TargetAngle);
            _sin = MathF.Sin(TargetAngle);
        }

        return (_cos, _sin);
    }

    // The turn of the last rotation read from the object, kept for that rotation (bullets and pickups never turn).
    private System.Numerics.Quaternion _angleOf = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private float _angle;

    /// <summary>The turn about the z axis (radians) of <paramref name="rotation"/>, as <see cref="PhysicsWorld.AngleOf"/>.</summary>
    public float AngleOf(System.Numerics.Quaternion rotation)
    {
        if (rotation != _angleOf)
        {
            _angleOf = rotation;
            _angle = PhysicsWorld.AngleOf(rotation);
        }

        return _angle;
    }

    public bool InWorld => ListIndex >= 0;

    public bool IsMoving => Rigidbody is { } rb && rb.bodyType != RigidbodyType2D.Static;

    /// <summary>True when a solid, non-trigger collider is attached: such a dynamic body is pushed by others.</summary>
    public bool HasSolidCollider()
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.solid && !c.isTrigger) return true;
        }

        return false;
    }
}
