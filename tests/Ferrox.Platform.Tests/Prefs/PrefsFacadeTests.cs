/*
 * Checks that the static preferences facade passes its calls to whichever store is assigned to it,
 * by writing through the facade and reading back from the SQLite store directly.
 */
using Ferrox.Platform;
using PrefsFacade = Ferrox.Platform.Prefs;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>
/// The store is process-wide state, so tests sharing this collection must not run in parallel.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PrefsFacadeTests
{
    [Fact]
    public void The_facade_reads_and_writes_the_store_the_host_set()
    {
        IPreferenceStore before = PrefsFacade.Store;
        using var folder = new TempFolder();
        using var sqlite = new SqlitePreferenceStore(folder.File("prefs.db"));
        try
        {
            PrefsFacade.Store = sqlite;
            PrefsFacade.SetInt("totalCoins", 10);
            PrefsFacade.SetString("_ProfileName", "Ace");
            Assert.Equal(35, PrefsFacade.AddInt("totalCoins", 25));
            // 35 - 100 would be -65, but the bounds hold the total at 0.
            Assert.Equal(0, PrefsFacade.AddInt("totalCoins", -100, 0, 0, int.MaxValue));
            Assert.Equal(60, PrefsFacade.SetIntMax("bestScore", 60));
            Assert.Equal(60, PrefsFacade.SetIntMax("bestScore", 40));
            Assert.Equal(60, sqlite.GetInt("bestScore"));

            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, sqlite.GetInt("totalCoins", -1));
            Assert.Equal("Ace", sqlite.GetString("_ProfileName"));
            Assert.True(PrefsFacade.HasKey("_ProfileName"));
            PrefsFacade.DeleteKey("_ProfileName");
            Assert.Equal("Name", PrefsFacade.GetString("_ProfileName", "Name"));
            Assert.Equal(0, PrefsFacade.GetInt("totalCoins", -1));
        }
        finally
        {
            // Runs before the using declarations dispose the database and then its folder, so the
            // facade is never left on a closed store.
            PrefsFacade.Store = before;
        }
    }
}
