using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Services;

/// <summary>
/// The player's coins in one game, held by its services' class-wide values (<see cref="ServiceValues"/>): the coin
/// balance (stored under "totalCoins", with its cache and the listeners told of every change) and the collected-coin
/// counter of the matches. Every credit, debit and purchase goes through here; the class-wide names of the wallet
/// (<see cref="StoreManager.totalCoins"/>, <see cref="StoreManager.AddCoins"/>, <see cref="Player._coins"/>,
/// <see cref="Player.coinsEarned"/>, …) forward to the current game's. The store is reached through the player's
/// records (<see cref="PlayerRecords"/>), the one owner of every stored record of the player; the engine's store, so a
/// replay's engine has its own wallet and its own store. Balances stay within 0..2147483647. Called from the main thread.
/// </summary>
public sealed class Wallet
{
    /// <summary>The wallet of the engine current in this flow of execution; throws when there is none.</summary>
    public static Wallet Current => ServiceValues.Current.Wallet;

    /// <summary>Keys of the records kept beside the coins (see <see cref="PlayerRecords"/>).</summary>
    public const string BestScoreKey = PlayerRecords.BestScoreKey;
    public const string CoinsEarnedKey = PlayerRecords.CoinsEarnedKey;
    public const string LastScoreKey = PlayerRecords.LastScoreKey;

    /// <summary>Cache of the stored balance; 0 at process start. Every read of the balance refreshes it from the store.</summary>
    public int TotalCoins;

    /// <summary>Listeners told after every change of the balance.</summary>
    public CoinsUpdateStatus? CoinsUpdated;

    /// <summary>Coins picked up in the arena since the game started (5 a coin); never paid out.</summary>
    public int Coins;

    /// <summary>The stored balance (the cached one while the key has never been written).</summary>
    public int GetCoins()
    {
        TotalCoins = PlayerRecords.Current.Balance(TotalCoins);
        return TotalCoins;
    }

    /// <summary>
    /// Credits <paramref name="coins"/> to the stored balance, re-read first, in one store transaction (a credit a
    /// second game process stored meanwhile is kept); a balance past the top stays at 2147483647.
    /// </summary>
    public void Credit(int coins)
    {
        try
        {
            TotalCoins = PlayerRecords.Current.AddToBalance(coins, GetCoins());
        }
        catch (PreferenceStoreException e)
        {
            // The credit could not be stored; the cache keeps the last known balance and play goes on.
            Log.Error("Coins not stored: " + e.Message);
        }

        CoinsUpdated?.Invoke();
        // A replay's credits go to its own in-memory store, never the wallet: its log lines say whose they are.
        Log.Error((InReplay ? "Replay: " : "") + "-->> AddCoins " + coins);
    }

    /// <summary>
    /// Debits <paramref name="coins"/> from the stored balance (the cached one while the key has never been written),
    /// never below 0; callers check the balance with <see cref="GetCoins"/> first. A negative amount credits.
    /// </summary>
    public void Debit(int coins)
    {
        // -int.MinValue does not exist; int.MaxValue lands on the same clamped balance.
        int delta = coins == int.MinValue ? int.MaxValue : -coins;
        try
        {
            // Subtracted in the store's own transaction, not from the cache: a credit another game process stored
            // since this one last read the balance is kept.
            TotalCoins = PlayerRecords.Current.AddToBalance(delta, TotalCoins);
        }
        catch (PreferenceStoreException e)
        {
            // Not stored: the purchase has been made, so this run shows the debited balance.
            TotalCoins = (int)Math.Clamp((long)TotalCoins + delta, 0L, int.MaxValue);
            Log.Error("Coins not stored: " + e.Message);
        }

        Log.Info("Coins spent " + coins);
        CoinsUpdated?.Invoke();
    }

    /// <summary>
    /// A purchase: debits <paramref name="price"/> and stores <paramref name="flags"/> as the packed flag array under
    /// <paramref name="key"/> in one store transaction. False, with nothing changed, when the stored balance is
    /// below the price or the store could not write (a line on the error channel). Listeners hear of a purchase made.
    /// </summary>
    public bool TryPurchase(int price, string key, bool[] flags)
    {
        bool bought;
        int balance;
        try
        {
            bought = PlayerRecords.Current.TryBuy(price, TotalCoins, key, flags, out balance);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Purchase not stored: " + e.Message);
            return false;
        }

        TotalCoins = balance;
        if (bought)
        {
            // With the credits' "-->> AddCoins" lines, the log tells every change of the balance.
            Log.Info("Coins spent " + price);
            CoinsUpdated?.Invoke();
        }

        return bought;
    }

    // The current engine plays a recording (a replay's input feed): nothing it credits is real.
    private static bool InReplay => Engine.HasCurrent && Engine.Current.InputFeed is IPlaybackFeed { PlaysRecording: true };

    /// <summary>The collected-coin counter; a value above the stored record is stored as the new record at once.</summary>
    public int CoinsEarned
    {
        get => Coins;
        set
        {
            Coins = value;
            PlayerRecords.Current.OfferCoinsEarned(value);
        }
    }
}
