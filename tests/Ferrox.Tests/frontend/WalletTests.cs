/*
 * Checks the wallet and the player's records by counting the writes that reach the store, not only
 * the final values. Each test starts with 300 coins put straight into a CountingPreferenceStore,
 * the write counts cleared and a listener that counts coin events in told. Coins are then moved
 * through the class-wide names (StoreManager, Player), and the results are read back from the
 * store and from the objects of the current engine. Those names follow whichever engine is
 * current, which the last test uses to keep two games apart.
 */
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Services;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The wallet of one game: every credit, debit and purchase goes through it and reaches the store once, the class-wide
/// names read and write its values, a refused purchase changes nothing, and a second engine (a replay's) has a wallet
/// of its own.
/// </summary>
public sealed class WalletTests : IDisposable
{
    private readonly CountingPreferenceStore store = new();
    private readonly HeadlessHost host;
    private int told;

    public WalletTests()
    {
        host = FreshGame.NewHost(store: store);
        store.SetInt(GameEnums.totalCoins, 300);
        // Drops the write made by the seeding above, so that the counts in the tests cover only
        // what the wallet itself stores.
        store.ForgetWrites();
        // Subscribed once the host exists, because the listener belongs to that game's wallet: a
        // credit in a second engine leaves told at 0.
        StoreManager.coinsUpdatedEvent += () => told++;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("death payout", 340)]
    [InlineData("debit", 260)]
    [InlineData("purchase", 260)]
    public void A_credit_a_debit_and_a_purchase_each_reach_the_store_once_and_tell_the_listeners_once(string movement, int balance)
    {
        switch (movement)
        {
            case "death payout": StoreManager.AddCoins(40, false); break;
            case "debit": StoreManager.DeductCoins(40); break;
            default: Assert.True(StoreManager.TryPurchase(40, GameEnums.charactersBought, [true, true])); break;
        }

        Assert.Equal(1, store.WritesOf(GameEnums.totalCoins));
        Assert.Equal(balance, store.GetInt(GameEnums.totalCoins));
        Assert.Equal(1, told);
        Wallet wallet = Wallet.Current;
        // The class-wide field, the wallet object and the read through GetCoins must agree, so
        // none of them may keep a separate copy that falls behind.
        Assert.Equal((balance, balance, balance), (StoreManager.totalCoins, wallet.TotalCoins, StoreManager.GetCoins()));
        // The bought flags are written by a purchase alone; a plain credit or debit must leave
        // that key untouched.
        Assert.Equal(movement == "purchase" ? 1 : 0, store.WritesOf(GameEnums.charactersBought));
    }

    [Fact]
    public void A_purchase_the_balance_does_not_cover_changes_nothing()
    {
        string before = StoreManager.PackFlagArray([true, false]);
        store.SetString(GameEnums.charactersBought, before);
        store.ForgetWrites();

        // One coin more than the 300 held, the smallest price that has to be refused.
        Assert.False(StoreManager.TryPurchase(301, GameEnums.charactersBought, [true, true]));

        // Write counts cannot be negative, so a sum of 0 means that neither key was written.
        Assert.Equal(0, store.WritesOf(GameEnums.totalCoins) + store.WritesOf(GameEnums.charactersBought));
        Assert.Equal(300, store.GetInt(GameEnums.totalCoins));
        Assert.Equal(before, store.GetString(GameEnums.charactersBought));
        Assert.Equal(0, told);
        Assert.Equal(300, StoreManager.GetCoins());
    }

    [Fact]
    public void The_collected_coins_are_the_wallet_s_and_each_record_is_stored_once()
    {
        Wallet wallet = Wallet.Current;
        PlayerRecords records = PlayerRecords.Current;
        Player.coinsEarned = 45; // below the absent record of 50: not stored
        // Reads 45 back and sets 55, which passes 50 and causes the single write.
        Player.coinsEarned += 10;
        Assert.Equal((55, 55), (Player._coins, wallet.Coins));
        Assert.Equal(1, store.WritesOf(Wallet.CoinsEarnedKey));
        Assert.Equal(55, store.GetInt(Wallet.CoinsEarnedKey));

        records.OfferScore(30);
        // Lower than the 30 just kept, so it causes no second write.
        records.OfferScore(20);
        Assert.Equal(1, store.WritesOf(Wallet.BestScoreKey));
        Assert.Equal(30, records.BestScore);
        // The coins picked up are never paid out.
        Assert.Equal(300, StoreManager.GetCoins());
    }

    [Fact]
    public void The_last_score_and_the_nickname_are_kept_under_their_old_keys()
    {
        PlayerRecords records = PlayerRecords.Current;
        // With no name stored, the caller's own fallback comes back; once "Ada" is kept, the
        // fallback is ignored.
        Assert.Equal(("Player", "Name"), (records.Name("Player"), records.Name("Name")));
        KeptChoices.KeepLastScore(120);
        // Repeating the same score must not write again, so the count below stays at 1.
        KeptChoices.KeepLastScore(120);
        records.KeepName("Ada");
        Assert.Equal(1, store.WritesOf("lastScore"));
        Assert.Equal((120, 120), (store.GetInt("lastScore"), records.LastScore));
        Assert.Equal(("Ada", "Ada"), (store.GetString("_ProfileName"), records.Name("Player")));
        store.SetInt("lastScore", -5); // damaged
        Assert.Equal(0, records.LastScore);
    }

    [Fact]
    public void A_second_engine_has_its_own_wallet_and_its_credits_reach_only_its_own_store()
    {
        // Kept now because creating the second host makes its engine the current one.
        Engine game = host.Engine;
        Wallet gameWallet = Wallet.Current;
        var otherStore = new CountingPreferenceStore();
        using HeadlessHost other = FreshGame.NewHost(store: otherStore);
        Assert.NotSame(gameWallet, Wallet.Current);

        StoreManager.AddCoins(70, false);
        Player._coins = 5;
        // The second store starts empty, so the balance is 0 + 70, not 300 + 70.
        Assert.Equal(70, StoreManager.totalCoins);

        // Points the class-wide names back at the first game, whose wallet, listener and store
        // must show no trace of the 70 coins.
        game.MakeCurrent();
        Assert.Same(gameWallet, Wallet.Current);
        Assert.Equal(0, told);
        Assert.Equal(0, store.WritesOf(GameEnums.totalCoins));
        Assert.Equal(300, StoreManager.GetCoins());
        Assert.Equal(0, Player._coins);
        Assert.Equal(1, otherStore.WritesOf(GameEnums.totalCoins));
    }
}
