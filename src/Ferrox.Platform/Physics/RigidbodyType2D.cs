namespace Ferrox.Platform.Physics;

/// <summary>How a rigid body takes part in the physics world.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by writing its position each tick; pushed apart from solid colliders it overlaps. Never sleeps.</summary>
    Dynamic,

    /// <summary>Moved by writing its position; never pushed. Touches only dynamic bodies.</summary>
    Kinematic,

    /// <summary>Does not move by itself (its position may still be written); touches only dynamic bodies.</summary>
    Static,
}
