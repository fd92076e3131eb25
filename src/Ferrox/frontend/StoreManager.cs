using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// The coin wallet. The preference store under "totalCoins" is the authority; <see cref="totalCoins"/> is a cache that
/// every read refreshes. The balance stays within 0..2147483647. A credit is one read-add-write transaction in the
/// store, so a second game process crediting at the same time loses nothing.
/// </summary>
public static class StoreManager
{
    /// <summary>Cache of the stored balance; 0 at process start.</summary>
    public static int totalCoins;

    /// <summary>Raised after every change of the balance. Field-like events swap their listener list atomically.</summary>
    public static event CoinsUpdateStatus? coinsUpdatedEvent;

    /// <summary>The stored balance (the cached one while the key has never been written).</summary>
    public static int GetCoins()
    {
        totalCoins = Prefs.GetInt(GameEnums.totalCoins, totalCoins);
        return totalCoins;
    }

    /// <summary>Credits <paramref name="_coins"/>; <paramref name="toastEnable"/> is accepted for the callers and shows nothing.</summary>
    public static void AddCoins(int _coins, bool toastEnable)
    {
        _ = toastEnable;
        try
        {
            totalCoins = Prefs.AddInt(GameEnums.totalCoins, _coins, GetCoins(), 0, int.MaxValue);
        }
        catch (PreferenceStoreException e)
        {
            // The credit could not be stored; the cache keeps the last known balance and play goes on.
            Log.Error("Coins not stored: " + e.Message);
        }

        coinsUpdatedEvent?.Invoke();
        Log.Error("-->> AddCoins " + _coins);
    }

    /// <summary>Debits <paramref name="coins"/> from the cached balance; callers check the balance with <see cref="GetCoins"/> first.</summary>
    public static void DeductCoins(int coins)
    {
        totalCoins = (int)Math.Clamp((long)totalCoins - coins, 0L, int.MaxValue);
        try
        {
            Prefs.SetInt(GameEnums.totalCoins, totalCoins);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Coins not stored: " + e.Message);
        }

        coinsUpdatedEvent?.Invoke();
    }
}
