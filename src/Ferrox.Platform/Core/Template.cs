using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// A recipe for a scene object (a "prefab" built by code): the builder makes the object with its components and
/// children and fills in their settings. <see cref="GameObject.Instantiate(Template, Vector3, Quaternion, GameObject)"/>
/// runs it inside a build, so no creation step runs until the whole copy is assembled.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;
    private Quaternion? _rotation;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The rotation copies take by default (and that the pool resets them to): the built root's rotation.</summary>
    public Quaternion Rotation
    {
        get => _rotation ?? Quaternion.Identity;
        set => _rotation = value;
    }

    internal GameObject Build()
    {
        GameObject obj = _build();
        _rotation ??= obj.transform.localRotation;
        obj.SourceTemplate = this;
        return obj;
    }

    public override string ToString() => Name;
}
