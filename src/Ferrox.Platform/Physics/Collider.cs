using Ferrox.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Ferrox.Platform.Physics;

/// <summary>
/// A collider attached to a scene object. It joins the physics world while it is enabled and its object active, as a
/// fixture of the body of the nearest <see cref="Rigidbody2D"/> on its object or an ancestor (its "owner" is that
/// body's object), or else of a static body of its own. Contact starts between two non-trigger colliders reach the
/// contact step of every enabled component of both owners; a non-trigger collider entering a trigger reaches the
/// sensing step of the trigger owner's components. Two solid colliders push each other apart; a contact where either
/// side is not solid is reported once per touch and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger senses non-trigger colliders entering it; it pushes nothing and gives no contact step.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// True (the default): pushes other solid colliders apart. False: reports contact starts but pushes nothing
    /// (bullets, pickups). Read at every step, so it may change at any time.
    /// </summary>
    public bool solid { get; set; } = true;

    /// <summary>
    /// For a trigger: the tags of the objects whose colliders it reports (null, the default: every tag). A trigger that
    /// names its tags is answered by the world's own overlap query after each step (see SenseQuery), not by a fixture
    /// of the physics library: it makes no contacts at all, ray casts do not see it, and an entry is told in the tick
    /// the step brought the two boxes together. Read at every step: naming tags (or no longer naming any) moves the
    /// trigger between the query and the library at the next step, and what is inside it then enters anew.
    /// </summary>
    public string[]? sensedTags { get; set; }

    /// <summary>Whether this trigger reports a collider of an object tagged <paramref name="tag"/>.</summary>
    internal bool Senses(string tag)
    {
        string[]? tags = sensedTags;
        if (tags is null) return true;
        for (int i = 0; i < tags.Length; i++)
        {
            if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    /// <summary>The rigid body this collider is attached to, or null when it sits on a static body of its own.</summary>
    public Rigidbody2D? attachedRigidbody => Body?.Rigidbody;

    /// <summary>The object of the body this collider is attached to (null while out of the world).</summary>
    public GameObject? owner => Body?.Owner;

    /// <summary>The body whose fixture this collider currently is; null while out of the world.</summary>
    internal PhysicsBody? Body { get; set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>Whether the fixture was made as a trigger (a change of <see cref="isTrigger"/> makes a new fixture).</summary>
    internal bool FixtureIsTrigger { get; set; }

    /// <summary>The shape the fixture was made with (see <see cref="ComputeShape"/>).</summary>
    internal ColliderShape Shape { get; set; }

    /// <summary>A static body of its own, made when no rigid body is found above the collider; kept for reuse.</summary>
    internal PhysicsBody? OwnStaticBody { get; set; }

    /// <summary>True while the collider is a trigger answered by the sensing query (it then has no fixture).</summary>
    internal bool Queried { get; set; }

    /// <summary>Index among the sensing query's triggers; −1 while not one of them.</summary>
    internal int QueryIndex { get; set; } = -1;

    /// <summary>
    /// For a queried trigger: the colliders inside it at the last query, each with the <see cref="FixtureUse"/> it had
    /// then (a collider that left the world and came back between two queries is not the same stay).
    /// </summary>
    internal List<(Collider Collider, int Use)>? Inside { get; set; }

    /// <summary>
    /// How many fixtures this collider has been given: one more each time it joins the world or moves to another body.
    /// The physics library ends a fixture's touches when it goes, so what it was inside then is entered anew.
    /// </summary>
    internal int FixtureUse { get; set; }

    /// <summary>Index in the world's list of enabled colliders; −1 while not registered.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The collider's shape in the frame of the body of <paramref name="bodyOwner"/> (an ancestor or itself).</summary>
    internal abstract ColliderShape ComputeShape(GameObject bodyOwner);

    /// <summary>Call after any change to the shape's settings: an enabled collider takes the new shape at once.</summary>
    private protected void ShapeChanged()
    {
        if (RegistryIndex >= 0) gameObject.Engine.Physics.SyncCollider(this);
    }

    protected internal sealed override void OnEnable() => gameObject.Engine.Physics.Register(this);

    protected internal sealed override void OnDisable() => gameObject.Engine.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => gameObject.Engine.Physics.Release(this);
}
