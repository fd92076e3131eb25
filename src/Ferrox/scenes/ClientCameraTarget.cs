using System.Numerics;
using Ferrox.Net;
using Ferrox.Platform.Core;

namespace Ferrox.Scenes;

/// <summary>Keeps the camera's target on the client's own tank as drawn (the camera follower follows the target).</summary>
public sealed class ClientCameraTarget : Component
{
    private readonly ClientWorld _world;
    private readonly GameObject _target;

    public ClientCameraTarget(ClientWorld world, GameObject target)
    {
        _world = world;
        _target = target;
    }

    protected override bool UpdateWhilePaused => true;

    protected override void Update()
    {
        if (_world.OwnPosition is Vector2 p) _target.transform.position = new Vector3(p, 0f);
    }
}
