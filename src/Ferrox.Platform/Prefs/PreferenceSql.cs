using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ferrox.Platform;

/// <summary>
/// The statements of the preference table. The lock and the reads go straight to SQLite rather than through
/// Microsoft.Data.Sqlite's commands, because those retry a busy file for whole seconds (their timeout counts in
/// seconds, 30 by default) where the game waits at most the connection's busy timeout.
/// </summary>
internal static class PreferenceSql
{
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;";

    private const int SqliteOk = 0;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteRow = 100;
    private const int SqliteDone = 101;

    private const string Upsert =
        "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, value=excluded.value;";

    /// <summary>True for a result that means another connection holds the lock the statement needs.</summary>
    public static bool IsBusy(int code) => (code & 0xFF) is SqliteBusy or SqliteLocked;

    /// <summary>Sets how long a statement of <paramref name="c"/> waits for another connection's lock.</summary>
    public static void SetBusyTimeout(SqliteConnection c, int milliseconds) => raw.sqlite3_busy_timeout(c.Handle, milliseconds);

    /// <summary>
    /// BEGIN IMMEDIATE: takes the write lock before the first read, so a read-change-write cannot interleave with
    /// another process's. False when the lock stayed taken for the whole busy timeout; throws on any other failure.
    /// </summary>
    public static bool TryBeginWrite(SqliteConnection c) => TryExec(c, "BEGIN IMMEDIATE;");

    /// <summary>Commits the transaction <see cref="TryBeginWrite"/> opened; rolls it back and throws when that fails.</summary>
    public static void Commit(SqliteConnection c)
    {
        try
        {
            if (!TryExec(c, "COMMIT;")) throw new SqliteException("the commit found the file locked", SqliteBusy);
        }
        catch
        {
            Rollback(c);
            throw;
        }
    }

    /// <summary>Ends an open transaction without its changes; does nothing when none is open.</summary>
    public static void Rollback(SqliteConnection c)
    {
        if (c.Handle is not null && raw.sqlite3_get_autocommit(c.Handle) == 0) raw.sqlite3_exec(c.Handle, "ROLLBACK;");
    }

    /// <summary>
    /// Reads the row under <paramref name="key"/> (null when there is none). False when the file stayed locked for the
    /// busy timeout; throws <see cref="SqliteException"/> on any other failure (damage among them).
    /// </summary>
    public static bool TrySelect(SqliteConnection c, string key, out StoredValue? row)
    {
        row = null;
        sqlite3 db = c.Handle ?? throw new InvalidOperationException("the connection is closed");
        int rc = raw.sqlite3_prepare_v2(db, "SELECT kind, value FROM prefs WHERE key = ?1;", out sqlite3_stmt stmt);
        SqliteException.ThrowExceptionForRC(rc, db);
        using (stmt)
        {
            raw.sqlite3_bind_text(stmt, 1, key);
            rc = raw.sqlite3_step(stmt);
            if (rc == SqliteDone) return true;
            if (IsBusy(rc)) return false;
            if (rc != SqliteRow) SqliteException.ThrowExceptionForRC(rc, db);
            string kind = raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL ? "" : Text(stmt, 0);
            row = new StoredValue(kind, Column(stmt, 1));
            return true;
        }
    }

    public static void Put(SqliteConnection c, string key, StoredValue? value)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Parameters.AddWithValue("$key", key);
        if (value is { } v)
        {
            cmd.CommandText = Upsert;
            cmd.Parameters.AddWithValue("$kind", v.Kind);
            cmd.Parameters.AddWithValue("$value", v.Value ?? DBNull.Value);
        }
        else
        {
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key;";
        }

        cmd.ExecuteNonQuery();
    }

    public static void DeleteAll(SqliteConnection c)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM prefs;";
        cmd.ExecuteNonQuery();
    }

    private static bool TryExec(SqliteConnection c, string sql)
    {
        sqlite3 db = c.Handle ?? throw new InvalidOperationException("the connection is closed");
        int rc = raw.sqlite3_exec(db, sql);
        if (rc == SqliteOk) return true;
        if (IsBusy(rc)) return false;
        SqliteException.ThrowExceptionForRC(rc, db);
        return true;
    }

    private static object? Column(sqlite3_stmt stmt, int i) => raw.sqlite3_column_type(stmt, i) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, i),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, i),
        raw.SQLITE_TEXT => Text(stmt, i),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, i).ToArray(),
        _ => null,
    };

    // The text's bytes with their stored length: a string with a NUL inside reads back whole.
    private static string Text(sqlite3_stmt stmt, int i) => Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, i));
}
