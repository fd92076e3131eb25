namespace Ferrox.Platform.Physics;

/// <summary>
/// A box as its physics body sees it: half extents in world units, centre and angle (radians) in the body's frame.
/// Computed from the transforms each tick and compared with the fixture's, so a collider that grows or moves relative
/// to its body gets a new shape.
/// </summary>
internal readonly record struct ColliderShape(float HalfX, float HalfY, float CenterX, float CenterY, float Angle);
