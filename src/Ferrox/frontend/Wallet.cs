using Ferrox.Platform;
using Ferrox.Platform.Logging;

namespace Ferrox.Frontend;

/// <summary>
/// The player's coins and stored records of one game, held by its front end's class-wide values (<see cref="FrontendValues"/>): the coin balance (stored
/// under "totalCoins", with its cache and the listeners told of every change), the collected-coin counter of the
/// matches and its record "coinsEarned", the best score "bestScore", the last death's score "lastScore" and the
/// nickname "_ProfileName". Every credit, debit, purchase and record goes
/// through here; the class-wide names of the wallet (<see cref="StoreManager.totalCoins"/>,
/// <see cref="StoreManager.AddCoins"/>, <see cref="Player._coins"/>, <see cref="Player.coinsEarned"/>, …) forward to
/// the current game's. The store is the engine's (<see cref="Prefs.Active"/>): a replay's engine has its own state,
/// so its own wallet and its own store. Balances stay within 0..2147483647. Called from the main thread.
/// </summary>
public sealed class Wallet
{
    /// <summary>The wallet of the engine current in this flow of execution; throws when there is none.</summary>
    public static Wallet Current => FrontendValues.Current.Wallet;

    /// <summary>Key of the best score ever reached (absent: 0).</summary>
    public const string BestScoreKey = "bestScore";

    /// <summary>Key of the highest value of the collected-coin counter (absent: 50, for the comparison only).</summary>
    public const string CoinsEarnedKey = "coinsEarned";

    /// <summary>Key of the score of the player's last death (absent: 0).</summary>
    public const string LastScoreKey = "lastScore";

    private const int CoinsEarnedAbsent = 50;

    /// <summary>Cache of the stored balance; 0 at process start. Every read of the balance refreshes it from the store.</summary>
    public int TotalCoins;

    /// <summary>Listeners told after every change of the balance.</summary>
    public CoinsUpdateStatus? CoinsUpdated;

    /// <summary>Coins picked up in the arena since the game started (5 a coin); never paid out.</summary>
    public int Coins;

    /// <summary>The stored balance (the cached one while the key has never been written).</summary>
    public int GetCoins()
    {
        TotalCoins = Prefs.GetInt(GameEnums.totalCoins, TotalCoins);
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
            TotalCoins = Prefs.AddInt(GameEnums.totalCoins, coins, GetCoins(), 0, int.MaxValue);
        }
        catch (PreferenceStoreException e)
        {
            // The credit could not be stored; the cache keeps the last known balance and play goes on.
            Log.Error("Coins not stored: " + e.Message);
        }

        CoinsUpdated?.Invoke();
        // A replay's credits go to its own in-memory store, never the wallet: its log lines say whose they are.
        Log.Error((MatchHooks.InReplay ? "Replay: " : "") + "-->> AddCoins " + coins);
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
            TotalCoins = Prefs.AddInt(GameEnums.totalCoins, delta, TotalCoins, 0, int.MaxValue);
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
    /// A purchase: debits <paramref name="price"/> and stores the packed flag array <paramref name="packedFlags"/>
    /// under <paramref name="key"/> in one store transaction. False, with nothing changed, when the stored balance is
    /// below the price or the store could not write (a line on the error channel). Listeners hear of a purchase made.
    /// </summary>
    public bool TryPurchase(int price, string key, string packedFlags)
    {
        bool bought;
        int balance;
        try
        {
            bought = Prefs.TryDebitAndSet(GameEnums.totalCoins, price, TotalCoins, [(key, packedFlags)], out balance);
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

    /// <summary>The collected-coin counter; a value above the stored record is stored as the new record at once.</summary>
    public int CoinsEarned
    {
        get => Coins;
        set
        {
            Coins = value;
            if (value > Prefs.GetInt(CoinsEarnedKey, CoinsEarnedAbsent)) KeepRecord(CoinsEarnedKey, value, CoinsEarnedAbsent);
        }
    }

    /// <summary>The best score ever reached (0 before any).</summary>
    public int BestScore => Prefs.GetInt(BestScoreKey, 0);

    /// <summary>Stores <paramref name="score"/> as the best score when it beats the stored one.</summary>
    public void OfferScore(int score)
    {
        if (score > Prefs.GetInt(BestScoreKey, 0)) KeepRecord(BestScoreKey, score, 0);
    }

    /// <summary>The score of the player's last death as stored (0 before any, and for a damaged negative value).</summary>
    public int StoredLastScore => Math.Max(0, Prefs.GetInt(LastScoreKey, 0));

    /// <summary>Stores <paramref name="score"/> as the last death's score (a value already stored is not written again).</summary>
    public void KeepLastScore(int score)
    {
        try
        {
            if (Prefs.GetInt(LastScoreKey, 0) != score) Prefs.SetInt(LastScoreKey, score);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error(LastScoreKey + " not stored: " + e.Message);
        }
    }

    /// <summary>The stored nickname, or <paramref name="absent"/> when none was ever saved (the menu and the tank differ).</summary>
    public string StoredName(string absent) => Prefs.GetString(GameEnums.ProfileName, absent);

    /// <summary>Stores the nickname; a store that cannot write throws <see cref="PreferenceStoreException"/> for the caller to report.</summary>
    public void KeepName(string name) => Prefs.SetString(GameEnums.ProfileName, name);

    // The read before the call only spares a write transaction on every score change that beats nothing. The store
    // compares again inside its own transaction, so a read that failed (and gave the default) or a higher record
    // written by a second game process since is never lowered. A store that cannot be written must not end the
    // match; the record is simply not kept this time.
    private static void KeepRecord(string key, int value, int absentValue)
    {
        try
        {
            Prefs.SetIntMax(key, value, absentValue);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Could not store " + key + ": " + e.Message);
        }
    }
}
