/*
 * Checks that a purchase stores the debit and the ownership strings together or not at all. The
 * first tests call TryDebitAndSet on an in-memory and an SQLite store alike, so both must keep the
 * same contract. The later ones make writes fail, first on the store alone and then beneath an
 * open shop page, where coins, selection and panel must stay as they were and the status line must
 * report the failure. SQLite files live in a temporary folder owned by the test instance.
 */
using Ferrox.Platform;
using Ferrox.Tests.Platform.Prefs;
using Microsoft.Data.Sqlite;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// A purchase is one store transaction: the debit and the ownership flags are both stored or neither. Mended: the debit
/// and the flags were two writes, and when the second failed the coins were gone while the tank or skin was not owned
/// at the next launch.
/// </summary>
public sealed class ShopTransactionTests : IDisposable
{
    /// <summary>
    /// These literals must equal the keys the shop writes, or the page test would set its triggers
    /// on a key that no purchase touches.
    /// </summary>
    private const string Coins = "totalCoins";
    private const string Owned = "vehicleBought";

    private readonly TempFolder folder = new();

    /// <summary>
    /// Runs after the test method, whose using declarations have by then closed their stores, so no
    /// database file is still open when the folder goes.
    /// </summary>
    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_debit_covered_by_the_balance_stores_the_new_balance_and_every_string(string kind)
    {
        using Store s = Open(kind);
        s.Prefs.SetInt(Coins, 5000);

        // The third argument is the balance assumed when the key is absent; here 5000 is stored,
        // so the 0 is not used and 2000 remains.
        bool spent = s.Prefs.TryDebitAndSet(Coins, 3000, 0, [(Owned, "A"), ("skinsBought", "B")], out int balance);

        Assert.True(spent);
        Assert.Equal(2000, balance);
        Assert.Equal(2000, s.Prefs.GetInt(Coins));
        Assert.Equal("A", s.Prefs.GetString(Owned));
        Assert.Equal("B", s.Prefs.GetString("skinsBought"));
    }

    [Theory]
    [InlineData("memory", 2999, true)]
    [InlineData("sqlite", 2999, true)]
    [InlineData("memory", 0, false)]
    [InlineData("sqlite", 0, false)]
    public void A_debit_above_the_balance_stores_nothing(string kind, int coins, bool keyStored)
    {
        using Store s = Open(kind);
        // Without this write the key is absent, and the refusal must work from the default balance
        // passed below.
        if (keyStored) s.Prefs.SetInt(Coins, coins);
        s.Prefs.SetString(Owned, "before");

        bool spent = s.Prefs.TryDebitAndSet(Coins, 3000, coins, [(Owned, "after")], out int balance);

        Assert.False(spent);
        Assert.Equal(coins, balance);
        // A refused debit must not create the coin key either, so an absent key stays absent.
        Assert.Equal(keyStored, s.Prefs.HasKey(Coins));
        Assert.Equal(coins, s.Prefs.GetInt(Coins, coins));
        Assert.Equal("before", s.Prefs.GetString(Owned));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_negative_amount_is_refused(string kind)
    {
        using Store s = Open(kind);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Prefs.TryDebitAndSet(Coins, -1, 0, [], out _));
        Assert.False(s.Prefs.HasKey(Coins));
    }

    [Fact]
    public void When_the_flags_cannot_be_written_the_debit_is_rolled_back_too()
    {
        using var store = new SqlitePreferenceStore(folder.File("prefs.db"));
        store.SetInt(Coins, 5000);
        // Only the ownership key is made to fail, so the debit by itself could be written; finding
        // 5000 afterwards shows that it was undone.
        FailWritesOf(folder.File("prefs.db"), Owned);

        Assert.Throws<PreferenceStoreException>(() => store.TryDebitAndSet(Coins, 3000, 0, [(Owned, "A")], out _));

        Assert.Equal(5000, store.GetInt(Coins));
        Assert.False(store.HasKey(Owned));
    }

    [Fact]
    public void A_tank_purchase_whose_flags_cannot_be_stored_keeps_the_coins_and_says_so_on_the_page()
    {
        using var shop = new ShopWorld();
        using var store = new SqlitePreferenceStore(folder.File("prefs.db"));
        FreshGame.UseStore(store);
        ShopWorld.SetCoins(10_000);
        shop.Open();
        shop.PageTo(1);
        // Must come after the shop has opened, because opening pads short ownership flags and
        // stores them, which the triggers would block.
        FailWritesOf(folder.File("prefs.db"), Owned);

        shop.Press("TankPrice");

        Assert.Equal(10_000, StoreManager.GetCoins());
        // Read from the store as well as through StoreManager, so the balance is checked where it
        // is persisted.
        Assert.Equal(10_000, store.GetInt(Coins));
        Assert.False(StoreManager.LoadFlagArray(Owned)[1]);
        Assert.False(shop.Shop.IsOwned(1));
        Assert.Equal(0, UpgradeHandler.selectedUpgrade);
        Assert.True(shop.TankPanel.activeSelf);
        Assert.Equal(UpgradeHandler.PurchaseFailedText, shop.Status.text);
        // Using declarations end in reverse order, so the SQLite store closes before the shop
        // world does; the swap leaves the world a usable store while it shuts down.
        FreshGame.UseStore(new InMemoryPreferenceStore());
    }

    [Fact]
    public void A_skin_purchase_on_a_store_that_cannot_write_keeps_the_coins_and_the_skin_unowned()
    {
        using var shop = new ShopWorld();
        var failing = new FailingPreferenceStore();
        FreshGame.UseStore(failing);
        ShopWorld.SetCoins(10_000);
        shop.Open();
        shop.PressSkin(1);
        // Switched on only now, since setting the coins and opening the shop need working writes.
        failing.FailWrites = true;

        shop.Press("SkinPrice");

        Assert.Equal(10_000, StoreManager.GetCoins());
        Assert.False(shop.Shop.IsSkinOwned(1));
        Assert.Equal(0, UpgradeHandler.selectedType);
        Assert.True(shop.SkinPanel.activeSelf);
        Assert.Equal(UpgradeHandler.PurchaseFailedText, shop.Status.text);
    }

    // Every later write of the key fails inside the store, as a full disk would: a second connection adds triggers.
    private static void FailWritesOf(string path, string key)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep it open and could block deleting the folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        // A trigger takes no parameters; the key is one of this file's constants.
        cmd.CommandText =
            $"CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'disk full'); END;" +
            $"CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
        // Triggers are kept in the database file, so they also act on the store's own connection.
        // Insert and update each need one, as the key may be new or already present.
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A new GUID names each SQLite file, so no test starts with keys left by another.
    /// </summary>
    private Store Open(string kind) => kind == "sqlite"
        ? new Store(new SqlitePreferenceStore(folder.File(Guid.NewGuid().ToString("N") + ".db")))
        : new Store(new InMemoryPreferenceStore());

    private sealed record Store(IPreferenceStore Prefs) : IDisposable
    {
        /// <summary>
        /// The cast closes a store that is disposable and does nothing for one that is not.
        /// </summary>
        public void Dispose() => (Prefs as IDisposable)?.Dispose();
    }
}
