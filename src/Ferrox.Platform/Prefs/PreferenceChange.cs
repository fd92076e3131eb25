using Ferrox.Platform.Core;

namespace Ferrox.Platform;

/// <summary>
/// One write the game asked of the store, kept as what it means rather than as the value it produced: an
/// <see cref="IPreferenceStore.AddInt(string,int,int,int,int)"/> that had to wait for a locked file is later replayed
/// as an addition on the value the file then holds, so a second game process's coins are not overwritten.
/// </summary>
internal sealed class PreferenceChange
{
    private readonly ChangeKind _kind;
    private readonly StoredValue? _value;
    private readonly int _amount;
    private readonly int _defaultValue;
    private readonly int _min;
    private readonly int _max;
    private readonly IReadOnlyList<(string Key, StoredValue? Value, bool Wins)>? _rows;

    private PreferenceChange(
        ChangeKind kind,
        string key,
        StoredValue? value = null,
        int amount = 0,
        int defaultValue = 0,
        int min = int.MinValue,
        int max = int.MaxValue,
        IReadOnlyList<(string Key, StoredValue? Value, bool Wins)>? rows = null)
    {
        _kind = kind;
        Key = key;
        _value = value;
        _amount = amount;
        _defaultValue = defaultValue;
        _min = min;
        _max = max;
        _rows = rows;
    }

    private enum ChangeKind
    {
        Set,
        Delete,
        DeleteAll,
        Add,
        Max,
        Spend,
        Restore,
        Fill,
    }

    /// <summary>The key changed, or "" for a change of every key.</summary>
    public string Key { get; }

    /// <summary>True for rows put back after the file was damaged or replaced.</summary>
    public bool IsRestore => _kind == ChangeKind.Restore;

    /// <summary>What the change does, for log lines ("add to totalCoins").</summary>
    public string Description => _kind switch
    {
        ChangeKind.Set => "write " + Key,
        ChangeKind.Delete => "delete " + Key,
        ChangeKind.DeleteAll => "delete all keys",
        ChangeKind.Add => "add to " + Key,
        ChangeKind.Max => "raise " + Key,
        ChangeKind.Spend => "spend from " + Key,
        ChangeKind.Fill => "write " + Key + " where the file holds none",
        _ => "restore " + (_rows?.Count ?? 0) + " values",
    };

    public static PreferenceChange Set(string key, StoredValue value) => new(ChangeKind.Set, key, value);

    public static PreferenceChange Delete(string key) => new(ChangeKind.Delete, key);

    /// <summary>
    /// The change as made by a run that has not read the file yet (it was locked at launch): a written value was worked
    /// out from the defaults (the shop stores the tanks it found owned, none but the first), so it only fills in a key
    /// the file lacks and never replaces what is stored. Additions and records keep their meaning as they are.
    /// </summary>
    public PreferenceChange MadeBeforeTheFileWasRead() => _kind == ChangeKind.Set ? new(ChangeKind.Fill, Key, _value) : this;

    public static PreferenceChange DeleteAll() => new(ChangeKind.DeleteAll, "");

    public static PreferenceChange Add(string key, int delta, int defaultValue, int min, int max) =>
        new(ChangeKind.Add, key, amount: delta, defaultValue: defaultValue, min: min, max: max);

    public static PreferenceChange Max(string key, int value, int defaultValue) =>
        new(ChangeKind.Max, key, amount: value, defaultValue: defaultValue);

    /// <summary>
    /// A purchase: takes <paramref name="price"/> from the integer under <paramref name="coinsKey"/> and writes the
    /// strings, only when the balance covers the price. Its result tells both outcomes (see <see cref="Spent"/>).
    /// </summary>
    public static PreferenceChange Spend(string coinsKey, int price, int defaultValue, IReadOnlyList<(string Key, string Value)> strings)
    {
        var rows = new List<(string Key, StoredValue? Value, bool Wins)>(strings.Count);
        foreach ((string key, string value) in strings) rows.Add((key, StoredValue.OfString(value), true));
        return new(ChangeKind.Spend, coinsKey, amount: price, defaultValue: defaultValue, rows: rows);
    }

    /// <summary>
    /// Reads a spend's result: true with the balance after it when it was made, false with the balance that did not
    /// cover the price. (A spend that was made returns the balance, 0 or more; one that was not returns −1 − balance.)
    /// </summary>
    public static bool Spent(int result, out int balance)
    {
        balance = result >= 0 ? result : -1 - result;
        return result >= 0;
    }

    /// <summary>
    /// Puts rows back after the file was damaged or replaced: a row marked <c>Wins</c> replaces what the file holds
    /// (a null value then removes it), the others fill in only a key the file lacks.
    /// </summary>
    public static PreferenceChange Restore(IReadOnlyList<(string Key, StoredValue? Value, bool Wins)> rows) =>
        new(ChangeKind.Restore, "", rows: rows);

    /// <summary>Applies the change; returns the integer the key holds afterwards for an add or a raise, else 0.</summary>
    public int Apply(IPreferenceView view)
    {
        switch (_kind)
        {
            case ChangeKind.Set:
                view.Put(Key, _value);
                return 0;
            case ChangeKind.Delete:
                view.Put(Key, null);
                return 0;
            case ChangeKind.Fill:
                if (view.Get(Key) is null) view.Put(Key, _value);
                return 0;
            case ChangeKind.DeleteAll:
                view.Clear();
                return 0;
            case ChangeKind.Add:
            {
                int next = PreferenceMath.ClampedSum(StoredValue.IntOf(view.Get(Key), _defaultValue), _amount, _min, _max);
                view.Put(Key, StoredValue.OfInt(next));
                return next;
            }

            case ChangeKind.Max:
            {
                int current = StoredValue.IntOf(view.Get(Key), _defaultValue);
                if (_amount <= current) return current;
                view.Put(Key, StoredValue.OfInt(_amount));
                return _amount;
            }

            case ChangeKind.Spend:
            {
                int current = StoredValue.IntOf(view.Get(Key), _defaultValue);
                if (current < _amount || current < 0) return -1 - Math.Max(current, 0);
                view.Put(Key, StoredValue.OfInt(current - _amount));
                foreach ((string key, StoredValue? value, _) in _rows!) view.Put(key, value);
                return current - _amount;
            }

            default:
                foreach ((string key, StoredValue? value, bool wins) in _rows!)
                {
                    if (wins || (value is not null && view.Get(key) is null)) view.Put(key, value);
                }

                return 0;
        }
    }
}
