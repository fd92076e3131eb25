using System.Collections.Concurrent;
using System.Reflection;

namespace Ferrox.Platform;

/// <summary>Remembers, per component class, whether it has a frame step of its own (others are skipped each tick).</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Overrides(Type type) => Cache.GetOrAdd(type, static t =>
    {
        MethodInfo? m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    });
}
