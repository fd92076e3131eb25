/*
 * Checks the class-wide coin wallet against the preference store behind it. The constructor builds
 * a new headless host for each test and Dispose ends it, so a test starts from a first run with
 * nothing stored. Tests move coins with AddCoins and DeductCoins, then compare the stored
 * "totalCoins" with the cached StoreManager.totalCoins, since the two can part when something else
 * writes the key or a write fails. Tests that subscribe to coinsUpdatedEvent take their listener
 * off again in a finally block, even when an assertion throws.
 */
using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>The coin wallet: the store is the authority, the balance stays within 0..2147483647, listeners hear every change.</summary>
public sealed class StoreManagerTests : IDisposable
{
    private readonly HeadlessHost host;

    public StoreManagerTests()
    {
        host = FreshGame.NewHost();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void A_first_run_has_no_coins()
    {
        Assert.Equal(0, StoreManager.GetCoins());
        // Reading the balance must not create the key: the 0 above is a default, not a stored
        // value.
        Assert.False(Prefs.HasKey("totalCoins"));
    }

    [Fact]
    public void A_credit_adds_to_the_stored_balance_not_to_a_stale_cache()
    {
        StoreManager.AddCoins(100, true);
        // Written past the wallet, so its cache still says 100. The next credit must give 500 + 74
        // = 574; working from the cache would give 174.
        Prefs.SetInt("totalCoins", 500);
        StoreManager.AddCoins(74, false);
        Assert.Equal(574, Prefs.GetInt("totalCoins"));
        Assert.Equal(574, StoreManager.totalCoins);
        Assert.Contains("-->> AddCoins 74", host.Log!.ErrorLines);
    }

    /// <summary>
    /// 300 - 500 is held at 0, and a debit of -50 works as a credit: 300 + 50 = 350.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 0)]
    [InlineData(300, 100, 200)]
    [InlineData(300, -50, 350)]
    public void A_debit_never_leaves_the_balance_below_zero(int balance, int debit, int stored)
    {
        StoreManager.AddCoins(balance, false);
        StoreManager.DeductCoins(debit);
        Assert.Equal(stored, Prefs.GetInt("totalCoins"));
        Assert.Equal(stored, StoreManager.GetCoins());
    }

    [Fact]
    public void A_debit_keeps_a_credit_another_game_process_stored_since_the_last_read()
    {
        StoreManager.AddCoins(300, false);
        int heard = 0;
        CoinsUpdateStatus listener = () => heard++;
        StoreManager.coinsUpdatedEvent += listener;
        try
        {
            // The other process was paid 700 after this one last read the balance.
            Prefs.SetInt("totalCoins", 1000);
            // The debit has to read the store again: 1000 - 100 = 900. Starting from the cached
            // 300 would store 200 and lose the other process's 700.
            StoreManager.DeductCoins(100);
        }
        finally
        {
            StoreManager.coinsUpdatedEvent -= listener;
        }

        Assert.Equal(900, Prefs.GetInt("totalCoins"));
        Assert.Equal(900, StoreManager.totalCoins);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_debit_before_anything_was_stored_starts_from_the_cached_balance()
    {
        StoreManager.totalCoins = 300;
        StoreManager.DeductCoins(500);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("totalCoins", -1));
        StoreManager.totalCoins = 300;
        // The debit above stored 0, which would win over the cache; without the key the cached 300
        // counts again.
        Prefs.DeleteKey("totalCoins");
        // Negating int.MinValue does not fit an int, and 300 + 2147483648 lies past the top, so
        // the result is held at int.MaxValue.
        StoreManager.DeductCoins(int.MinValue);
        Assert.Equal(int.MaxValue, Prefs.GetInt("totalCoins", -1));
    }

    [Fact]
    public void Coins_that_cannot_be_stored_are_logged_and_this_run_goes_on_with_the_change()
    {
        var store = new FailingPreferenceStore();
        store.Values.SetInt("totalCoins", 400);
        FreshGame.UseStore(store);
        Assert.Equal(400, StoreManager.GetCoins());
        int heard = 0;
        CoinsUpdateStatus listener = () => heard++;
        StoreManager.coinsUpdatedEvent += listener;
        try
        {
            store.FailWrites = true;
            StoreManager.AddCoins(50, true);
            Assert.Equal(400, StoreManager.totalCoins);
            StoreManager.DeductCoins(150);
            Assert.Equal(250, StoreManager.totalCoins);
        }
        finally
        {
            StoreManager.coinsUpdatedEvent -= listener;
        }

        // Listeners hear both changes although neither reached the store, which still holds 400.
        Assert.Equal(2, heard);
        Assert.Equal(400, store.Values.GetInt("totalCoins"));
        Assert.Equal(2, host.Log!.ErrorLines.Count(l => l.StartsWith("Coins not stored: disk full", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_credit_past_the_top_stays_at_the_top()
    {
        // Plain int addition would wrap to a negative balance here, as only 10 coins of room are
        // left.
        Prefs.SetInt("totalCoins", int.MaxValue - 10);
        StoreManager.AddCoins(1000, false);
        Assert.Equal(int.MaxValue, StoreManager.GetCoins());
    }

    [Fact]
    public void Every_change_notifies_each_listener()
    {
        var seen = new List<int>();
        // Reading the balance inside the callback shows that the new value is in place before
        // listeners are told.
        CoinsUpdateStatus listener = () => seen.Add(StoreManager.GetCoins());
        StoreManager.coinsUpdatedEvent += listener;
        try
        {
            StoreManager.AddCoins(30, true);
            StoreManager.DeductCoins(10);
        }
        finally
        {
            StoreManager.coinsUpdatedEvent -= listener;
        }

        // Brings the balance to 25 after the listener has gone, so 25 must not appear in the list.
        StoreManager.AddCoins(5, true);
        Assert.Equal([30, 20], seen);
    }
}
