using Ferrox.Platform;
using Ferrox.Platform.UI;
using Microsoft.Data.Sqlite;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// A preference file another program holds locked when the game starts: the game starts on defaults, and once the file
/// opens the menu pages show the stored coins and name (on the main page at once; after a match once it ends).
/// </summary>
public sealed class StoreArrivalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ferrox-arrival-").FullName;

    private string DbPath => Path.Combine(_folder, "prefs.db");

    [Fact]
    public void The_main_page_shows_the_stored_coins_and_name_once_the_locked_file_opens()
    {
        Seed();
        SqliteConnection holder = HoldExclusive();
        using var store = Assert.IsType<SqlitePreferenceStore>(SqlitePreferenceStore.OpenOrInMemory(DbPath));
        using var world = new FrontEndWorld(store: store);
        Assert.True(store.IsAwaitingFile);
        Assert.Equal("0", Balance(world));

        world.Host.Step(60);
        Assert.Equal("0", Balance(world));
        holder.Dispose();
        Assert.True(SpinWait.SpinUntil(() => !store.IsAwaitingFile, TimeSpan.FromSeconds(20)), "the file did not open");
        // The tick that sees it asks for the reload; the next builds the pages again from the stored values.
        world.Host.Step(3);
        Assert.Equal("1234", Balance(world));
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        Assert.Equal("Dunya", world.Ui.playerNameTxt!.text);
        Assert.Contains(world.Info, l => l.Contains("The stored preferences are open now", StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_running_when_the_file_opens_is_not_cut_short_and_pays_into_the_stored_wallet()
    {
        Seed();
        SqliteConnection holder = HoldExclusive();
        using var store = Assert.IsType<SqlitePreferenceStore>(SqlitePreferenceStore.OpenOrInMemory(DbPath));
        using var world = new FrontEndWorld(store: store);
        world.Press("MainPage/ClassicArena");
        Assert.True(world.WaitForMatch());

        holder.Dispose();
        Assert.True(SpinWait.SpinUntil(() => !store.IsAwaitingFile, TimeSpan.FromSeconds(20)), "the file did not open");
        world.Host.Step(120);
        Assert.True(world.InMatch, "the match was ended when the file opened");

        world.LoseMatch(score: 40);
        world.RetryAndReload();
        world.Host.Step();
        Assert.Equal("1314", Balance(world));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static string Balance(FrontEndWorld world) => world.Object("UIHandler/Canvas/MainPage/Wallet/Balance").GetComponent<Label>()!.text;

    private void Seed()
    {
        using var setup = new SqlitePreferenceStore(DbPath);
        setup.SetInt(GameEnums.totalCoins, 1234);
        setup.SetString(GameEnums.ProfileName, "Dunya");
    }

    // Another connection in exclusive locking mode, as another program holding the file would.
    private SqliteConnection HoldExclusive()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        foreach (string sql in new[] { "PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;", "COMMIT;" })
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        return c;
    }
}
