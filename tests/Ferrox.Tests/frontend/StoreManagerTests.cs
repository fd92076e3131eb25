using Ferrox.Platform;

namespace Ferrox.Tests.Frontend;

/// <summary>The coin wallet: the store is the authority, the balance stays within 0..2147483647, listeners hear every change.</summary>
public sealed class StoreManagerTests : IDisposable
{
    private readonly HeadlessHost host;

    public StoreManagerTests()
    {
        FreshGame.Begin();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        FreshGame.ResetClassWide();
    }

    [Fact]
    public void A_first_run_has_no_coins()
    {
        Assert.Equal(0, StoreManager.GetCoins());
        Assert.False(Prefs.HasKey("totalCoins"));
    }

    [Fact]
    public void A_credit_adds_to_the_stored_balance_not_to_a_stale_cache()
    {
        StoreManager.AddCoins(100, true);
        Prefs.SetInt("totalCoins", 500);
        StoreManager.AddCoins(74, false);
        Assert.Equal(574, Prefs.GetInt("totalCoins"));
        Assert.Equal(574, StoreManager.totalCoins);
        Assert.Contains("-->> AddCoins 74", host.Log!.ErrorLines);
    }

    [Theory]
    [InlineData(300, 500, 0)]
    [InlineData(300, 100, 200)]
    [InlineData(300, -50, 350)]
    public void A_debit_is_taken_from_the_cached_balance_and_never_goes_below_zero(int balance, int debit, int stored)
    {
        StoreManager.AddCoins(balance, false);
        StoreManager.DeductCoins(debit);
        Assert.Equal(stored, Prefs.GetInt("totalCoins"));
        Assert.Equal(stored, StoreManager.GetCoins());
    }

    [Fact]
    public void A_credit_past_the_top_stays_at_the_top()
    {
        Prefs.SetInt("totalCoins", int.MaxValue - 10);
        StoreManager.AddCoins(1000, false);
        Assert.Equal(int.MaxValue, StoreManager.GetCoins());
    }

    [Fact]
    public void Every_change_notifies_each_listener()
    {
        var seen = new List<int>();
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

        StoreManager.AddCoins(5, true);
        Assert.Equal([30, 20], seen);
    }
}
