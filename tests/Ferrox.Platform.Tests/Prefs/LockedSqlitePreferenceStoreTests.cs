using Ferrox.Platform;
using Microsoft.Data.Sqlite;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>
/// The store's promises while another program holds the file's write lock for the whole test: every write waits in
/// memory, and reads must still see exactly what a free file would give. On dispose the lock is let go and what
/// waited must land in the file.
/// </summary>
public sealed class LockedSqlitePreferenceStoreTests : PreferenceStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SqlitePreferenceStore _store;
    private readonly SqliteConnection _holder;

    public LockedSqlitePreferenceStoreTests()
    {
        string path = _folder.File("prefs.db");
        _store = new SqlitePreferenceStore(path);
        _holder = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        _holder.Open();
        using SqliteCommand cmd = _holder.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE;";
        cmd.ExecuteNonQuery();
    }

    protected override IPreferenceStore Store => _store;

    public void Dispose()
    {
        _holder.Dispose();
        Assert.True(_store.WaitUntilStored(TimeSpan.FromSeconds(10)), "writes kept in memory were not stored");
        _store.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Closing_the_store_stores_what_waited_once_the_lock_is_let_go()
    {
        string path = _folder.File("prefs.db");
        _store.SetInt("totalCoins", 40);
        Assert.Equal(1, _store.PendingWrites);

        using var release = new Timer(_ => _holder.Dispose(), null, 300, Timeout.Infinite);
        _store.Dispose();

        using var reopened = new SqlitePreferenceStore(path);
        Assert.Equal(40, reopened.GetInt("totalCoins"));
    }
}
