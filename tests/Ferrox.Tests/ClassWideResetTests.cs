using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ferrox.Tests;

/// <summary>
/// The reset list covers every class-wide value of the game: each static field of the game's assembly that can change
/// (event lists included) is set to something else, and one <see cref="Game.ResetClassWide"/> puts it back.
/// </summary>
public sealed class ClassWideResetTests
{
    [Fact]
    public void Every_class_wide_value_of_the_game_is_put_back_by_the_reset()
    {
        FieldInfo[] fields = MutableStatics().ToArray();
        Assert.Contains(fields, f => f.Name == "isNetActive");
        Assert.Contains(fields, f => f.Name == "coinsUpdatedEvent");

        Game.ResetClassWide();
        object?[] start = fields.Select(f => f.GetValue(null)).ToArray();
        try
        {
            foreach (FieldInfo f in fields) f.SetValue(null, Other(f.FieldType, f.GetValue(null)));
            Game.ResetClassWide();
            string[] missed = fields.Where((f, i) => !Same(start[i], f.GetValue(null))).Select(Name).ToArray();
            Assert.True(missed.Length == 0, "not reset: " + string.Join(", ", missed));
        }
        finally
        {
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(null, start[i]);
            Game.ResetClassWide();
        }
    }

    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(Game).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'));

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    // A table the reset loads afresh counts as put back when it holds the same entries.
    private static bool Same(object? a, object? b) => a switch
    {
        null => b is null,
        Array x => b is Array y && x.Cast<object?>().SequenceEqual(y.Cast<object?>()),
        _ => a.GetType().IsValueType ? a.Equals(b) : ReferenceEquals(a, b),
    };

    /// <summary>A value of the field's type unlike the one it holds.</summary>
    private static object? Other(Type type, object? now)
    {
        if (type == typeof(bool)) return !(bool)now!;
        if (type == typeof(int)) return (int)now! + 7;
        if (type == typeof(float)) return (float)now! + 7f;
        if (type == typeof(double)) return (double)now! + 7.0;
        if (type == typeof(string)) return now + "~";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(now) + 1);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            ParameterExpression[] args = type.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Empty(), args).Compile();
        }

        // A component or other reference: a bare instance will do, nothing calls it.
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
