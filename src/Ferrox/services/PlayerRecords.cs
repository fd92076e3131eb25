using System.Buffers.Binary;
using Ferrox.Platform;
using Ferrox.Platform.Logging;

namespace Ferrox.Services;

/// <summary>
/// The one reader and writer of everything the game keeps of its player between runs, each under its key, in the form
/// it has always been stored in (so a player's data file loads unchanged): the coin balance "totalCoins" (integer; the
/// wallet keeps its cache and listeners and moves coins through here), the nickname "_ProfileName" (string), the best
/// score "bestScore", the collected-coin record "coinsEarned" and the last death's score "lastScore" (integers), the
/// challenge ladder's next rung "challangesDone" (integer), the rate prompt's answer "IsRated" ("true" once answered),
/// which tank types and skins are owned ("vehicleBought", "skinsBought": packed flag arrays), the tank type and skin the
/// next launch starts with ("lastTankType", "lastTankSkin") and the matches that showed the controls panel
/// ("controlHintsMatches"). The settings are not here: they have their own owner, the front end's settings.
/// A value over the store of one game (<see cref="Current"/>: the engine's, so a replay's engine reads and writes its
/// own); it holds nothing itself. Reads never throw; a write that fails is said on the error channel where the game
/// plays on without it, and thrown (<see cref="PreferenceStoreException"/>) where the caller reports or undoes it.
/// Called on the main thread.
/// </summary>
public readonly struct PlayerRecords
{
    public const string BalanceKey = "totalCoins";
    public const string NameKey = "_ProfileName";
    public const string BestScoreKey = "bestScore";
    public const string CoinsEarnedKey = "coinsEarned";
    public const string LastScoreKey = "lastScore";
    public const string ChallengeLevelKey = "challangesDone";
    public const string RatedKey = "IsRated";
    public const string TanksOwnedKey = "vehicleBought";
    public const string SkinsOwnedKey = "skinsBought";
    public const string KeptTankKey = "lastTankType";
    public const string KeptSkinKey = "lastTankSkin";
    public const string HintedMatchesKey = "controlHintsMatches";

    /// <summary>Most flags a packed flag array may hold; a stored count outside 0..65536 marks a damaged value.</summary>
    public const int MaxFlags = 65536;

    // The collected-coin record reads as 50 while never written, for the comparison only.
    private const int CoinsEarnedAbsent = 50;

    // Packed flag array: type byte, then the flag count (signed 32-bit, little-endian), then the flags, 8 to a byte.
    private const byte BooleanArrayType = 2;
    private const int HeaderBytes = 5;

    private readonly IPreferenceStore _store;

    /// <summary>The records kept in <paramref name="store"/>.</summary>
    public PlayerRecords(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>The records of the engine current in this flow of execution (its store), else of the process's store.</summary>
    public static PlayerRecords Current => new(Prefs.Active);

    // ---- the coin balance (moved by the wallet) ----

    /// <summary>The stored balance, or <paramref name="absent"/> while the key has never been written.</summary>
    public int Balance(int absent) => _store.GetInt(BalanceKey, absent);

    /// <summary>
    /// Adds <paramref name="delta"/> to the stored balance (<paramref name="absent"/> while never written) in one store
    /// transaction, held within 0..2147483647, and returns the stored result; throws when it could not be stored.
    /// </summary>
    public int AddToBalance(int delta, int absent) => _store.AddInt(BalanceKey, delta, absent, 0, int.MaxValue);

    /// <summary>
    /// A purchase: debits <paramref name="price"/> from the stored balance and stores <paramref name="flags"/> packed under
    /// <paramref name="ownedKey"/>, in one store transaction; false with nothing changed when the balance is below the
    /// price. <paramref name="balance"/> is the stored balance after it. Throws when the store could not write.
    /// </summary>
    public bool TryBuy(int price, int absent, string ownedKey, bool[] flags, out int balance) =>
        _store.TryDebitAndSet(BalanceKey, price, absent, [(ownedKey, PackFlags(flags))], out balance);

    // ---- the scores, the collected-coin record and the nickname ----

    /// <summary>The best score ever reached (0 before any).</summary>
    public int BestScore => _store.GetInt(BestScoreKey, 0);

    /// <summary>Stores <paramref name="score"/> as the best score when it beats the stored one.</summary>
    public void OfferScore(int score)
    {
        if (score > _store.GetInt(BestScoreKey, 0)) KeepRecord(BestScoreKey, score, 0);
    }

    /// <summary>Stores <paramref name="coins"/> as the collected-coin record when it beats the stored one (absent: 50).</summary>
    public void OfferCoinsEarned(int coins)
    {
        if (coins > _store.GetInt(CoinsEarnedKey, CoinsEarnedAbsent)) KeepRecord(CoinsEarnedKey, coins, CoinsEarnedAbsent);
    }

    /// <summary>The score of the player's last death as stored (0 before any, and for a damaged negative value).</summary>
    public int LastScore => Math.Max(0, _store.GetInt(LastScoreKey, 0));

    /// <summary>Stores <paramref name="score"/> as the last death's score (a value already stored is not written again).</summary>
    public void KeepLastScore(int score) => KeepChanged(LastScoreKey, score);

    /// <summary>The stored nickname, or <paramref name="absent"/> when none was ever saved (the menu and the tank differ).</summary>
    public string Name(string absent) => _store.GetString(NameKey, absent);

    /// <summary>Stores the nickname; a store that cannot write throws <see cref="PreferenceStoreException"/> for the caller to report.</summary>
    public void KeepName(string name) => _store.SetString(NameKey, name);

    // ---- the challenge ladder and the rate prompt ----

    /// <summary>The index of the challenge rung the next start plays (absent or below 0: the first rung).</summary>
    public int ChallengeLevel => Math.Max(0, _store.GetInt(ChallengeLevelKey, 0));

    /// <summary>Stores the index of the next rung; a store that cannot write keeps the old one and says so.</summary>
    public void KeepChallengeLevel(int level)
    {
        try
        {
            _store.SetInt(ChallengeLevelKey, level);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Challenge progress not stored: " + e.Message);
        }
    }

    /// <summary>True once the player has gone through the rate prompt (anything stored but "false" counts).</summary>
    public bool Rated => _store.GetString(RatedKey, "false") != "false";

    /// <summary>Stores that the player has gone through the rate prompt.</summary>
    public void KeepRated()
    {
        try
        {
            _store.SetString(RatedKey, "true");
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Rating answer not stored: " + e.Message);
        }
    }

    // ---- the tank and skin choices, the controls panel's count ----

    /// <summary>The tank type the last run chose, as stored (absent: 0); the caller checks it is owned.</summary>
    public int KeptTank => _store.GetInt(KeptTankKey, 0);

    /// <summary>The skin the last run chose, as stored (absent: 0); the caller checks it is owned.</summary>
    public int KeptSkin => _store.GetInt(KeptSkinKey, 0);

    /// <summary>Stores the tank type and skin chosen now (a value already stored is not written again).</summary>
    public void KeepChoice(int tank, int skin)
    {
        KeepChanged(KeptTankKey, tank);
        KeepChanged(KeptSkinKey, skin);
    }

    /// <summary>Counts one more match that may show the controls panel and returns the new count; throws when it could not be stored.</summary>
    public int CountHintedMatch() => _store.AddInt(HintedMatchesKey, 1, 0);

    // ---- the packed flag arrays of the tank types and skins owned ----

    /// <summary>True when <paramref name="key"/> holds a value.</summary>
    public bool Has(string key) => _store.HasKey(key);

    /// <summary>
    /// Stores <paramref name="flags"/> under <paramref name="key"/> as a packed flag array. False when the store could not
    /// write it, or when it holds more than <see cref="MaxFlags"/> flags (such a value would read back as damaged).
    /// </summary>
    public bool SaveFlags(string key, bool[] flags)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(flags);
        if (flags.Length > MaxFlags)
        {
            Log.Error("Flag array " + key + " not stored: " + flags.Length + " flags, at most " + MaxFlags);
            return false;
        }

        try
        {
            _store.SetString(key, PackFlags(flags));
            return true;
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Flag array " + key + " not stored: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The packed flag array under <paramref name="key"/>; an empty array when the key is absent or its value is
    /// damaged (not Base64, not a string, too short, a count outside 0..<see cref="MaxFlags"/>, another array
    /// type), with a line on the error channel for a damaged one. Flags beyond the stored bytes read false.
    /// </summary>
    public bool[] LoadFlags(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_store.HasKey(key)) return [];

        // An integer under the key reads as "" here, and so does an unreadable store: both are damaged values.
        string stored = _store.GetString(key, "");
        byte[] bytes = new byte[((stored.Length + 3) / 4) * 3];
        if (!Convert.TryFromBase64String(stored, bytes, out int length) || length < HeaderBytes)
        {
            return Corrupt(key);
        }

        if (bytes[0] != BooleanArrayType)
        {
            Log.Error(key + " is not a boolean array");
            return [];
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1));
        if (count is < 0 or > MaxFlags) return Corrupt(key);

        bool[] flags = new bool[count];
        int storedFlags = Math.Min(count, (length - HeaderBytes) * 8);
        for (int i = 0; i < storedFlags; i++) flags[i] = (bytes[HeaderBytes + (i / 8)] & (1 << (i % 8))) != 0;
        return flags;
    }

    /// <summary>
    /// As <see cref="LoadFlags(string)"/> when the key exists (a damaged value still reads empty); otherwise
    /// <paramref name="defaultSize"/> flags, each <paramref name="defaultValue"/> (none for a size below 1).
    /// </summary>
    public bool[] LoadFlags(string key, bool defaultValue, int defaultSize)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_store.HasKey(key)) return LoadFlags(key);
        bool[] flags = new bool[Math.Max(0, defaultSize)];
        if (defaultValue) Array.Fill(flags, true);
        return flags;
    }

    /// <summary>The stored form of <paramref name="flags"/>: Base64 of the type byte 2, the count and the flags, 8 to a byte.</summary>
    public static string PackFlags(bool[] flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        byte[] bytes = new byte[HeaderBytes + ((flags.Length + 7) / 8)];
        bytes[0] = BooleanArrayType;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), flags.Length);
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i]) bytes[HeaderBytes + (i / 8)] |= (byte)(1 << (i % 8));
        }

        return Convert.ToBase64String(bytes);
    }

    private static bool[] Corrupt(string key)
    {
        Log.Error("Corrupt preference file for " + key);
        return [];
    }

    // The read before the call only spares a write transaction on every score change that beats nothing. The store
    // compares again inside its own transaction, so a read that failed (and gave the default) or a higher record
    // written by a second game process since is never lowered. A store that cannot be written must not end the
    // match; the record is simply not kept this time.
    private void KeepRecord(string key, int value, int absentValue)
    {
        try
        {
            _store.SetIntMax(key, value, absentValue);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Could not store " + key + ": " + e.Message);
        }
    }

    // A store that cannot write keeps the old value; the game goes on.
    private void KeepChanged(string key, int value)
    {
        try
        {
            if (_store.GetInt(key, 0) != value) _store.SetInt(key, value);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error(key + " not stored: " + e.Message);
        }
    }
}
