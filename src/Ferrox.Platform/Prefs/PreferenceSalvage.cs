using Ferrox.Platform.Core;
using Microsoft.Data.Sqlite;

namespace Ferrox.Platform;

/// <summary>
/// Reads what still reads from a damaged preference file that was set aside: opened read-only with its write-ahead
/// log beside it, every row is copied out one by one, in key order from the start until the first unreadable part,
/// then backwards from the end down to it, so one bad page loses only the rows on it.
/// </summary>
internal sealed class PreferenceSalvage
{
    private PreferenceSalvage(List<(string Key, StoredValue Value)> rows, int lost, bool partUnreadable, string? failure)
    {
        Rows = rows;
        Lost = lost;
        PartUnreadable = partUnreadable;
        Failure = failure;
    }

    /// <summary>The rows that read, each once.</summary>
    public IReadOnlyList<(string Key, StoredValue Value)> Rows { get; }

    /// <summary>Rows whose key read but whose row did not.</summary>
    public int Lost { get; }

    /// <summary>True when part of the table could not be read at all, so an unknown number of rows there is lost too.</summary>
    public bool PartUnreadable { get; }

    /// <summary>Why nothing could be read (the file does not open as a database), or null.</summary>
    public string? Failure { get; }

    /// <summary>How it went, for the log line: "saved 12 rows from it, lost 0".</summary>
    public string Summary
    {
        get
        {
            if (Failure is not null && Rows.Count == 0) return "no row could be read from it (" + Failure + ")";
            string saved = "saved " + Rows.Count + " rows from it, lost ";
            if (!PartUnreadable) return saved + Lost;
            string unreadable = "those in an unreadable part of it (" + Failure + ")";
            return saved + (Lost == 0 ? unreadable : Lost + " and " + unreadable);
        }
    }

    /// <summary>Salvages the set-aside file at <paramref name="path"/>; null for no file. Never throws.</summary>
    public static PreferenceSalvage Read(string? path)
    {
        if (path is null || !File.Exists(path)) return new PreferenceSalvage([], 0, false, null);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            c.Open();
            return ReadThrough(c);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new PreferenceSalvage([], 0, true, e.Message);
        }
    }

    /// <summary>
    /// Salvages what reads through a connection still open on the damaged file: its page cache and -wal may hold pages
    /// the file itself no longer does (a file cut short or overwritten under the game). Never throws.
    /// </summary>
    public static PreferenceSalvage ReadThrough(SqliteConnection c)
    {
        var rows = new List<(string Key, StoredValue Value)>();
        int lost = 0;
        string? failure = null;
        bool unreadable = false;
        try
        {
            string? stoppedAt = Scan(c, "key > $from ORDER BY key", null, rows, ref lost, ref failure);
            if (failure is not null)
            {
                unreadable = true;
                var tail = new List<(string Key, StoredValue Value)>();
                string? ignored = null;
                Scan(c, "($from IS NULL OR key > $from) ORDER BY key DESC", stoppedAt, tail, ref lost, ref ignored);
                rows.AddRange(tail);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            failure ??= e.Message;
            unreadable = true;
        }

        return new PreferenceSalvage(rows, lost, unreadable, failure);
    }

    // Reads rows in the given order until the end or the first failure; returns the last key read (failure set when
    // one stopped it). A row whose key reads but whose kind or value throws counts as lost, and the scan goes on after it.
    private static string? Scan(
        SqliteConnection c,
        string order,
        string? from,
        List<(string Key, StoredValue Value)> rows,
        ref int lost,
        ref string? failure)
    {
        string? last = from;
        bool forward = !order.Contains("DESC", StringComparison.Ordinal);
        while (true)
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = forward && last is null
                ? "SELECT key, kind, value FROM prefs ORDER BY key;"
                : "SELECT key, kind, value FROM prefs WHERE " + order + ";";
            cmd.Parameters.AddWithValue("$from", (object?)last ?? DBNull.Value);
            string? rowKey = null;
            try
            {
                using SqliteDataReader reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    rowKey = null;
                    string key = reader.GetString(0);
                    rowKey = key;
                    string kind = reader.IsDBNull(1) ? "" : reader.GetString(1);
                    object? value = reader.IsDBNull(2) ? null : reader.GetValue(2);
                    rows.Add((key, new StoredValue(kind, value)));
                    last = key;
                }

                return last;
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
            {
                if (forward && rowKey is not null && rowKey != last)
                {
                    // The key read, the rest of the row did not: that row is lost, the scan goes on past it.
                    lost++;
                    last = rowKey;
                    continue;
                }

                failure = e.Message;
                return last;
            }
        }
    }
}
