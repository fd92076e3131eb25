using Ferrox.Platform;
using Microsoft.Data.Sqlite;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>Two game processes sharing one preference file, as when the game is started twice.</summary>
public sealed class TwoProcessTests : IDisposable
{
    private const int PerProcess = 500;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Two_processes_adding_to_one_key_lose_no_increment()
    {
        string db = _folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(db)) store.SetInt("totalCoins", 0);

        // Both open the store first, then both start adding at the same moment.
        using ProbeProcess first = await ProbeProcess.StartReady(db, "totalCoins", PerProcess);
        using ProbeProcess second = await ProbeProcess.StartReady(db, "totalCoins", PerProcess);
        await ProbeProcess.Go([first, second]);
        int[] lasts = [await first.LastValue(), await second.LastValue()];

        // The process that finished last saw every increment of both.
        Assert.Equal(2 * PerProcess, lasts.Max());

        // The probes exit without closing the store: what they committed is in the file regardless.
        using var reopened = new SqlitePreferenceStore(db);
        Assert.Equal(2 * PerProcess, reopened.GetInt("totalCoins"));
    }

    // Another program (sqlite3, a backup tool, a second game) opens the file, reads, writes and closes it while the game
    // holds it. Its close looks for other processes' locks before it folds the -wal into the file and deletes it: the
    // game's locks must still be there, or the game goes on writing into a deleted -wal that nobody else reads.
    [SkippableFact]
    public async Task Another_process_opening_and_closing_the_file_ten_times_deletes_nothing_under_the_game_and_loses_no_write()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the game's open files are read from /proc");
        string db = _folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(db)) store.SetInt("totalCoins", 0);
        using ProbeProcess game = await ProbeProcess.StartServing(db);
        Assert.Equal(0, await game.Ask("get totalCoins"));

        for (int i = 1; i <= 10; i++)
        {
            Assert.Equal(10 * i, await game.Ask("add totalCoins 10"));
            AssertTheGameStillHoldsItsLock(db);
            using (SqliteConnection other = OpenOther(db))
            {
                Assert.Equal(10L * i, Scalar(other, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
                Scalar(other, "INSERT INTO prefs(key, kind, value) VALUES('outside', 'int', " + i + ") " +
                              "ON CONFLICT(key) DO UPDATE SET value = excluded.value;");
            }

            Assert.Equal(i, await game.Ask("get outside"));
            Assert.True(File.Exists(db + "-wal"), "the -wal was deleted after the other program's close " + i);
            Assert.Empty(DeletedFilesOpen(game.Id, db));
        }

        Assert.Equal(110, await game.Ask("add totalCoins 10"));
        game.KillNow();

        using SqliteConnection fresh = OpenOther(db);
        Assert.Equal(110L, Scalar(fresh, "SELECT value FROM prefs WHERE key = 'totalCoins';"));
        Assert.Equal(10L, Scalar(fresh, "SELECT value FROM prefs WHERE key = 'outside';"));
    }

    // While a connection in WAL mode is open it keeps a shared lock on the file, which keeps any other process from
    // taking the file for itself (an exclusive locking mode), checkpointing it away or deleting the -wal on its close.
    private static void AssertTheGameStillHoldsItsLock(string db)
    {
        using SqliteConnection probe = OpenOther(db);
        Scalar(probe, "PRAGMA locking_mode=EXCLUSIVE;");
        int rc = SQLitePCL.raw.sqlite3_exec(probe.Handle, "BEGIN EXCLUSIVE;");
        SQLitePCL.raw.sqlite3_exec(probe.Handle, "ROLLBACK;");
        Assert.True(rc == SQLitePCL.raw.SQLITE_BUSY, "another process could take the file for itself (result " + rc + ")");
    }

    private static SqliteConnection OpenOther(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, DefaultTimeout = 5 }.ToString());
        c.Open();
        return c;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // The store's files the process keeps open that were deleted meanwhile ("/…/prefs.db-wal (deleted)").
    private static List<string> DeletedFilesOpen(int pid, string db)
    {
        var deleted = new List<string>();
        foreach (string fd in Directory.GetFiles("/proc/" + pid + "/fd"))
        {
            string? target = new FileInfo(fd).LinkTarget;
            if (target is not null && target.StartsWith(db, StringComparison.Ordinal) && target.EndsWith(" (deleted)", StringComparison.Ordinal))
            {
                deleted.Add(target);
            }
        }

        return deleted;
    }
}
