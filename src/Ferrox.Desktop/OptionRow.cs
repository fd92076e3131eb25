namespace Ferrox.Desktop;

/// <summary>
/// One command-line option: its name, the placeholder of its value (null for a switch), its help line, and what it
/// sets. <paramref name="Apply"/> returns an error message for a bad value, or null.
/// </summary>
internal sealed record OptionRow(string Name, string? ValueName, string Help, Func<DesktopOptions, string, string?> Apply);
