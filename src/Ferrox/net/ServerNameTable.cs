namespace Ferrox.Net;

/// <summary>
/// The name ids of the tanks' names: a snapshot carries a tank's name as an id, and a Name event tells a client which
/// name an id stands for. An id is held while a tank bearing its name was gathered within the last
/// <see cref="HoldPasses"/> gatherings, then freed, so the table holds only the names in play and those just gone,
/// however many people come and go over the server's life.
/// <para>
/// A freed id is given again in turn (the next free id after the last one given, so every other free id is used
/// first), and never while a Name event for it is still on its way to someone (<see cref="Unsettled"/>): a late
/// event for its old name can then never land after the new one. The server writes an id into a person's snapshot
/// only once that person's client has acknowledged the event naming it (until then the tank goes with id 0, no name),
/// so a client never shows an id's old name for a tank that now bears another.
/// </para>
/// </summary>
public sealed class ServerNameTable
{
    /// <summary>Gatherings (one a tick while anyone is on: 5 s) a name's id is held after its last tank was seen: well past
    /// the ~100 ms a client draws behind, so no snapshot it still draws from names a tank by an id given again.</summary>
    public const int DefaultHoldPasses = 300;

    // Freed ids are looked for every this many gatherings (the table is small; this keeps the walk off most ticks).
    private const int SweepEvery = 30;

    private readonly Dictionary<(string Name, bool Person), ushort> _ids = [];
    private readonly Dictionary<ushort, (string Name, bool Person, int LastPass)> _held = [];
    private readonly Dictionary<ushort, int> _unsettled = [];
    private readonly List<(ushort Id, string Name, bool Person)> _new = [];
    private readonly List<ushort> _freed = [];
    private readonly List<ushort> _sweep = [];
    private readonly int _maxId;
    private ushort _next = 1;
    private int _lastSweep;

    /// <param name="maxId">The highest id given, 1..65535 (a snapshot's name id is 16 bits; tests take fewer to see ids given again).</param>
    /// <param name="holdPasses">See <see cref="HoldPasses"/>.</param>
    public ServerNameTable(int maxId = ushort.MaxValue, int holdPasses = DefaultHoldPasses)
    {
        _maxId = Math.Clamp(maxId, 1, ushort.MaxValue);
        HoldPasses = Math.Max(1, holdPasses);
    }

    public int HoldPasses { get; }

    /// <summary>Ids held now.</summary>
    public int Count => _held.Count;

    /// <summary>Ids given for a name not held before (a new name, or one given again after it was freed).</summary>
    public long Given { get; private set; }

    /// <summary>The name an id held now stands for.</summary>
    public bool TryGetName(ushort id, out string name, out bool person)
    {
        if (_held.TryGetValue(id, out var e))
        {
            (name, person) = (e.Name, e.Person);
            return true;
        }

        (name, person) = ("", false);
        return false;
    }

    /// <summary>Every id held now, with its name.</summary>
    public IEnumerable<(ushort Id, string Name, bool Person)> Held()
    {
        foreach (var (id, e) in _held) yield return (id, e.Name, e.Person);
    }

    /// <summary>Ids given since <see cref="ForgetNew"/> last ran, with their names: each must be told to everyone.</summary>
    public List<(ushort Id, string Name, bool Person)> New => _new;

    public void ForgetNew() => _new.Clear();

    /// <summary>Ids freed since <see cref="ForgetFreed"/> last ran: whoever was told them must be told again when they come back.</summary>
    public List<ushort> Freed => _freed;

    public void ForgetFreed() => _freed.Clear();

    /// <summary>
    /// The id of <paramref name="name"/> for a tank gathered in gathering <paramref name="pass"/>: the one it holds, or
    /// a free one; 0 (no name) when every id is held or still on its way to someone.
    /// </summary>
    public ushort Use(string name, bool person, int pass)
    {
        if (_ids.TryGetValue((name, person), out ushort id))
        {
            _held[id] = (name, person, pass);
            return id;
        }

        for (int tries = 0; tries < _maxId; tries++)
        {
            ushort candidate = _next;
            _next = _next >= _maxId ? (ushort)1 : (ushort)(_next + 1);
            if (_held.ContainsKey(candidate) || _unsettled.ContainsKey(candidate)) continue;
            _ids[(name, person)] = candidate;
            _held[candidate] = (name, person, pass);
            _new.Add((candidate, name, person));
            Given++;
            return candidate;
        }

        return 0;
    }

    /// <summary>Frees the ids no tank bore within <see cref="HoldPasses"/> gatherings before <paramref name="pass"/>.</summary>
    public void Sweep(int pass)
    {
        if (pass - _lastSweep < SweepEvery) return;
        _lastSweep = pass;
        _sweep.Clear();
        foreach (var (id, e) in _held)
        {
            if (pass - e.LastPass > HoldPasses) _sweep.Add(id);
        }

        foreach (ushort id in _sweep)
        {
            var e = _held[id];
            _held.Remove(id);
            _ids.Remove((e.Name, e.Person));
            _freed.Add(id);
        }

        _sweep.Clear();
    }

    /// <summary>A Name event for <paramref name="id"/> was sent and is not yet acknowledged: the id is not given again meanwhile.</summary>
    public void Unsettle(ushort id) => _unsettled[id] = _unsettled.GetValueOrDefault(id) + 1;

    /// <summary>A Name event for <paramref name="id"/> was acknowledged, or its person is gone.</summary>
    public void Settle(ushort id)
    {
        if (!_unsettled.TryGetValue(id, out int n)) return;
        if (n <= 1) _unsettled.Remove(id);
        else _unsettled[id] = n - 1;
    }

    /// <summary>Ids with a Name event still on its way to someone.</summary>
    public int Unsettled => _unsettled.Count;
}
