namespace Ferrox.Platform;

/// <summary>
/// One row of the preference table as the stores see it: its kind ("int" or "string" for what the game writes) and
/// its value (a long for an integer, a string for a string; a file edited by hand may hold anything else, which is
/// copied as it is and reads as the caller's default). A missing row is a null <see cref="StoredValue"/>.
/// </summary>
internal readonly record struct StoredValue(string Kind, object? Value)
{
    public const string IntKind = "int";
    public const string StringKind = "string";

    public static StoredValue OfInt(int value) => new(IntKind, (long)value);

    public static StoredValue OfString(string value) => new(StringKind, value ?? "");

    /// <summary>The row's value when it holds a 32-bit integer, else the default (absent, a string, out of range).</summary>
    public static int IntOf(StoredValue? row, int defaultValue) =>
        row is { Kind: IntKind, Value: long l } && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    /// <summary>The row's value when it holds a string, else the default.</summary>
    public static string StringOf(StoredValue? row, string defaultValue) =>
        row is { Kind: StringKind, Value: string s } ? s : defaultValue;
}
