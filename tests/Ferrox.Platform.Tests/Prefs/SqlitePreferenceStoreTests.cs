/*
 * Runs the shared preference store contract against the SQLite store, with a new folder and file
 * for each test, closing the store before the folder.
 */
using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Prefs;

public sealed class SqlitePreferenceStoreTests : PreferenceStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SqlitePreferenceStore _store;

    public SqlitePreferenceStoreTests()
    {
        _store = new SqlitePreferenceStore(_folder.File("prefs.db"));
    }

    protected override IPreferenceStore Store => _store;

    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
