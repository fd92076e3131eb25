namespace Ferrox.Platform.Core;

/// <summary>
/// The loaded scene: its root objects in creation order, its build index and name. Removing a root leaves a hole in
/// its slot (each root knows its slot), so a removal costs the same however many roots there are; the holes are closed
/// in one pass, keeping the order, when <see cref="Roots"/> is next read or when they reach half the slots.
/// </summary>
public sealed class Scene
{
    // Below this many holes a removal never closes them by itself: a small scene is not compacted on every removal.
    private const int FewHoles = 32;

    private readonly List<GameObject?> _slots = [];
    private int _holes;

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
        Roots = new SceneRoots(this);
    }

    public int buildIndex { get; private set; }

    public string name { get; private set; }

    /// <summary>
    /// The roots in order, live (a view of the scene, not a copy). <c>foreach</c> over it allocates nothing; like a
    /// list's, its enumeration throws if a root is added or removed meanwhile (copy it first to destroy roots in a loop).
    /// </summary>
    public SceneRoots Roots { get; }

    /// <summary>Changes whenever a root is added or removed (an enumeration of <see cref="Roots"/> checks it).</summary>
    internal int Version { get; private set; }

    internal int RootCount
    {
        get
        {
            if (_holes > 0) Compact();
            return _slots.Count;
        }
    }

    internal GameObject RootAt(int index)
    {
        if (_holes > 0) Compact();
        return _slots[index]!;
    }

    internal void AddRoot(GameObject obj)
    {
        obj.RootSlot = _slots.Count;
        _slots.Add(obj);
        Version++;
    }

    internal void RemoveRoot(GameObject obj)
    {
        int slot = obj.RootSlot;
        if (slot < 0 || slot >= _slots.Count || !ReferenceEquals(_slots[slot], obj)) return;
        _slots[slot] = null;
        obj.RootSlot = -1;
        Version++;
        if (slot == _slots.Count - 1 && _holes == 0)
        {
            _slots.RemoveAt(slot);
            return;
        }

        _holes++;
        if (_holes >= FewHoles && _holes * 2 >= _slots.Count) Compact();
    }

    /// <summary>Puts a root last, as if it had just been made (its old slot becomes a hole).</summary>
    internal void MoveRootToEnd(GameObject obj)
    {
        if (obj.RootSlot == _slots.Count - 1 && _holes == 0) return;
        RemoveRoot(obj);
        AddRoot(obj);
    }

    // Closes the holes in one pass; the roots keep their order and learn their new slots.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _slots.Count; read++)
        {
            GameObject? o = _slots[read];
            if (o is null) continue;
            o.RootSlot = write;
            _slots[write++] = o;
        }

        _slots.RemoveRange(write, _slots.Count - write);
        _holes = 0;
    }

    internal void Rename(int buildIndex, string newName)
    {
        this.buildIndex = buildIndex;
        name = newName;
    }
}
