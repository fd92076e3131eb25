using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Bench.Scenarios;

/// <summary>Moves its object by writing its position (and, for tanks, its rotation) every frame step, as the game does.</summary>
internal sealed class Driver : Component
{
    public Motion Motion;

    public bool Turns { get; set; }

    public EngineCounts Counts { get; set; } = null!;

    protected internal override void Update()
    {
        Vector3 p = transform.position;
        float x = p.X;
        float y = p.Y;
        Motion.Advance(ref x, ref y);
        transform.position = new Vector3(x, y, p.Z);
        if (Turns) transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Motion.Heading);
    }

    protected internal override void OnContactEnter(Contact contact) => Counts.Contacts++;

    protected internal override void OnSenseEnter(Collider other) => Counts.Senses++;
}
