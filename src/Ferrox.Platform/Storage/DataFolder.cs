using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Storage;

/// <summary>
/// The folder that holds the game's own files: <c>prefs.db</c> and <c>ferrox.log</c>.
/// Chosen in this order: the <c>--data-dir DIR</c> option, the <c>FERROX_DATA_DIR</c> variable,
/// <c>$XDG_DATA_HOME/ferrox</c>, <c>~/.local/share/ferrox</c> (<c>%APPDATA%\Ferrox</c> on Windows).
/// </summary>
public sealed class DataFolder
{
    public const string Option = "--data-dir";
    public const string EnvironmentVariable = "FERROX_DATA_DIR";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Path { get; }

    public string PrefsPath => System.IO.Path.Combine(Path, "prefs.db");

    public string LogPath => System.IO.Path.Combine(Path, "ferrox.log");

    /// <summary>
    /// Picks the folder from the option value (null when the command line had none) and the environment, and creates
    /// it. Never throws: a folder that cannot be created is logged, and the stores opened in it fall back to memory.
    /// </summary>
    public static DataFolder Resolve(string? dataDirOption)
    {
        string path = ChoosePath(
            dataDirOption,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        var folder = new DataFolder(path);
        folder.EnsureExists();
        return folder;
    }

    /// <summary>The value of <c>--data-dir DIR</c> or <c>--data-dir=DIR</c> in the command line, or null.</summary>
    public static string? FindOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == Option)
            {
                if (i + 1 < args.Count && args[i + 1].Length > 0)
                {
                    found = args[++i];
                }
                else
                {
                    Log.Error(Option + " needs a folder; using the default data folder");
                }
            }
            else if (a.StartsWith(Option + "=", StringComparison.Ordinal) && a.Length > Option.Length + 1)
            {
                found = a[(Option.Length + 1)..];
            }
        }

        // The last one given wins, as with most command lines.
        return found;
    }

    /// <summary>Creates the folder when missing; false (with an error logged) when it cannot be created.</summary>
    public bool EnsureExists()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Data folder " + Path + " cannot be created: " + e.Message);
            return false;
        }
    }

    internal static string ChoosePath(string? option, Func<string, string?> env, bool windows, string home, string appData)
    {
        if (!string.IsNullOrEmpty(option)) return option;

        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;

        if (windows)
        {
            string baseDir = !string.IsNullOrEmpty(appData) ? appData : System.IO.Path.GetTempPath();
            return System.IO.Path.Combine(baseDir, "Ferrox");
        }

        // XDG: a relative XDG_DATA_HOME is invalid and is ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "ferrox");

        string homeDir = !string.IsNullOrEmpty(home) ? home : System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(homeDir, ".local", "share", "ferrox");
    }
}
