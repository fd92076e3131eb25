using Ferrox.Frontend;
using Ferrox.Platform.Logging;
using Ferrox.Services;

namespace Ferrox;

/// <summary>
/// The coin wallet's class-wide front door, and the packed flag arrays in which the shop keeps which tanks and skins
/// are owned (stored and read, like every record of the player, by <see cref="PlayerRecords"/>). The coins themselves belong to the current game's <see cref="Wallet"/> (held by the engine with the services' other class-wide values), to
/// which every member here forwards: the preference store under "totalCoins" is the authority; <see cref="totalCoins"/>
/// is a cache that every read refreshes. The balance stays within 0..2147483647. A credit and a debit are each one
/// read-change-write transaction in the store, so a second game process moving coins at the same time loses nothing.
/// </summary>
public static class StoreManager
{
    /// <summary>Most flags a packed flag array may hold; a stored count outside 0..65536 marks a damaged value.</summary>
    public const int MaxFlags = PlayerRecords.MaxFlags;

    /// <summary>Cache of the stored balance; 0 at process start.</summary>
    public static int totalCoins
    {
        get => Wallet.Current.TotalCoins;
        set => Wallet.Current.TotalCoins = value;
    }

    /// <summary>Raised after every change of the balance (on the main thread).</summary>
    public static event CoinsUpdateStatus? coinsUpdatedEvent
    {
        add => Wallet.Current.CoinsUpdated += value;
        remove => Wallet.Current.CoinsUpdated -= value;
    }

    /// <summary>How many listeners <see cref="coinsUpdatedEvent"/> has now.</summary>
    internal static int ListenerCount => Listeners?.GetInvocationList().Length ?? 0;

    /// <summary>The listener list itself (this game's, see <see cref="FrontendValues"/>).</summary>
    internal static CoinsUpdateStatus? Listeners
    {
        get => Wallet.Current.CoinsUpdated;
        set => Wallet.Current.CoinsUpdated = value;
    }

    /// <summary>The stored balance (the cached one while the key has never been written).</summary>
    public static int GetCoins() => Wallet.Current.GetCoins();

    /// <summary>Credits <paramref name="_coins"/>; <paramref name="toastEnable"/> is accepted for the callers and shows nothing.</summary>
    public static void AddCoins(int _coins, bool toastEnable)
    {
        _ = toastEnable;
        Wallet.Current.Credit(_coins);
    }

    /// <summary>
    /// Credits coins a match earned (its score's reward, a challenge's): through the current match, as its payout, while
    /// its scene stands; else as <see cref="AddCoins"/>.
    /// </summary>
    public static void PayMatchCoins(int coins, bool toastEnable)
    {
        if (FrontendValues.Current.Match is { SceneLeft: false } match) match.Pay(coins, toastEnable);
        else AddCoins(coins, toastEnable);
    }

    /// <summary>
    /// Debits <paramref name="coins"/> from the stored balance (the cached one while the key has never been written),
    /// never below 0; callers check the balance with <see cref="GetCoins"/> first. A negative amount credits.
    /// </summary>
    public static void DeductCoins(int coins) => Wallet.Current.Debit(coins);

    /// <summary>
    /// Stores <paramref name="flags"/> under <paramref name="key"/> as a packed flag array (Base64 of the type byte 2,
    /// the count and the flags). False when the store could not write it, or when it holds more than
    /// <see cref="MaxFlags"/> flags (such a value would read back as damaged).
    /// </summary>
    public static bool SaveFlagArray(string key, bool[] flags) => PlayerRecords.Current.SaveFlags(key, flags);

    /// <summary>
    /// A purchase: debits <paramref name="price"/> and stores <paramref name="flags"/> under <paramref name="key"/> as a
    /// packed flag array, in one store transaction, so the coins are never gone without the ownership stored, nor the
    /// reverse. False, with nothing changed, when the stored balance (the cached one while the key has never been
    /// written) is below the price, when the store could not write (a line on the error channel), or for a negative
    /// price or more than <see cref="MaxFlags"/> flags. Listeners of <see cref="coinsUpdatedEvent"/> hear of a purchase made.
    /// </summary>
    public static bool TryPurchase(int price, string key, bool[] flags)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(flags);
        if (price < 0 || flags.Length > MaxFlags)
        {
            Log.Error("Purchase refused: price " + price + ", " + flags.Length + " flags under " + key);
            return false;
        }

        return Wallet.Current.TryPurchase(price, key, flags);
    }

    /// <summary>The stored form of <paramref name="flags"/>: Base64 of the type byte 2, the count and the flags, 8 to a byte.</summary>
    public static string PackFlagArray(bool[] flags) => PlayerRecords.PackFlags(flags);

    /// <summary>
    /// The packed flag array under <paramref name="key"/>; an empty array when the key is absent or its value is
    /// damaged (not Base64, not a string, too short, a count outside 0..<see cref="MaxFlags"/>, another array
    /// type), with a line on the error channel for a damaged one. Flags beyond the stored bytes read false.
    /// </summary>
    public static bool[] LoadFlagArray(string key) => PlayerRecords.Current.LoadFlags(key);

    /// <summary>
    /// As <see cref="LoadFlagArray(string)"/> when the key exists (a damaged value still reads empty); otherwise
    /// <paramref name="defaultSize"/> flags, each <paramref name="defaultValue"/> (none for a size below 1).
    /// </summary>
    public static bool[] LoadFlagArray(string key, bool defaultValue, int defaultSize) =>
        PlayerRecords.Current.LoadFlags(key, defaultValue, defaultSize);
}
