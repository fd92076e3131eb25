using System.Globalization;

namespace Ferrox.Platform.Storage;

/// <summary>
/// Moves a damaged data file out of the way so a fresh one can take its place; the old bytes stay beside it for a
/// maintainer to look at (and for the store to salvage what still reads). <c>prefs.db</c> becomes
/// <c>prefs.db.damaged-20261222T211500Z</c> (UTC), and its SQLite companions, when present, become
/// <c>prefs.db.damaged-20261222T211500Z-wal</c>, <c>…-shm</c> and <c>…-journal</c>: the names SQLite looks for beside
/// the set-aside file, so opening it replays the last commits its write-ahead log holds.
/// </summary>
public static class DamagedFiles
{
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>The clock for the stamp; tests replace it.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Renames <paramref name="path"/> and its companions; returns the new name of the main file, or null when it did
    /// not exist. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a rename fails.
    /// <paramref name="close"/>, when given, closes whatever still holds the file open: the companions are copied
    /// first, because SQLite deletes its <c>-wal</c> when the last connection closes, and the files are moved after.
    /// </summary>
    public static string? SetAside(string path, Action? close = null)
    {
        string stamp = UtcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string suffix = FreeSuffix(path, stamp);
        if (close is not null)
        {
            foreach (string companion in Companions)
            {
                string from = path + companion;
                if (File.Exists(from)) File.Copy(from, path + suffix + companion, overwrite: true);
            }

            close();
        }

        string? moved = null;
        if (File.Exists(path))
        {
            moved = path + suffix;
            File.Move(path, moved);
        }

        foreach (string companion in Companions)
        {
            string from = path + companion;
            if (File.Exists(from)) File.Move(from, path + suffix + companion, overwrite: true);
        }

        return moved;
    }

    // Two damaged files within the same second (or a clock set back) must not overwrite an earlier one.
    private static string FreeSuffix(string path, string stamp)
    {
        string suffix = ".damaged-" + stamp;
        for (int n = 1; Taken(path, suffix); n++) suffix = ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return suffix;
    }

    private static bool Taken(string path, string suffix)
    {
        if (File.Exists(path + suffix)) return true;
        foreach (string companion in Companions)
        {
            if (File.Exists(path + suffix + companion)) return true;
        }

        return false;
    }
}
