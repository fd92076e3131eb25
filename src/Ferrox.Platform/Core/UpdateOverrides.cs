using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ferrox.Platform.Core;

/// <summary>Remembers, per component class, whether it has a frame step of its own (others are skipped each tick).</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    /// <param name="type">A component's class; <see cref="Component"/> keeps every class's methods through trimming.</param>
    public static bool Overrides([DynamicallyAccessedMembers(Component.KeptMethods)] Type type)
    {
        if (Cache.TryGetValue(type, out bool known)) return known;
        MethodInfo? m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        bool own = m is not null && m.DeclaringType != typeof(Component);
        Cache.TryAdd(type, own);
        return own;
    }
}
