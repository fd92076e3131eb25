using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent and in the world. World units are game units
/// (a tank is about one unit wide). The arena is the x–y plane; z is depth (the camera sits at z = −10).
/// Scale is applied per axis without shear, which is all the game's hierarchies use.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent => gameObject.Parent?.transform;

    public Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            Transform? p = parent;
            return p is null ? _localPosition : p.TransformPoint(_localPosition);
        }
        set
        {
            Transform? p = parent;
            _localPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            Transform? p = parent;
            return p is null ? _localRotation : Quaternion.Normalize(p.rotation * _localRotation);
        }
        set
        {
            Transform? p = parent;
            _localRotation = p is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(p.rotation) * value);
        }
    }

    /// <summary>World scale (the product of the local scales up the hierarchy).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Transform? p = parent;
            return p is null ? _localScale : p.lossyScale * _localScale;
        }
    }

    /// <summary>Rotation as Euler angles in degrees (z, then x, then y, as editors show them).</summary>
    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => _localRotation = EulerMath.FromEuler(value);
    }

    /// <summary>The object's local y axis in world space (the way a tank faces).</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The object's local x axis in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local) => position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = lossyScale;
        Vector3 unrotated = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(Div(unrotated.X, s.X), Div(unrotated.Y, s.Y), Div(unrotated.Z, s.Z));
    }

    /// <summary>Moves the object in world space by the given offset.</summary>
    public void Translate(Vector3 offset) => position += offset;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string path) => gameObject.FindChild(path)?.transform;

    public int childCount => gameObject.Children.Count;

    public Transform GetChild(int index) => gameObject.Children[index].transform;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
