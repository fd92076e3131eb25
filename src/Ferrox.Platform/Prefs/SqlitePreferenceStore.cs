using System.Text;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Ferrox.Platform;

/// <summary>
/// The preference store on disk: one SQLite file (<c>prefs.db</c> in the data folder) in WAL mode. Every write is
/// its own committed transaction, so a crash loses nothing that a call has returned from, and two game processes
/// may share the file (every write takes the write lock before it reads).
/// <para>
/// Faults the store rides out:
/// a damaged file (at start or while the game runs) is set aside, every row that still reads is salvaged from it into
/// a fresh file, together with every value this run read or wrote, with one line on the error channel (a file cut short
/// or overwritten under the running game is noticed through a descriptor kept on it, at the next write or at close);
/// a file another process set aside and replaced while this one runs is noticed before the next write (its inode
/// changed), reopened, and this run's values carried over;
/// a file locked by another program never holds the calling thread for more than <see cref="MainWaitMilliseconds"/>:
/// a write that cannot get the lock is kept in memory (reads see it), stored by a background thread once the file
/// is free, and logged once;
/// a file another program holds locked at launch is opened by the background thread as soon as it is free (until then
/// reads give the defaults and writes wait in memory, see <see cref="IsAwaitingFile"/>);
/// a file that can only be read (a read-only data folder, a full disk) is opened read-only, and the run's writes are kept
/// in memory above it.
/// </para>
/// <para>
/// Nothing but SQLite opens, reads or closes the file, its -wal or its -shm while a connection is open: on Linux and
/// macOS closing any descriptor of a file drops every lock the process holds on it, and another process would then
/// checkpoint and delete the -wal this one still writes into.
/// </para>
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>
    /// Longest path, in UTF-8 bytes, the store opens: SQLite's limit of 512 bytes for a file name less the longest name
    /// it makes beside the file, "-journal" (8 bytes); a longer path fails to open with "SQLite Error 14".
    /// </summary>
    public const int MaxPathBytes = 504;

    /// <summary>Longest the calling (main) thread waits for another program's lock on the file.</summary>
    public const int MainWaitMilliseconds = 100;

    private const int SqlitePerm = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    // The background thread's wait for the lock per attempt; it tries again at once after each.
    private const int BackgroundWaitMilliseconds = 1000;

    // Closing the store waits this long for changes still kept in memory to be stored.
    private const int CloseWaitMilliseconds = 3000;

    private readonly object _gate = new();
    private readonly PreferenceMirror _mirror = new();
    private readonly PreferenceOverlay _overlay;
    private readonly List<PreferenceChange> _pending = [];
    private readonly AutoResetEvent _wake = new(false);
    private SqliteConnection? _connection;
    private FileIdentity? _identity;

    // The descriptor kept on the file open now, and those of files left behind (damaged, replaced): all closed only
    // once no connection of this process is open on them, see HeldDatabaseFile.
    private HeldDatabaseFile? _held;
    private readonly List<HeldDatabaseFile> _heldBefore = [];
    private Thread? _worker;
    private int _generation;
    private bool _lockLogged;
    private bool _workerFailureLogged;
    private bool _closing;
    private long _closeDeadline;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder. A damaged file is set aside,
    /// salvaged and replaced; a file that cannot be written is opened read-only (see <see cref="IsReadOnly"/>).
    /// Throws when no file can be opened at all (an unwritable folder without one, a path too long for SQLite); use
    /// <see cref="OpenOrInMemory"/> where the game must start regardless.
    /// </summary>
    public SqlitePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _overlay = new PreferenceOverlay(ValueBelowOverlay);
        int bytes = Encoding.UTF8.GetByteCount(Path);
        if (bytes > MaxPathBytes)
        {
            throw new PreferenceStoreException(
                "its path is " + bytes + " bytes long, and SQLite opens files of at most " + MaxPathBytes +
                " bytes: choose a data folder with a shorter path with --data-dir");
        }

        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            _connection = OpenOrReplaceDamaged();
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            {
                // The file itself is read-only: SQLite opened it for reading only, and every write would fail.
                _connection.Dispose();
                _connection = null;
                OpenReadOnly("the file is read-only");
            }
        }
        catch (SqliteException e) when (PreferenceSql.IsBusy(e.SqliteErrorCode))
        {
            AwaitFile(e.Message);
        }
        catch (SqliteException e) when (CannotWrite(e) && HasContent(Path))
        {
            try
            {
                OpenReadOnly(e.Message);
            }
            catch (SqliteException again) when (PreferenceSql.IsBusy(again.SqliteErrorCode))
            {
                // Not read-only after all: another program holds it (its -shm not yet usable while it does).
                AwaitFile(e.Message + "; " + again.Message);
            }
        }
    }

    /// <summary>Absolute path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// True when the file could only be opened for reading: this run reads what it holds, and keeps its own writes in
    /// memory above it.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>How many writes are waiting in memory for a locked file.</summary>
    public int PendingWrites
    {
        get
        {
            lock (_gate) return _pending.Count;
        }
    }

    /// <summary>
    /// The store the host installs at start-up: the SQLite store, or, when the file cannot be opened, an in-memory
    /// store for this run with an error logged that says why. Never throws.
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

    public int GetInt(string key, int defaultValue = 0) => Read(key, row => StoredValue.IntOf(row, defaultValue), defaultValue);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(PreferenceChange.Set(key, StoredValue.OfInt(value)));
    }

    public string GetString(string key, string defaultValue = "") =>
        Read(key, row => StoredValue.StringOf(row, defaultValue), defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(PreferenceChange.Set(key, StoredValue.OfString(value)));
    }

    public bool HasKey(string key) => Read(key, row => row is not null, false);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(PreferenceChange.Delete(key));
    }

    public int AddInt(string key, int delta, int defaultValue = 0) =>
        AddInt(key, delta, defaultValue, int.MinValue, int.MaxValue);

    public int AddInt(string key, int delta, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (min > max) throw new ArgumentException("min must not exceed max", nameof(min));
        return Change(PreferenceChange.Add(key, delta, defaultValue, min, max));
    }

    public int SetIntMax(string key, int value, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);

        // A read that fails inside the transaction throws instead of giving the default, so a record is never lowered.
        return Change(PreferenceChange.Max(key, value, defaultValue));
    }

    /// <summary>
    /// A purchase: the debit and the strings in one write transaction, or nothing. Unlike the other writes it never
    /// waits in memory for a locked file, because whether it may happen depends on the balance the file holds then:
    /// a file that stays locked past the main thread's wait refuses it with <see cref="PreferenceStoreException"/>.
    /// </summary>
    public bool TryDebitAndSet(string coinsKey, int amount, int defaultValue, IReadOnlyList<(string Key, string Value)> strings,
        out int balance)
    {
        PreferenceMath.CheckDebit(coinsKey, amount, strings);
        int result = Change(PreferenceChange.Spend(coinsKey, amount, defaultValue, strings), mayWait: false);
        return PreferenceChange.Spent(result, out balance);
    }

    public void DeleteAll() => Change(PreferenceChange.DeleteAll());

    /// <summary>
    /// Waits until every write kept in memory for a locked file is stored, at most <paramref name="timeout"/>; true
    /// when none is left. The game never calls it; a tool that must leave its writes on disk before it exits does.
    /// </summary>
    public bool WaitUntilStored(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            lock (_gate)
            {
                if (_pending.Count == 0) return true;
            }

            if (Environment.TickCount64 >= deadline) return false;
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Stores what is still kept in memory (waiting up to 3 s for a locked file; what cannot be stored is logged) and
    /// closes the connection; the WAL is checkpointed into the main file when this is the last one.
    /// </summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            if (_disposed || _closing) return;
            _closing = true;
            _closeDeadline = Environment.TickCount64 + CloseWaitMilliseconds;
            worker = _worker;
        }

        bool stopped = true;
        if (worker is not null)
        {
            _wake.Set();
            stopped = worker.Join(CloseWaitMilliseconds + (2 * BackgroundWaitMilliseconds));
        }

        lock (_gate)
        {
            // A file cut short or overwritten since the last write would get this run's last -wal pages checkpointed
            // into the wreck: its values go into a fresh file first.
            CheckBeforeClosing();
            _disposed = true;
            if (_pending.Count > 0)
            {
                Log.Error("Preference store " + Path + " was still locked when the game closed it; " + _pending.Count +
                          " changes kept in memory are lost (" + string.Join(", ", _pending.Take(5).Select(c => c.Description)) + ")");
                _pending.Clear();
            }

            _connection?.Dispose();
            _connection = null;

            // The descriptors last, once no connection of this process has the files open (a writer thread that did not
            // stop may still have one: they are then left to the process's end).
            if (stopped)
            {
                _held?.Dispose();
                foreach (HeldDatabaseFile held in _heldBefore) held.Dispose();
                _held = null;
                _heldBefore.Clear();
            }
        }

        // A background thread still inside a wait would find the event gone.
        if (stopped) _wake.Dispose();
    }

    private void CheckBeforeClosing()
    {
        if (_connection is null || IsReadOnly || _held?.Damage() is not string damage) return;
        try
        {
            ReplaceDamaged(damage, _connection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or PreferenceStoreException)
        {
            Log.Error("Preference store " + Path + " was damaged (" + damage + ") and could not be replaced when the game closed it: " + e.Message);
        }
    }

    // ---- reading and writing ----

    private T Read<T>(string key, Func<StoredValue?, T> map, T fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_overlay.Covers(key)) return map(_overlay.Get(key));
            if (_awaitingFile) return _mirror.TryGet(key, out StoredValue? seen) ? map(seen) : fallback;
            try
            {
                return map(ReadFile(key));
            }
            catch (Exception e) when (e is SqliteException or PreferenceStoreException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Preference store " + Path + " could not read " + key + ": " + e.Message);

                // What this run last knew of the key is a better answer than the default.
                return _mirror.TryGet(key, out StoredValue? known) ? map(known) : fallback;
            }
        }
    }

    /// <summary>Reads the file (recovering once from damage); throws when it cannot be read.</summary>
    private StoredValue? ReadFile(string key)
    {
        for (int attempt = 0; ; attempt++)
        {
            SqliteConnection c = CurrentConnection();
            try
            {
                if (!PreferenceSql.TrySelect(c, key, out StoredValue? row))
                {
                    throw new PreferenceStoreException("the file is locked by another program");
                }

                _mirror.Read(key, row);
                return row;
            }
            catch (SqliteException e) when (IsDamage(e) && attempt == 0 && !IsReadOnly)
            {
                ReplaceDamaged(e.Message, c);
            }
        }
    }

    /// <summary>Applies one write: to the file, or kept in memory while the file is locked or read-only.</summary>
    private int Change(PreferenceChange change, bool mayWait = true)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (IsReadOnly) return change.Apply(_overlay);
            if (_awaitingFile) return mayWait ? Enqueue(change.MadeBeforeTheFileWasRead()) : throw Busy(change);
            try
            {
                for (int attempt = 0; ; attempt++)
                {
                    // Writes keep their order: while earlier ones wait in memory, this one waits behind them.
                    if (_pending.Count > 0) return mayWait ? Enqueue(change) : throw Busy(change);
                    SqliteConnection c = CurrentConnection();
                    try
                    {
                        if (FileWasReplaced())
                        {
                            ReopenReplaced();
                            continue;
                        }

                        // SQLite answers from its page cache and the -wal, so a file overwritten or cut short under it
                        // goes unnoticed until a checkpoint writes pages into the wreck; the kept descriptor tells at once.
                        if (attempt == 0 && _held?.Damage() is string damage)
                        {
                            ReplaceDamaged(damage, c);
                            continue;
                        }

                        int? result = TryCommit(c, change);
                        if (result is int done) return done;
                        return mayWait ? Enqueue(change) : throw Busy(change);
                    }
                    catch (SqliteException e) when (IsDamage(e) && attempt == 0)
                    {
                        ReplaceDamaged(e.Message, c);
                    }
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                throw new PreferenceStoreException("Preference store " + Path + " could not " + change.Description + ": " + e.Message, e);
            }
        }
    }

    private PreferenceStoreException Busy(PreferenceChange change) =>
        new("Preference store " + Path + " is locked by another program and could not " + change.Description + " now; nothing was written");

    /// <summary>Applies the change in one write transaction; null when the file stayed locked.</summary>
    private int? TryCommit(SqliteConnection c, PreferenceChange change)
    {
        if (!PreferenceSql.TryBeginWrite(c)) return null;
        var view = new FilePreferenceView(c);
        int result;
        try
        {
            result = Apply(change, view);
            PreferenceSql.Commit(c);
        }
        catch
        {
            PreferenceSql.Rollback(c);
            throw;
        }

        view.RecordInto(_mirror);
        return result;
    }

    private static int Apply(PreferenceChange change, FilePreferenceView view)
    {
        // Rows put back after damage are what the file held, not writes of this run.
        view.OwnWrites = !change.IsRestore;
        return change.Apply(view);
    }

    /// <summary>Keeps the change in memory for the background thread; returns what the game sees it produce.</summary>
    private int Enqueue(PreferenceChange change)
    {
        int result = change.Apply(_overlay);
        _pending.Add(change);
        if (!_lockLogged)
        {
            _lockLogged = true;
            Log.Error("Preference store " + Path + " is locked by another program; changes are kept in memory and stored " +
                      "in the background once it is free (first: " + change.Description + ")");
        }

        WakeWorker();
        return result;
    }

    private void WakeWorker()
    {
        if (_worker is null)
        {
            _worker = new Thread(WriteInBackground) { IsBackground = true, Name = "Preference writer" };
            _worker.Start();
        }

        _wake.Set();
    }

    /// <summary>The value under a key the in-memory layer does not hold: the file's, or what this run last knew.</summary>
    private StoredValue? ValueBelowOverlay(string key)
    {
        try
        {
            if (_connection is not null && PreferenceSql.TrySelect(_connection, key, out StoredValue? row))
            {
                _mirror.Read(key, row);
                return row;
            }
        }
        catch (SqliteException)
        {
            // Answered from memory below; the next read of the file reports the fault.
        }

        return _mirror.TryGet(key, out StoredValue? known) ? known : null;
    }

    private void RebuildOverlay()
    {
        _overlay.Reset();
        foreach (PreferenceChange change in _pending) change.Apply(_overlay);
    }

    // ---- the background writer: stores what waits in memory once the file is free ----

    private void WriteInBackground()
    {
        SqliteConnection? c = null;
        int connectedGeneration = -1;
        try
        {
            while (true)
            {
                PreferenceChange[] batch;
                int generation;
                bool awaiting;
                lock (_gate)
                {
                    if (_disposed || (_closing && (_pending.Count == 0 || Environment.TickCount64 > _closeDeadline))) return;
                    awaiting = _awaitingFile;
                    if (!awaiting && _pending.Count > 0 && FileWasReplaced()) ReopenReplacedInBackground();
                    batch = _pending.ToArray();
                    generation = _generation;
                }

                if (awaiting)
                {
                    if (!TryOpenAwaitedFile()) _wake.WaitOne(AwaitRetryMilliseconds);
                    continue;
                }

                if (batch.Length == 0)
                {
                    _wake.WaitOne();
                    continue;
                }

                try
                {
                    if (c is null || connectedGeneration != generation)
                    {
                        c?.Dispose();
                        c = null;
                        c = Connect(SqliteOpenMode.ReadWrite);
                        PreferenceSql.SetBusyTimeout(c, BackgroundWaitMilliseconds);
                        connectedGeneration = generation;
                    }

                    StoreBatch(c, batch, generation);
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or PreferenceStoreException)
                {
                    if (c is not null) PreferenceSql.Rollback(c);
                    c?.Dispose();
                    c = null;
                    OnBackgroundFailure(e, generation);
                    _wake.WaitOne(BackgroundWaitMilliseconds);
                }
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    private void StoreBatch(SqliteConnection c, PreferenceChange[] batch, int generation)
    {
        if (!PreferenceSql.TryBeginWrite(c)) return;
        var view = new FilePreferenceView(c);
        foreach (PreferenceChange change in batch) Apply(change, view);
        lock (_gate)
        {
            if (generation != _generation || _disposed)
            {
                // The file was replaced meanwhile: the batch is stored again into the new one.
                PreferenceSql.Rollback(c);
                return;
            }

            PreferenceSql.Commit(c);
            view.RecordInto(_mirror);
            _pending.RemoveRange(0, batch.Length);
            RebuildOverlay();
            if (_pending.Count == 0)
            {
                _lockLogged = false;
                _workerFailureLogged = false;
                Log.Info("Preference store " + Path + " is free again; the changes kept in memory are stored");
            }
        }
    }

    private void OnBackgroundFailure(Exception e, int generation)
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (e is SqliteException s && IsDamage(s) && generation == _generation && _connection is not null)
            {
                try
                {
                    SqliteConnection damaged = _connection;
                    _connection = null;
                    ReplaceDamaged(s.Message, damaged);
                    return;
                }
                catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or PreferenceStoreException)
                {
                    e = again;
                }
            }

            if (_workerFailureLogged) return;
            _workerFailureLogged = true;
            Log.Error("Preference store " + Path + " could not store the changes kept in memory yet (" + e.Message + "); trying again");
        }
    }

    private void ReopenReplacedInBackground()
    {
        try
        {
            ReopenReplaced();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or PreferenceStoreException)
        {
            Log.Error("Preference store " + Path + " could not reopen the replaced file: " + e.Message);
        }
    }

    // ---- opening, replacement and damage ----

    private SqliteConnection CurrentConnection()
    {
        // Null after a recovery whose fresh start failed: try again rather than stay broken for the whole run.
        return _connection ??= OpenOrReplaceDamaged();
    }

    /// <summary>True when the path now names another file than the one opened (moved aside, replaced, deleted).</summary>
    private bool FileWasReplaced() =>
        _identity is { } opened && FileIdentity.TryGet(Path, out FileIdentity now) && now != opened;

    /// <summary>Notes which file the path names now and keeps a descriptor on it (see <see cref="HeldDatabaseFile"/>).</summary>
    private void RememberIdentity()
    {
        _identity = FileIdentity.TryGet(Path, out FileIdentity id) ? id : null;
        if (_held is not null) _heldBefore.Add(_held);
        _held = HeldDatabaseFile.TryOpen(Path);
    }

    /// <summary>
    /// Another process set the file aside and made a new one: close the old one (SQLite sees it moved and leaves the
    /// new file's -wal alone), open the one the path names now, and put in it what this run knows, for keys it lacks
    /// (the other process salvaged the same old file, so a key it holds is at least as new).
    /// </summary>
    private void ReopenReplaced()
    {
        _connection?.Dispose();
        _connection = null;
        _generation++;
        _connection = OpenOrReplaceDamaged();
        List<(string Key, StoredValue? Value, bool Wins)> rows = _mirror.RowsToCarry(ownValuesWin: false);
        Log.Error("Preference store " + Path + " was replaced by another process while the game ran; reopened the file " +
                  "now there and carried over the " + rows.Count + " values this run holds");
        PutBack(_connection, rows);
    }

    /// <summary>
    /// Sets the damaged file aside, opens a fresh one, and puts into it every row of the set-aside file that still
    /// reads and every value this run holds (its own writes win over salvaged rows).
    /// </summary>
    private void ReplaceDamaged(string reason, SqliteConnection damaged)
    {
        _connection = null;

        // What still reads through this run's own connection first: its page cache may hold rows the file lost.
        PreferenceSql.Rollback(damaged);
        PreferenceSalvage cached = PreferenceSalvage.ReadThrough(damaged);

        // Closed without a checkpoint, so its -wal stays beside it to be salvaged; nothing but SQLite touches the
        // files while they are open, and the renames need no descriptor.
        CloseWithoutCheckpoint(damaged);
        string? movedTo = DamagedFiles.SetAside(Path);

        _generation++;
        SqliteConnection fresh = OpenFresh();
        _connection = fresh;
        RememberIdentity();
        PreferenceSalvage salvage = PreferenceSalvage.Read(movedTo);

        // A key fills in from the first of these that holds it; the values this run wrote replace them all.
        var rows = cached.Rows.Concat(salvage.Rows).Select(r => (r.Key, (StoredValue?)r.Value, Wins: false)).ToList();
        var fromFile = new HashSet<string>(salvage.Rows.Select(r => r.Key), StringComparer.Ordinal);
        int onlyCached = cached.Rows.Count(r => !fromFile.Contains(r.Key));
        List<(string Key, StoredValue? Value, bool Wins)> held = _mirror.RowsToCarry(ownValuesWin: true);
        rows.AddRange(held);
        string more = onlyCached == 0 ? "" : ", " + onlyCached + " more still read through the game's own connection";
        string carried = held.Count == 0 ? "" : ", carried over the " + held.Count + " values this run holds";
        Log.Error("Preference store " + Path + " was damaged (" + reason + "); set aside as " + (movedTo ?? "(nothing to move)") +
                  ", " + salvage.Summary + more + carried + "; going on with a fresh store");
        PutBack(fresh, rows);
    }

    private void PutBack(SqliteConnection c, List<(string Key, StoredValue? Value, bool Wins)> rows)
    {
        if (rows.Count == 0) return;
        PreferenceChange restore = PreferenceChange.Restore(rows);
        if (TryCommit(c, restore) is not null) return;

        // Another process already holds the new file's lock: the rows go first into what waits for it.
        _pending.Insert(0, restore);
        RebuildOverlay();
        WakeWorker();
    }

    private SqliteConnection OpenOrReplaceDamaged()
    {
        SqliteConnection c = Connect(SqliteOpenMode.ReadWriteCreate);
        string? damage;
        try
        {
            damage = Prepare(c);
            if (damage is null)
            {
                RememberIdentity();
                return c;
            }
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

        ReplaceDamaged(damage, c);
        return _connection!;
    }

    private SqliteConnection OpenFresh()
    {
        SqliteConnection c = Connect(SqliteOpenMode.ReadWriteCreate);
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

    /// <summary>
    /// Opens the file for reading only, after <paramref name="reason"/> kept it from being opened for writing: as it
    /// is (it sees the last commits when its -wal and -shm can be read), else as an immutable file (SQLite then
    /// needs no -shm, which a read-only folder cannot hold).
    /// </summary>
    private void OpenReadOnly(string reason)
    {
        string[] sources = [Path, new Uri(Path).AbsoluteUri + "?immutable=1"];
        SqliteException? last = null;
        foreach (string source in sources)
        {
            SqliteConnection c = Connect(SqliteOpenMode.ReadOnly, source);
            try
            {
                PreferenceSql.SetBusyTimeout(c, MainWaitMilliseconds);

                // A file another program holds is locked, not read-only: the caller then waits for it.
                if (!PreferenceSql.TrySelect(c, "", out _)) throw new SqliteException("the file is locked by another program", 5);
                _connection = c;
                IsReadOnly = true;
                Log.Error("Preference store " + Path + " cannot be written (" + reason + "): opened read-only; this run reads " +
                          "the preferences stored there and keeps its changes in memory only");
                return;
            }
            catch (SqliteException e)
            {
                c.Dispose();

                // Locked rather than unreadable: read as immutable, the file would stay read-only for the whole run.
                if (PreferenceSql.IsBusy(e.SqliteErrorCode)) throw;
                last = e;
            }
        }

        throw last!;
    }

    private SqliteConnection Connect(SqliteOpenMode mode, string? source = null)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = source ?? Path,
            Mode = mode,

            // One long-lived connection: a pool brings nothing, and a pooled connection would keep a set-aside
            // file open.
            Pooling = false,

            // Seconds: the few statements that go through Microsoft.Data.Sqlite's own retries (setting the file up
            // at open) give up after one.
            DefaultTimeout = 1,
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
        PreferenceSql.SetBusyTimeout(c, MainWaitMilliseconds);
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, "PRAGMA synchronous=NORMAL;");
        string check = QuickCheck(c);
        if (check != "ok") return "quick_check: " + check;
        Execute(c, PreferenceSql.CreateTable);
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

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    // A full disk among them: the stored values still read, and are shown, while the run's changes stay in memory.
    private static bool CannotWrite(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqlitePerm or SqliteReadOnly or SqliteCantOpen or SqliteFull;

    /// <summary>
    /// Closes a connection without folding its -wal into the file (SQLite would otherwise checkpoint and delete the
    /// -wal when the last connection closes), so a damaged file is set aside with its last commits beside it.
    /// </summary>
    private static void CloseWithoutCheckpoint(SqliteConnection c)
    {
        if (c.Handle is { } db) SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        c.Dispose();
    }

    private static bool HasContent(string path)
    {
        try
        {
            return File.Exists(path) && new FileInfo(path).Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
