namespace Ferrox.Net;

/// <summary>What a snapshot entity is.</summary>
public enum WireEntityKind : byte
{
    Tank = 1,
    Bullet = 2,
    Pickup = 3,
}
