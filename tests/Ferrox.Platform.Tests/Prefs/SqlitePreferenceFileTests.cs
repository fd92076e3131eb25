/*
 * Exercises the SQLite preference store against real files in a temporary folder: values read back
 * after reopening, two stores sharing one file, and recovery when the file is damaged or its
 * folder cannot be made. The SQLite stores are closed inside the tests, by a using or an explicit
 * Dispose, before the fixture's own Dispose runs. The recovery tests take their evidence from two
 * places: the files left in the folder and the lines caught by the log sink. That sink and the
 * damaged-file clock are process-wide, so the class runs in the ProcessWide collection.
 */
using System.Text;
using System.Text.RegularExpressions;
using Ferrox.Platform;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Storage;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>The SQLite store as a file: persistence, sharing, damage and an unusable folder.</summary>
[Collection(ProcessWide.Name)]
public sealed class SqlitePreferenceFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _log = new();

    /// <summary>
    /// The sink joins a process-wide list, so Dispose has to take it off again or it would go on
    /// collecting lines from later tests.
    /// </summary>
    public SqlitePreferenceFileTests() => Log.AddSink(_log);

    private string DbPath => _folder.File("prefs.db");

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    [Fact]
    public void Values_and_their_kinds_survive_closing_and_reopening()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetInt("totalCoins", 1300);
            store.SetString("_ProfileName", "Ñandú 🙂");
            store.SetString("bestScore", "oops");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        // Closing the last connection folds the write-ahead log back into the file.
        Assert.False(File.Exists(DbPath + "-wal"));

        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal(1300, reopened.GetInt("totalCoins"));
        Assert.Equal("Ñandú 🙂", reopened.GetString("_ProfileName"));
        // The key holds the text "oops", so an integer read falls back to 0 instead of failing;
        // the log check below shows that this mismatch is not reported as an error.
        Assert.Equal(0, reopened.GetInt("bestScore"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(_log.ErrorLines);
    }

    [Fact]
    public void Every_write_is_visible_at_once_to_another_store_on_the_same_file()
    {
        using var first = new SqlitePreferenceStore(DbPath);
        using var second = new SqlitePreferenceStore(DbPath);

        first.SetInt("totalCoins", 100);
        Assert.Equal(100, second.GetInt("totalCoins"));

        // AddInt must add to the number in the file, since a value remembered by either store
        // would miss the other's write: 100 + 50 = 150 through the second store, then 150 + 25 =
        // 175 through the first.
        second.AddInt("totalCoins", 50);
        Assert.Equal(150, first.GetInt("totalCoins"));
        Assert.Equal(175, first.AddInt("totalCoins", 25));
    }

    public static TheoryData<string, byte[], bool> DamagedContents => new()
    {
        { "text that is not a database", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database ", 400))), true },
        { "a database header over garbage pages", ValidHeaderThenGarbage(), true },
        { "an empty file is an empty database", [], false },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_set_aside_and_a_fresh_store_made(string label, byte[] content, bool damaged)
    {
        File.WriteAllBytes(DbPath, content);
        // Four arbitrary bytes are enough: the later check asks only whether a -wal file moved
        // along with its database.
        if (damaged) File.WriteAllBytes(DbPath + "-wal", [1, 2, 3, 4]);

        using var store = new SqlitePreferenceStore(DbPath);
        store.SetInt("totalCoins", 42);
        Assert.Equal(42, store.GetInt("totalCoins"));

        string[] setAside = SetAsideDatabases();
        // Only lines that name this test's own path count, so an unrelated error cannot upset the
        // exact counts below.
        string[] logLines = _log.ErrorLines.Where(l => l.Contains(DbPath, StringComparison.Ordinal)).ToArray();
        if (!damaged)
        {
            Assert.True(setAside.Length == 0, label);
            Assert.Empty(logLines);
            return;
        }

        string moved = Assert.Single(setAside);
        Assert.Matches(new Regex(@"prefs\.db\.damaged-\d{8}T\d{6}Z$"), moved);
        // The bytes must come through unchanged, so nothing may repair or truncate the file before
        // it is moved.
        Assert.Equal(content, File.ReadAllBytes(moved));
        Assert.True(File.Exists(moved + "-wal"), "the -wal beside it moves with the same stamp, named as SQLite pairs it");
        string line = Assert.Single(logLines);
        Assert.Contains(Path.GetFileName(moved), line, StringComparison.Ordinal);
    }

    [Fact]
    public void Set_aside_files_carry_the_UTC_stamp_and_never_overwrite_an_earlier_one()
    {
        // The clock is a static hook shared by the whole process, so the old one is kept and put
        // back in the finally block even when opening a store throws.
        Func<DateTime> clock = DamagedFiles.UtcNow;
        // Frozen, so both rounds ask for the same stamp; the second finds that name taken and has
        // to add the suffix -1.
        DamagedFiles.UtcNow = () => new DateTime(2026, 12, 22, 21, 15, 0, DateTimeKind.Utc);
        try
        {
            for (int i = 0; i < 2; i++)
            {
                // Overwrites the fresh database left by the round before, whose store was disposed
                // at the end of the loop body. The round number in the text shows later which
                // content went to which name.
                File.WriteAllText(DbPath, "garbage number " + i + new string('x', 2000));
                using var store = new SqlitePreferenceStore(DbPath);
            }
        }
        finally
        {
            DamagedFiles.UtcNow = clock;
        }

        Assert.StartsWith("garbage number 0", File.ReadAllText(DbPath + ".damaged-20261222T211500Z"), StringComparison.Ordinal);
        Assert.StartsWith("garbage number 1", File.ReadAllText(DbPath + ".damaged-20261222T211500Z-1"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_damaged_while_the_game_runs_is_set_aside_at_the_first_failing_read()
    {
        // Bigger than SQLite's page cache, so the first key's page is read from disk again after the damage.
        FillDirectly(DbPath, keys: 16000);
        using var store = new SqlitePreferenceStore(DbPath);
        byte[] bytes = File.ReadAllBytes(DbPath);
        var rng = new Random(11);
        // The first 100 bytes are SQLite's file header and stay intact, so the damage lies in the
        // pages. The fixed seed makes the same garbage on each run.
        for (int i = 100; i < bytes.Length; i++) bytes[i] = (byte)rng.Next(256);
        // This rewrites the existing file in place, so the connection already open on it meets the
        // garbage.
        File.WriteAllBytes(DbPath, bytes);

        // The key did hold a value, so getting the default back shows that the failed read was
        // absorbed and answered as a missing key, not thrown to the caller.
        Assert.Equal("absent", store.GetString("k00000", "absent"));

        Assert.Single(SetAsideDatabases());
        Assert.Single(_log.ErrorLines, l => l.Contains(DbPath + " was damaged", StringComparison.Ordinal));
        store.SetInt("totalCoins", 9);
        Assert.Equal(9, store.GetInt("totalCoins"));
        Assert.False(store.HasKey("k00001"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_falls_back_to_a_store_in_memory()
    {
        // A regular file where the folder should be: no one, root included, can create the folder.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "ferrox", "prefs.db");

        IPreferenceStore store = SqlitePreferenceStore.OpenOrInMemory(path);

        Assert.IsType<InMemoryPreferenceStore>(store);
        store.SetInt("totalCoins", 5);
        Assert.Equal(5, store.GetInt("totalCoins"));
        Assert.Single(_log.ErrorLines, l => l.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void A_disposed_store_refuses_further_use()
    {
        var store = new SqlitePreferenceStore(DbPath);
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("totalCoins", 1));
    }

    // The set-aside databases, without the -wal and -shm beside them.
    private string[] SetAsideDatabases() =>
        Directory.GetFiles(_folder.Path, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal)
            && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-journal", StringComparison.Ordinal)).ToArray();

    // Rows written in one transaction straight into the store's table: quicker than one store write per key.
    private static void FillDirectly(string path, int keys)
    {
        // Opening and closing a store once creates the prefs table that the insert below needs.
        new SqlitePreferenceStore(path).Dispose();
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep its handle open.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        // The provider refuses to run a command that does not carry the connection's pending
        // transaction.
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, 'string', $v);";
        var k = cmd.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
        var v = cmd.Parameters.Add("$v", Microsoft.Data.Sqlite.SqliteType.Text);
        for (int i = 0; i < keys; i++)
        {
            // Zero-padded to five digits, k00000 to k15999; with 500 letters each that is about 8
            // MB of values.
            k.Value = "k" + i.ToString("D5");
            v.Value = new string((char)('a' + (i % 26)), 500);
            cmd.ExecuteNonQuery();
        }

        // Disposing an uncommitted transaction rolls it back, which would leave the table empty.
        tx.Commit();
    }

    // A real database with a key in it, then everything after the 100-byte header overwritten.
    private static byte[] ValidHeaderThenGarbage()
    {
        using var folder = new TempFolder();
        string path = folder.File("good.db");
        using (var store = new SqlitePreferenceStore(path))
        {
            // Some 20 kB of values, so there are several pages after the header to overwrite.
            for (int i = 0; i < 200; i++) store.SetString("key" + i, new string('v', 100));
        }

        // Read only after the store is closed, when the main file is complete without its
        // write-ahead log.
        byte[] bytes = File.ReadAllBytes(path);
        var rng = new Random(7);
        for (int i = 100; i < bytes.Length; i++) bytes[i] = (byte)rng.Next(256);
        return bytes;
    }
}
