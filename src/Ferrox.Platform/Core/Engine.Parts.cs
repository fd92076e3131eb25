namespace Ferrox.Platform.Core;

public sealed partial class Engine
{
    // Slots handed out so far, one per part class of the process (not per engine): the classes are the same for every
    // engine, each engine has its own array of parts.
    private static int _partSlots;

    // This engine's parts by slot, grown when a part of a slot beyond its end is first made.
    private IEnginePart?[] _parts = [];

    /// <summary>
    /// A new slot for one part class, taken once into a static readonly field of that class and passed to
    /// <see cref="Part{T}"/> on every read, so a read is an array index and a type check.
    /// </summary>
    public static int NewPartSlot() => Interlocked.Increment(ref _partSlots) - 1;

    /// <summary>
    /// This engine's part in <paramref name="slot"/> (from <see cref="NewPartSlot"/>), made on first use. It lives as long
    /// as the engine, across scene loads, unless <see cref="ClearParts"/> drops it.
    /// </summary>
    public T Part<T>(int slot) where T : class, IEnginePart, new()
    {
        IEnginePart?[] parts = _parts;
        if ((uint)slot < (uint)parts.Length && parts[slot] is T part) return part;
        return MakePart<T>(slot);
    }

    /// <summary>Drops every part: the next read of each makes a fresh one (a host playing several games one after another).</summary>
    public void ClearParts() => Array.Clear(_parts);

    private T MakePart<T>(int slot) where T : class, IEnginePart, new()
    {
        if (slot < 0 || slot >= Volatile.Read(ref _partSlots)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "not a slot from NewPartSlot");
        if (slot >= _parts.Length) Array.Resize(ref _parts, Volatile.Read(ref _partSlots));
        if (_parts[slot] is { } held)
            throw new InvalidOperationException("slot " + slot + " holds a " + held.GetType().Name + ", not a " + typeof(T).Name);
        T made = new();
        _parts[slot] = made;
        return made;
    }
}
