using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>The current engine's object pool, as the game calls it.</summary>
public static class Pool
{
    public static GameObject Get(Template template, Vector3 position) => Engine.Current.Pool.Get(template, position);

    public static void Return(GameObject obj) => Engine.Current.Pool.Return(obj);
}
