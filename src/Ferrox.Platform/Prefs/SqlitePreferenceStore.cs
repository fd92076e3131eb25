using Microsoft.Data.Sqlite;

namespace Ferrox.Platform;

/// <summary>
/// The preference store on disk: one SQLite file (<c>prefs.db</c> in the data folder) in WAL mode. Every write is
/// its own committed transaction, so a crash loses nothing that a call has returned from, and two game processes
/// may share the file (<see cref="AddInt(string,int,int,int,int)"/> and <see cref="SetIntMax"/> take the write lock
/// before they read). A damaged file is set aside and replaced by a fresh store, with one line on the error channel.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const string IntKind = "int";
    private const string StringKind = "string";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;";

    private const string Upsert =
        "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, value=excluded.value;";

    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder. A damaged file is set aside and
    /// a fresh one made. Throws when the file cannot be opened at all (an unwritable folder, for one); use
    /// <see cref="OpenOrInMemory"/> where the game must start regardless.
    /// </summary>
    public SqlitePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connection = OpenOrReplaceDamaged();
    }

    /// <summary>Absolute path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// The store the host installs at start-up: the SQLite store, or, when the file cannot be opened, an in-memory
    /// store for this run with an error logged. Never throws.
    /// </summary>
    public static IPreferenceStore OpenOrInMemory(string path)
    {
        try
        {
            return new SqlitePreferenceStore(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException
                                      or PreferenceStoreException or ArgumentException or NotSupportedException)
        {
            Log.Error("Preferences cannot be stored in " + path + " (" + e.Message + "); this run keeps them in memory only");
            return new InMemoryPreferenceStore();
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Read("read " + key, defaultValue, c => IntOf(Select(c, null, key), defaultValue));
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write("write " + key, c => Store(c, null, key, IntKind, value));
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return Read("read " + key, defaultValue, c =>
        {
            (string Kind, object? Value)? row = Select(c, null, key);
            return row is { Kind: StringKind, Value: string s } ? s : defaultValue;
        });
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write("write " + key, c => Store(c, null, key, StringKind, value ?? ""));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Read("read " + key, false, c => Select(c, null, key) is not null);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write("delete " + key, c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key;";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.ExecuteNonQuery();
        });
    }

    public int AddInt(string key, int delta, int defaultValue = 0) =>
        AddInt(key, delta, defaultValue, int.MinValue, int.MaxValue);

    public int AddInt(string key, int delta, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (min > max) throw new ArgumentException("min must not exceed max", nameof(min));
        int result = 0;
        Write("add to " + key, c =>
        {
            // BeginTransaction() issues BEGIN IMMEDIATE: the write lock is taken before the read, so another process
            // cannot slip its own increment in between (a deferred transaction lost updates or stalled on busy).
            using SqliteTransaction tx = c.BeginTransaction();
            int current = IntOf(Select(c, tx, key), defaultValue);
            result = PreferenceMath.ClampedSum(current, delta, min, max);
            Store(c, tx, key, IntKind, result);
            tx.Commit();
        });
        return result;
    }

    public int SetIntMax(string key, int value, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        int result = 0;
        Write("raise " + key, c =>
        {
            // BEGIN IMMEDIATE as in AddInt: the comparison reads the value no other process can change before the
            // write. A read that fails here throws instead of giving the default, so a record is never lowered.
            using SqliteTransaction tx = c.BeginTransaction();
            int current = IntOf(Select(c, tx, key), defaultValue);
            if (value > current)
            {
                Store(c, tx, key, IntKind, value);
                result = value;
            }
            else
            {
                result = current;
            }

            tx.Commit();
        });
        return result;
    }

    public bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance)
    {
        PreferenceMath.CheckDebit(coinsKey, amount, strings);
        bool spent = false;
        int result = 0;
        Write("spend from " + coinsKey, c =>
        {
            // BEGIN IMMEDIATE as in AddInt. A statement that fails leaves the transaction uncommitted: disposing it rolls
            // back the debit together with any string already written.
            using SqliteTransaction tx = c.BeginTransaction();
            int current = IntOf(Select(c, tx, coinsKey), defaultValue);
            if (current < amount)
            {
                spent = false;
                result = current;
                return;
            }

            Store(c, tx, coinsKey, IntKind, current - amount);
            foreach ((string key, string value) in strings) Store(c, tx, key, StringKind, value ?? "");
            tx.Commit();
            spent = true;
            result = current - amount;
        });
        balance = result;
        return spent;
    }

    public void DeleteAll()
    {
        Write("delete all keys", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs;";
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Closes the connection; the WAL is checkpointed into the main file when this is the last one.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }
    }

    // ---- statements ----

    private static (string Kind, object? Value)? Select(SqliteConnection c, SqliteTransaction? tx, string key)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", key);
        using SqliteDataReader reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        string kind = reader.IsDBNull(0) ? "" : reader.GetString(0);
        object? value = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return (kind, value);
    }

    /// <summary>The row's value when it holds a 32-bit integer, else the default (absent, a string, out of range).</summary>
    private static int IntOf((string Kind, object? Value)? row, int defaultValue) =>
        row is { Kind: IntKind, Value: long l } && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    private static void Store(SqliteConnection c, SqliteTransaction? tx, string key, string kind, object value)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = Upsert;
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
    }

    // ---- running operations, with recovery from a file damaged while the game runs ----

    private T Read<T>(string what, T fallback, Func<SqliteConnection, T> op)
    {
        lock (_gate)
        {
            try
            {
                return Run(op);
            }
            catch (Exception e) when (e is SqliteException or PreferenceStoreException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Preference store " + Path + " could not " + what + ": " + e.Message);
                return fallback;
            }
        }
    }

    private void Write(string what, Action<SqliteConnection> op)
    {
        lock (_gate)
        {
            try
            {
                Run(c =>
                {
                    op(c);
                    return 0;
                });
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                throw new PreferenceStoreException("Preference store " + Path + " could not " + what + ": " + e.Message, e);
            }
        }
    }

    private T Run<T>(Func<SqliteConnection, T> op)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        // Null after a recovery whose fresh start failed: try again rather than stay broken for the whole run.
        SqliteConnection c = _connection ??= OpenOrReplaceDamaged();
        try
        {
            return op(c);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // Damaged under a running game (a disk fault, another program writing into the file): the same remedy
            // as at start-up, then one more try on the fresh store.
            _connection = null;
            SetAsideAndLog(e.Message, c);
            _connection = OpenFresh();
            return op(_connection);
        }
    }

    // ---- opening ----

    private SqliteConnection OpenOrReplaceDamaged()
    {
        SqliteConnection c = Connect();
        string? damage;
        try
        {
            damage = Prepare(c);
            if (damage is null) return c;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch
        {
            c.Dispose();
            throw;
        }

        SetAsideAndLog(damage, c);
        return OpenFresh();
    }

    private SqliteConnection OpenFresh()
    {
        SqliteConnection c = Connect();
        string? damage;
        try
        {
            damage = Prepare(c);
            if (damage is null) return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }

        c.Dispose();
        throw new PreferenceStoreException("Preference store " + Path + " is damaged again after a fresh start: " + damage);
    }

    private SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // One long-lived connection: a pool brings nothing, and a pooled connection would keep a set-aside
            // file open.
            Pooling = false,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Sets the connection up and checks the file; the reason when it fails its integrity check, else null.</summary>
    private static string? Prepare(SqliteConnection c)
    {
        // The busy timeout first: switching to WAL waits for another process that holds the file.
        Execute(c, "PRAGMA busy_timeout=5000;");
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, "PRAGMA synchronous=NORMAL;");
        string check = QuickCheck(c);
        if (check != "ok") return "quick_check: " + check;
        Execute(c, CreateTable);
        return null;
    }

    private static string QuickCheck(SqliteConnection c)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        using SqliteDataReader reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 3) lines.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return lines.Count == 0 ? "no result" : string.Join("; ", lines);
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void SetAsideAndLog(string reason, SqliteConnection damaged)
    {
        string? movedTo;
        try
        {
            movedTo = DamagedFiles.SetAside(Path, damaged.Dispose);
        }
        finally
        {
            // Closed even when a rename failed (the store then opens in memory, see OpenOrInMemory).
            damaged.Dispose();
        }

        Log.Error("Preference store " + Path + " was damaged (" + reason + "); set aside as " +
                  (movedTo ?? "(nothing to move)") + ", starting with a fresh store");
    }

    private static bool IsDamage(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteCorrupt or SqliteNotADatabase;
    }
}
