namespace Ferrox.Platform;

/// <summary>
/// The in-memory layer above the file: the values of changes the file has not taken yet (it is locked by another
/// program), or, over a file that can only be read, every change of the run. A key it does not hold reads through
/// to <see cref="Below"/>. Guarded by the store's lock.
/// </summary>
internal sealed class PreferenceOverlay : IPreferenceView
{
    private readonly Dictionary<string, StoredValue?> _values = new(StringComparer.Ordinal);
    private bool _cleared;

    public PreferenceOverlay(Func<string, StoredValue?> below)
    {
        Below = below;
    }

    /// <summary>The value of a key this layer does not hold: the file's, or what this process last knew of it.</summary>
    public Func<string, StoredValue?> Below { get; }

    /// <summary>True when a read of <paramref name="key"/> is answered here rather than by the file.</summary>
    public bool Covers(string key) => _cleared || _values.ContainsKey(key);

    public bool IsEmpty => !_cleared && _values.Count == 0;

    public StoredValue? Get(string key)
    {
        if (_values.TryGetValue(key, out StoredValue? v)) return v;
        return _cleared ? null : Below(key);
    }

    public void Put(string key, StoredValue? value) => _values[key] = value;

    public void Clear()
    {
        _values.Clear();
        _cleared = true;
    }

    /// <summary>Forgets every change held here.</summary>
    public void Reset()
    {
        _values.Clear();
        _cleared = false;
    }
}
