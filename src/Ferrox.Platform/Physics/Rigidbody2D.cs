using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Physics;

/// <summary>
/// Gives its object a body of its own in the physics world; colliders on the object and on descendants without a
/// rigid body of their own become its fixtures. The game moves the object only by writing its transform: each tick
/// the body is carried to the written position, and a dynamic body pushed by a solid collider writes the pushed
/// position back. Bodies never get forces. A dynamic body never sleeps (a sleeping body reports no contacts).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;

    internal override bool HoldsBody => true;

    /// <summary>Dynamic (the default), kinematic or static. Contacts need a dynamic body on at least one side.</summary>
    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Physics is not null && !Physics.Removed) PhysicsWorld.ApplyBodyType(Physics.Body, value);
        }
    }

    /// <summary>World position in the arena plane (the transform's x and y).</summary>
    public Vector2 position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Vector3 p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The body in the world; null until first enabled, and after destruction.</summary>
    internal PhysicsBody? Physics { get; set; }

    protected internal override void OnEnable() => gameObject.Engine.Physics.EnableRigidbody(this);

    protected internal override void OnDisable() => gameObject.Engine.Physics.DisableRigidbody(this);

    protected internal override void OnDestroy() => gameObject.Engine.Physics.ReleaseRigidbody(this);
}
