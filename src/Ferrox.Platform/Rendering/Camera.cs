using Ferrox.Platform.Core;

namespace Ferrox.Platform.Rendering;

/// <summary>An orthographic camera looking down the z axis at the x–y plane.</summary>
public sealed class Camera : Component
{
    /// <summary>The camera the desktop host draws the current engine's world with: the last one enabled.</summary>
    public static Camera? main => Engine.CurrentOrNull?.MainCamera;

    /// <summary>Half the visible height in world units (10 shows 20 units top to bottom).</summary>
    public float orthographicSize { get; set; } = 10f;

    public Color backgroundColor { get; set; } = Color.FromHex(0x202830);

    protected internal override void OnEnable() => gameObject.Engine.MainCamera = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(gameObject.Engine.MainCamera, this)) gameObject.Engine.MainCamera = null;
    }
}
