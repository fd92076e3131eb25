namespace Ferrox.Platform.Physics;

/// <summary>
/// How written positions reach moving bodies before the world step. By velocity (the default): the body gets the
/// velocity that carries it to the written position in one step, so the solver can stop it at a solid collider.
/// By transform: the body is placed there directly (kept for the benchmark's comparison).
/// </summary>
internal enum BodyMoveMode
{
    Velocity,
    SetTransform,
}
