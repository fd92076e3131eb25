using Ferrox.Platform.Core;

namespace Ferrox.Platform.Physics;

/// <summary>A contact start as the contact step receives it.</summary>
public sealed class Contact
{
    /// <summary>The other object.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>This object's collider that was touched.</summary>
    public Collider otherCollider { get; internal set; } = null!;
}
