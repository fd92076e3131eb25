using Ferrox.Platform.Core;

namespace Ferrox.Content;

/// <summary>Small steps the scene and template builders share.</summary>
internal static class SceneParts
{
    /// <summary>A new empty object named <paramref name="name"/> under <paramref name="parent"/>, at its local origin.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.SetParent(parent, worldPositionStays: false);
        return o;
    }
}
