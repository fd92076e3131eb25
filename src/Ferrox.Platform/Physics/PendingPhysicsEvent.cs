namespace Ferrox.Platform.Physics;

/// <summary>
/// A contact start or trigger entry seen during the world step, delivered after it. For a trigger entry
/// <see cref="A"/> is the trigger and <see cref="B"/> the collider that entered it.
/// </summary>
internal readonly record struct PendingPhysicsEvent(Collider A, Collider B, bool Sense);
