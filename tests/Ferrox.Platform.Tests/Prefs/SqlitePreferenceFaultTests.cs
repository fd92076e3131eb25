using System.Diagnostics;
using System.Text;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>
/// The SQLite store under faults: damage found at start and while running, a file set aside by another process, a
/// file locked by another program, a read-only data folder and a path too long for SQLite.
/// </summary>
public sealed class SqlitePreferenceFaultTests : IDisposable
{
    private const int PageSize = 4096;
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _log = new();

    // The store's lines reach this test's engine only (its writer thread carries the engine with its execution context),
    // so the tests running beside it never show up in the capture.
    private readonly Engine _engine = new();

    public SqlitePreferenceFaultTests() => _engine.AddLogSink(_log);

    private string DbPath => _folder.File("prefs.db");

    public void Dispose()
    {
        _engine.RemoveLogSink(_log);
        _folder.Dispose();
    }

    [Fact]
    public void Rows_that_still_read_are_salvaged_from_a_file_found_damaged_at_start()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetString("_ProfileName", "Ace");
            for (int i = 0; i < 300; i++) store.SetString("key" + i.ToString("D3"), new string((char)('a' + (i % 26)), 200));
            store.SetInt("totalCoins", 1300);
        }

        // One leaf page in the middle of the table turned to noise.
        byte[] bytes = File.ReadAllBytes(DbPath);
        int page = LeafPageHolding(bytes, "key150");
        new Random(3).NextBytes(bytes.AsSpan(page * PageSize, PageSize));
        File.WriteAllBytes(DbPath, bytes);

        using (var store = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal(1300, store.GetInt("totalCoins"));
            Assert.Equal("Ace", store.GetString("_ProfileName"));
            Assert.True(store.HasKey("key000"));
            Assert.True(store.HasKey("key299"));
            Assert.False(store.HasKey("key150"));
        }

        int saved = CountRows(DbPath);
        Assert.InRange(saved, 250, 301);
        string line = Assert.Single(_log.ErrorLines, l => l.Contains(DbPath + " was damaged", StringComparison.Ordinal));
        Assert.Contains("saved " + saved + " rows from it, lost ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Values_this_run_read_or_wrote_survive_damage_found_while_running()
    {
        FillDirectly(DbPath, keys: 16000, extra: ("bestScore", 77));
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetInt("totalCoins", 1300);
            store.SetString("_ProfileName", "Ace");
            Assert.Equal(77, store.GetInt("bestScore"));

            // Every page after the header turned to noise while the game runs; the next read of a page neither cached nor
            // in the -wal (where the first leaf is, with the keys just written) fails.
            byte[] bytes = File.ReadAllBytes(DbPath);
            new Random(11).NextBytes(bytes.AsSpan(100));
            File.WriteAllBytes(DbPath, bytes);
            Assert.Equal("absent", store.GetString("k08000", "absent"));

            Assert.Equal(1300, store.GetInt("totalCoins"));
            Assert.Equal(1400, store.AddInt("totalCoins", 100));
        }

        // In the fresh file, not only in memory.
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal(1400, reopened.GetInt("totalCoins"));
        Assert.Equal("Ace", reopened.GetString("_ProfileName"));
        Assert.Equal(77, reopened.GetInt("bestScore"));
        Assert.Contains(_log.ErrorLines, l => l.Contains("carried over the 3 values this run holds", StringComparison.Ordinal));
    }

    [Fact]
    public void A_set_aside_database_opens_with_its_write_ahead_log_and_reads_the_last_commits()
    {
        new SqlitePreferenceStore(DbPath).Dispose();

        // A reader left open keeps the last commits in the -wal: closing the store then folds nothing into the file.
        using SqliteConnection reader = Open(DbPath, SqliteOpenMode.ReadOnly);
        Assert.Equal(0L, Scalar(reader, "SELECT count(*) FROM prefs;"));
        var store = new SqlitePreferenceStore(DbPath);
        store.SetInt("totalCoins", 777);
        store.SetString("_ProfileName", "Ace");

        string moved = DamagedFiles.SetAside(DbPath, store.Dispose)!;

        Assert.True(File.Exists(moved + "-wal"));
        using SqliteConnection setAside = Open(moved, SqliteOpenMode.ReadOnly);
        Assert.Equal(777L, Scalar(setAside, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
        Assert.Equal("Ace", Scalar(setAside, "SELECT value FROM prefs WHERE key = '_ProfileName';"));
    }

    [Fact]
    public void A_file_set_aside_by_another_process_is_noticed_before_the_next_write_and_this_runs_values_carried_over()
    {
        using var first = new SqlitePreferenceStore(DbPath);
        first.SetInt("totalCoins", 500);
        first.SetString("_ProfileName", "Ace");

        // The second game finds the file damaged, moves it aside and starts a fresh one while the first still runs.
        DamagedFiles.SetAside(DbPath);
        using var second = new SqlitePreferenceStore(DbPath);
        second.SetInt("bestScore", 40);

        Assert.Equal(600, first.AddInt("totalCoins", 100));

        Assert.Equal(600, second.GetInt("totalCoins"));
        Assert.Equal("Ace", second.GetString("_ProfileName"));
        Assert.Equal(40, first.GetInt("bestScore"));
        Assert.Single(_log.ErrorLines, l => l.Contains(DbPath + " was replaced by another process", StringComparison.Ordinal));

        // The first now writes where the second does.
        first.SetInt("bestScore", 55);
        Assert.Equal(55, second.GetInt("bestScore"));
    }

    // SQLite answers from its page cache and the -wal, so a file overwritten while the game runs would go unnoticed until
    // a checkpoint wrote pages into the wreck; the next write looks at the file's header and recovers at once.
    [Fact]
    public void A_file_overwritten_under_the_running_store_is_noticed_at_the_next_write_and_what_the_run_read_is_kept()
    {
        using (var setup = new SqlitePreferenceStore(DbPath))
        {
            setup.SetInt("totalCoins", 777);
            setup.SetString("_ProfileName", "Dunya");
        }

        using var store = new SqlitePreferenceStore(DbPath);
        Assert.Equal(777, store.GetInt("totalCoins"));
        Assert.Equal("Dunya", store.GetString("_ProfileName"));
        var junk = new byte[new FileInfo(DbPath).Length];
        new Random(1).NextBytes(junk);
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) f.Write(junk);

        Assert.Equal(787, store.AddInt("totalCoins", 10, 0, 0, int.MaxValue));
        Assert.Contains(_log.ErrorLines, l => l.Contains("its header no longer reads as an SQLite database", StringComparison.Ordinal));
        store.Dispose();
        using SqliteConnection check = Open(DbPath, SqliteOpenMode.ReadOnly);
        Assert.Equal(787L, Scalar(check, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
        Assert.Equal("Dunya", Scalar(check, "SELECT value FROM prefs WHERE key = '_ProfileName';"));
    }

    // A purchase depends on the balance the file holds when it is made, so it never waits in memory: on a locked file it
    // is refused at once and nothing of it is written, then or later.
    [Fact]
    public void A_purchase_on_a_file_locked_by_another_program_is_refused_and_writes_nothing()
    {
        using (var setup = new SqlitePreferenceStore(DbPath)) setup.SetInt("totalCoins", 5000);
        using var store = new SqlitePreferenceStore(DbPath);
        using (SqliteConnection holder = Open(DbPath, SqliteOpenMode.ReadWrite))
        {
            Execute(holder, "BEGIN IMMEDIATE;");
            var watch = Stopwatch.StartNew();
            Assert.Throws<PreferenceStoreException>(() =>
                store.TryDebitAndSet("totalCoins", 3000, 0, [("vehicleBought", "Ag8AAAADAA==")], out _));
            Assert.True(watch.ElapsedMilliseconds < 500, "the purchase waited " + watch.ElapsedMilliseconds + " ms");
            Assert.Equal(0, store.PendingWrites);
            Execute(holder, "COMMIT;");
        }

        Assert.True(store.TryDebitAndSet("totalCoins", 3000, 0, [("vehicleBought", "Ag8AAAADAA==")], out int balance));
        Assert.Equal(2000, balance);
        Assert.False(store.TryDebitAndSet("totalCoins", 3000, 0, [("skinsBought", "x")], out balance));
        Assert.Equal(2000, balance);
        Assert.False(store.HasKey("skinsBought"));
    }

    [Fact]
    public void A_file_locked_by_another_program_keeps_writes_in_memory_and_stores_them_once_it_is_free()
    {
        using (var setup = new SqlitePreferenceStore(DbPath)) setup.SetInt("totalCoins", 100);

        // Another program takes the write lock and credits 1000 coins of its own, committed only when it lets go.
        using SqliteConnection holder = Open(DbPath, SqliteOpenMode.ReadWrite);
        Execute(holder, "BEGIN IMMEDIATE;");
        Execute(holder, "UPDATE prefs SET value = value + 1000 WHERE key = 'totalCoins';");
        var held = Stopwatch.StartNew();

        long slowest = 0;
        T Timed<T>(Func<T> call)
        {
            var watch = Stopwatch.StartNew();
            T result = call();
            slowest = Math.Max(slowest, watch.ElapsedMilliseconds);
            return result;
        }

        using var store = Timed(() => new SqlitePreferenceStore(DbPath));
        Assert.Equal(100, Timed(() => store.GetInt("totalCoins")));
        Assert.Equal(105, Timed(() => store.AddInt("totalCoins", 5, 0, 0, int.MaxValue)));
        Timed(() =>
        {
            store.SetString("_ProfileName", "Ace");
            return 0;
        });
        Assert.Equal(110, Timed(() => store.AddInt("totalCoins", 5, 0, 0, int.MaxValue)));
        Assert.Equal(110, Timed(() => store.GetInt("totalCoins")));
        Assert.Equal("Ace", Timed(() => store.GetString("_ProfileName")));

        // A bound for correctness, well above the store's 100 ms wait: a call never waits out the other's lock.
        Assert.True(slowest < 500, "a call took " + slowest + " ms");
        Assert.Equal(3, store.PendingWrites);

        Thread.Sleep(Math.Max(0, 1000 - (int)held.ElapsedMilliseconds));
        Execute(holder, "COMMIT;");
        Assert.True(store.WaitUntilStored(TimeSpan.FromSeconds(10)), "the writes kept in memory were not stored");

        // Replayed as additions on the other program's total, not as the 110 this run had shown.
        using SqliteConnection check = Open(DbPath, SqliteOpenMode.ReadOnly);
        Assert.Equal(1110L, Scalar(check, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
        Assert.Equal("Ace", Scalar(check, "SELECT value FROM prefs WHERE key = '_ProfileName';"));
        Assert.Equal(1110, store.GetInt("totalCoins"));
        Assert.Single(_log.ErrorLines, l => l.Contains("is locked by another program", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_data_folder_reads_the_stored_preferences_and_keeps_writes_in_memory(bool fileReadOnlyToo)
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetInt("totalCoins", 1300);
            store.SetString("_ProfileName", "Ace");
        }

        using var readOnly = new ReadOnlyFolder(_folder.Path, fileReadOnlyToo ? DbPath : null);
        IPreferenceStore opened = SqlitePreferenceStore.OpenOrInMemory(DbPath);
        using var sqlite = Assert.IsType<SqlitePreferenceStore>(opened);

        Assert.True(sqlite.IsReadOnly);
        Assert.Equal(1300, sqlite.GetInt("totalCoins"));
        Assert.Equal("Ace", sqlite.GetString("_ProfileName"));
        Assert.Equal(1350, sqlite.AddInt("totalCoins", 50));
        sqlite.SetString("_ProfileName", "Bo");
        sqlite.DeleteKey("missing");
        Assert.Equal(1350, sqlite.GetInt("totalCoins"));
        Assert.Equal("Bo", sqlite.GetString("_ProfileName"));
        Assert.Single(_log.ErrorLines, l => l.Contains(DbPath + " cannot be written", StringComparison.Ordinal));
    }

    // SQLite opens a path of up to 504 bytes: it makes "-journal" names beside the file within its 512-byte limit.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(96, false)]
    public void A_path_too_long_for_SQLite_is_named_as_the_reason_the_run_keeps_preferences_in_memory(int overLimit, bool opens)
    {
        string path = PathOfBytes(SqlitePreferenceStore.MaxPathBytes + overLimit);

        IPreferenceStore store = SqlitePreferenceStore.OpenOrInMemory(path);

        if (opens)
        {
            using var sqlite = Assert.IsType<SqlitePreferenceStore>(store);
            sqlite.SetInt("totalCoins", 5);
            Assert.Equal(5, sqlite.GetInt("totalCoins"));
            Assert.Empty(_log.ErrorLines);
            return;
        }

        Assert.IsType<InMemoryPreferenceStore>(store);
        string line = Assert.Single(_log.ErrorLines, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains("its path is " + Encoding.UTF8.GetByteCount(path) + " bytes long", line, StringComparison.Ordinal);
        Assert.Contains("keeps them in memory only", line, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    // A file cut short while the game runs (truncate -s 0 or -s 100): SQLite answers from its cache and -wal and would
    // checkpoint into the stump; the next write notices, and what the run read and wrote goes into a fresh file, with
    // the rows it never asked for that still read through its own connection (once the run has written, the -wal gives
    // SQLite the file's length, and the pages it read at open stay in its cache).
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void A_file_cut_short_under_the_running_store_is_noticed_at_the_next_write_and_its_values_kept(int length)
    {
        using (var setup = new SqlitePreferenceStore(DbPath))
        {
            setup.SetInt("totalCoins", 9280);
            setup.SetString("_ProfileName", "Dunya");
            setup.SetString("vehicleBought", "Ag8AAAADAA==");
            setup.SetString("skinsBought", "AloAAAABAAAAAAAAAAAAAAAA");
        }

        var store = new SqlitePreferenceStore(DbPath);
        Assert.Equal(9280, store.GetInt("totalCoins"));
        Assert.Equal("Dunya", store.GetString("_ProfileName"));
        Assert.Equal("Ag8AAAADAA==", store.GetString("vehicleBought"));
        Assert.Equal(1, store.AddInt("matchesPlayed", 1));
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) f.SetLength(length);

        Assert.Equal(9380, store.AddInt("totalCoins", 100, 0, 0, int.MaxValue));
        store.Dispose();

        Assert.Contains(_log.ErrorLines, l => l.Contains("it was cut from ", StringComparison.Ordinal));
        using SqliteConnection check = Open(DbPath, SqliteOpenMode.ReadOnly);
        Assert.Equal("ok", Scalar(check, "PRAGMA quick_check;"));
        Assert.Equal(9380L, Scalar(check, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
        Assert.Equal("Dunya", Scalar(check, "SELECT value FROM prefs WHERE key = '_ProfileName';"));
        Assert.Equal("Ag8AAAADAA==", Scalar(check, "SELECT value FROM prefs WHERE key = 'vehicleBought';"));
        Assert.Equal("AloAAAABAAAAAAAAAAAAAAAA", Scalar(check, "SELECT value FROM prefs WHERE key = 'skinsBought';"));
    }

    // Cut short after the last write: closing the store finds it before the checkpoint would write into the stump.
    [Fact]
    public void A_file_cut_short_after_the_last_write_is_replaced_when_the_store_closes()
    {
        using (var setup = new SqlitePreferenceStore(DbPath)) setup.SetInt("totalCoins", 16890);
        var store = new SqlitePreferenceStore(DbPath);
        Assert.Equal(16890, store.GetInt("totalCoins"));
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) f.SetLength(0);

        store.Dispose();

        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal(16890, reopened.GetInt("totalCoins"));
    }

    // Another program holds the file in exclusive locking mode when the game starts: the run starts at once, and once
    // the lock ends the stored values read and what the run did is stored the way it was meant. A value written before
    // the file could be read was worked out from the defaults (the shop stores the tanks it found owned): it fills in
    // a key the file lacks and never replaces a stored one.
    [Fact]
    public void A_file_locked_at_launch_is_opened_once_free_and_the_runs_changes_stored_as_additions_and_records()
    {
        using (var setup = new SqlitePreferenceStore(DbPath))
        {
            setup.SetInt("totalCoins", 1000);
            setup.SetInt("bestScore", 500);
            setup.SetString("_ProfileName", "Dunya");
            setup.SetString("charactersBought", "AgMAAAAH");
        }

        SqliteConnection holder = Open(DbPath, SqliteOpenMode.ReadWrite);
        Execute(holder, "PRAGMA locking_mode=EXCLUSIVE;");
        Execute(holder, "BEGIN EXCLUSIVE;");
        Execute(holder, "COMMIT;");

        var watch = Stopwatch.StartNew();
        IPreferenceStore opened = SqlitePreferenceStore.OpenOrInMemory(DbPath);
        using var store = Assert.IsType<SqlitePreferenceStore>(opened);
        Assert.True(watch.ElapsedMilliseconds < 3000, "opening waited " + watch.ElapsedMilliseconds + " ms");
        Assert.True(store.IsAwaitingFile);
        Assert.Equal(0, store.GetInt("totalCoins"));
        Assert.Equal(6710, store.AddInt("totalCoins", 6710, 0, 0, int.MaxValue));
        Assert.Equal(300, store.SetIntMax("bestScore", 300));
        Assert.Equal(1, store.AddInt("matchesPlayed", 1));
        store.SetString("charactersBought", "AgMAAAAB");
        store.SetString("musicVolume", "0.5");
        Assert.Equal("AgMAAAAB", store.GetString("charactersBought"));
        Assert.Throws<PreferenceStoreException>(() => store.TryDebitAndSet("totalCoins", 3000, 0, [("vehicleBought", "x")], out _));
        Assert.Equal(5, store.PendingWrites);

        holder.Dispose();
        Assert.True(SpinWait.SpinUntil(() => !store.IsAwaitingFile && store.PendingWrites == 0, TimeSpan.FromSeconds(20)),
            "the file was not opened once free");

        Assert.Equal(7710, store.GetInt("totalCoins"));
        Assert.Equal(500, store.GetInt("bestScore"));
        Assert.Equal("Dunya", store.GetString("_ProfileName"));
        Assert.Equal("AgMAAAAH", store.GetString("charactersBought"));
        Assert.Equal("0.5", store.GetString("musicVolume"));
        using SqliteConnection check = Open(DbPath, SqliteOpenMode.ReadOnly);
        Assert.Equal("AgMAAAAH", Scalar(check, "SELECT value FROM prefs WHERE key = 'charactersBought';"));
        Assert.Equal(7710L, Scalar(check, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
        Assert.Equal(500L, Scalar(check, "SELECT value FROM prefs WHERE key = 'bestScore';"));
        Assert.Equal(1L, Scalar(check, "SELECT value FROM prefs WHERE key = 'matchesPlayed';"));
        Assert.False(store.HasKey("vehicleBought"));
        Assert.Single(_log.ErrorLines, l => l.Contains("is locked by another program", StringComparison.Ordinal));
    }

    // ---- fixtures ----

    // A path of exactly that many UTF-8 bytes to a prefs.db, in folders under the system's 255-byte name limit.
    private string PathOfBytes(int bytes)
    {
        string folder = _folder.Path;
        int left = bytes - Encoding.UTF8.GetByteCount(folder) - "/prefs.db".Length;
        while (left > 0)
        {
            int part = Math.Min(200, left - 1);
            if (left - (part + 1) is > 0 and < 2) part--;
            folder = Path.Combine(folder, new string('a', part));
            left -= part + 1;
        }

        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.db");
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(path));
        return path;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static int CountRows(string path)
    {
        using SqliteConnection c = Open(path, SqliteOpenMode.ReadOnly);
        return (int)(long)Scalar(c, "SELECT count(*) FROM prefs;")!;
    }

    // The index of the table leaf page (page type 10) whose cells hold the key.
    private static int LeafPageHolding(byte[] file, string key)
    {
        byte[] needle = Encoding.UTF8.GetBytes(key);
        for (int page = 1; page < file.Length / PageSize; page++)
        {
            Span<byte> bytes = file.AsSpan(page * PageSize, PageSize);
            if (bytes[0] == 10 && bytes.IndexOf(needle) >= 0) return page;
        }

        throw new InvalidOperationException("no leaf page holds " + key);
    }

    // Rows written in one transaction straight into the store's table: quicker than one store write per key.
    private static void FillDirectly(string path, int keys, (string Key, int Value) extra)
    {
        new SqlitePreferenceStore(path).Dispose();
        using SqliteConnection c = Open(path, SqliteOpenMode.ReadWrite);
        using SqliteTransaction tx = c.BeginTransaction();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, 'string', $v);";
        SqliteParameter k = cmd.Parameters.Add("$k", SqliteType.Text);
        SqliteParameter v = cmd.Parameters.Add("$v", SqliteType.Text);
        for (int i = 0; i < keys; i++)
        {
            k.Value = "k" + i.ToString("D5");
            v.Value = new string((char)('a' + (i % 26)), 500);
            cmd.ExecuteNonQuery();
        }

        using SqliteCommand one = c.CreateCommand();
        one.Transaction = tx;
        one.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, 'int', $v);";
        one.Parameters.AddWithValue("$k", extra.Key);
        one.Parameters.AddWithValue("$v", extra.Value);
        one.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>
    /// Makes a folder (and a file in it) read-only for this process: chmod for a normal user, the immutable attribute
    /// for root (whom permissions do not stop). Skips the test where neither works.
    /// </summary>
    private sealed class ReadOnlyFolder : IDisposable
    {
        private readonly string[] _paths;
        private readonly bool _root;

        public ReadOnlyFolder(string folder, string? file)
        {
            if (OperatingSystem.IsWindows()) throw new SkipException("read-only folders are set up with chmod or chattr");
            _paths = file is null ? [folder] : [file, folder];
            _root = Environment.UserName == "root";
            foreach (string path in _paths)
            {
                if (_root)
                {
                    Skip.IfNot(Run("chattr", "+i", path), "chattr +i is not available here");
                }
                else
                {
                    File.SetUnixFileMode(path, Directory.Exists(path)
                        ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                        : UnixFileMode.UserRead);
                }
            }

            Skip.If(CanCreate(folder), "the folder is still writable");
        }

        public void Dispose()
        {
            if (OperatingSystem.IsWindows()) return;
            foreach (string path in _paths)
            {
                if (_root) Run("chattr", "-i", path);
                else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        private static bool CanCreate(string folder)
        {
            try
            {
                File.WriteAllText(Path.Combine(folder, "probe"), "");
                File.Delete(Path.Combine(folder, "probe"));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        private static bool Run(string tool, string flag, string path)
        {
            try
            {
                var start = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add(flag);
                start.ArgumentList.Add(path);
                using Process p = Process.Start(start)!;
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}
