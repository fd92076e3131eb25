using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Services;

namespace Ferrox.Tests;

/// <summary>
/// The game keeps no state of its own for the whole process: its class-wide values live in one game's parts kept by
/// its engine (<see cref="MatchValues"/> and the other layers' ones, see <see cref="ClassWideValues"/>), everything else in the engine or a component. A static field that can change, or a
/// read-only one holding a collection that can, would be shared by every game in the process (a replay beside the game,
/// tests running at once); content made once (sprites, templates, sounds behind <see cref="Lazy{T}"/>) and fixed tables
/// may stay.
/// </summary>
public sealed class ProcessWideStateTests
{
    private static readonly string[] Allowed =
    [
        // The window's native callbacks get no user data: the process's one window finds its hooks through these.
        "MouseClickHook._installed", "KeyEventHook._installed", "ScreenshotKeyHook._installed",
        // Content painted once per size and style and never changed, like the other sprites made on first use.
        "MenuSprites.Buttons", "MenuSprites.Panels",
    ];

    [Fact]
    public void No_static_field_of_the_game_or_its_window_can_change()
    {
        Assembly[] assemblies = [typeof(Game).Assembly, typeof(Ferrox.Desktop.DesktopOptions).Assembly];
        string[] found = assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.Name.Contains('<') && (!f.IsInitOnly || HoldsChangingCollection(f.FieldType)))
            .Select(f => f.DeclaringType!.Name + "." + f.Name)
            .Except(Allowed)
            .Order()
            .ToArray();
        Assert.True(found.Length == 0, "process-wide state: " + string.Join(", ", found));
    }

    [Fact]
    public void Every_class_wide_value_is_reached_through_a_static_property_of_its_class()
    {
        // One entry of the list for each value the parts of a game's state hold, the wallet's among them; the current
        // match is the game's own object (no class of the design names it), reached through the page controller.
        MemberInfo[] held = typeof(Game).Assembly.GetTypes().Where(t => typeof(IEnginePart).IsAssignableFrom(t))
            .SelectMany(t => t.GetMembers(BindingFlags.Instance | BindingFlags.Public))
            .Where(m => m is FieldInfo or PropertyInfo)
            .Where(m => m is not FieldInfo { FieldType: var t } || (t != typeof(Wallet) && t != typeof(MatchRun)))
            .Concat(typeof(Wallet).GetFields(BindingFlags.Instance | BindingFlags.Public)).ToArray();
        Assert.True(held.Length > 0, "no part of a game's state found");
        Assert.Equal(held.Length, ClassWideValues.Names.Distinct().Count());
        foreach (string name in ClassWideValues.Names)
        {
            string[] parts = name.Split('.');
            Type type = typeof(Game).Assembly.GetTypes().Single(t => t.Name == parts[0]);
            MemberInfo member = Assert.Single(type.GetMember(parts[1], BindingFlags.Static | BindingFlags.Public));
            Assert.True(member is PropertyInfo or EventInfo, name + " is a " + member.MemberType);
        }
    }

    private static IEnumerable<MemberInfo> ValuesOf(Type type) =>
        type.GetMembers(BindingFlags.Instance | BindingFlags.Public).Where(m => m is FieldInfo or PropertyInfo);

    // Arrays are fixed tables; lists, sets, dictionaries and queues are kept to be changed.
    private static bool HoldsChangingCollection(Type type) =>
        !type.IsArray && type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type)
        && type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
}
