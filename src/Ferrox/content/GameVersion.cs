using System.Reflection;

namespace Ferrox.Content;

/// <summary>
/// The game's version as built: the number set once for the whole build, the commit and the build day stamped into
/// the assembly at build time ("unknown" when the sources were not a git clone). Read once from this assembly.
/// </summary>
public static class GameVersion
{
    /// <summary>The version number, e.g. "0.9.0" (the match recordings carry the assembly's four-part form).</summary>
    public static string Number { get; } = ReadNumber();

    /// <summary>The short commit hash the build was made from, or "unknown".</summary>
    public static string Commit { get; } = Metadata("Commit");

    /// <summary>The UTC day of the build, yyyy-MM-dd, or "unknown".</summary>
    public static string BuildDate { get; } = Metadata("BuildDate");

    /// <summary>What <c>--version</c> prints: "Ferrox 0.9.0 (1a2b3c4d, 2026-12-25)".</summary>
    public static string Line => "Ferrox " + Number + " (" + Commit + ", " + BuildDate + ")";

    private static string ReadNumber()
    {
        Assembly a = typeof(GameVersion).Assembly;
        string? informational = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }

        return a.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string Metadata(string key)
    {
        foreach (AssemblyMetadataAttribute m in typeof(GameVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (m.Key == key && !string.IsNullOrWhiteSpace(m.Value)) return m.Value;
        }

        return "unknown";
    }
}
