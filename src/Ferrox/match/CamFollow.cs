using System.Numerics;
using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// Eases the camera toward the followed tank every tick, 10 units back along the depth axis: each tick it covers the
/// fraction tick length × 3 of the remaining way (exponential easing: a twentieth of the way per tick at 60 Hz, a tenth at 30 Hz).
/// </summary>
public class CamFollow : Component
{
    /// <summary>The object to follow (the player's tank).</summary>
    public GameObject? player;

    protected override void Start()
    {
    }

    protected override void Update()
    {
        if (!GameObject.Exists(player)) return;
        Vector3 goal = player!.transform.position + new Vector3(0f, 0f, -10f);
        transform.position = Vector3.Lerp(transform.position, goal, Time.deltaTime * 3f);
    }
}
