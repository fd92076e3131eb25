using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// The on-screen stick: a base and a handle drawn at the bottom-left. Dragging from inside its zone pushes the handle;
/// <see cref="Direction"/> is the push (length up to 1), (0, 0, 0) when untouched. With <see cref="followTouch"/> the
/// base jumps to where the touch began. Keys and a gamepad push it through the tick's input
/// (<see cref="Input.Drive"/>, shown as <see cref="ExternalDirection"/>) while no drag is going on.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Radius of the handle's travel in canvas pixels.</summary>
    public float radius { get; set; } = 120f;

    public bool followTouch { get; set; }

    /// <summary>Pushes shorter than this (0..1) count as untouched.</summary>
    public float deadZone { get; set; } = 0.05f;

    /// <summary>The keys' or gamepad stick's push this tick (<see cref="Input.Drive"/>); zero without an engine.</summary>
    public Vector3 ExternalDirection => Engine.HasCurrent ? new Vector3(Input.Drive, 0f) : Vector3.Zero;

    /// <summary>The drag's push, set by the pointer handling.</summary>
    public Vector2 DragDirection { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Where the base sits now in canvas pixels, relative to its resting place (follows the touch).</summary>
    public Vector2 BaseOffset { get; internal set; }

    public Vector3 Direction
    {
        get
        {
            if (IsDragging)
            {
                return DragDirection.Length() < deadZone ? Vector3.Zero : new Vector3(DragDirection, 0f);
            }

            return ExternalDirection.Length() < deadZone ? Vector3.Zero : ExternalDirection;
        }
    }

    /// <summary>Sets the drag as if the pointer pushed the handle this far (tests and the host).</summary>
    public void SetDrag(Vector2 push)
    {
        IsDragging = true;
        float len = push.Length();
        DragDirection = len > 1f ? push / len : push;
    }

    public void ReleaseDrag()
    {
        IsDragging = false;
        DragDirection = Vector2.Zero;
        BaseOffset = Vector2.Zero;
    }
}
