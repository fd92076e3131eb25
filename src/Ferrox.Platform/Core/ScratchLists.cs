namespace Ferrox.Platform.Core;

/// <summary>
/// A small stack of reusable lists for the engine's walks over a subtree (activation, deactivation, destruction, the
/// end of a build). Those walks re-enter one another: a creation or destroy step run from inside one may activate,
/// build or destroy other objects, so each walk rents its own list and gives it back when done, instead of sharing
/// one. Once the stack has grown to the deepest nesting seen, creating and destroying objects allocates no lists.
/// </summary>
internal sealed class ScratchLists<T>
{
    // Lists longer than this are dropped on return rather than kept (a scene load walks every object once).
    private const int MaxKeptCapacity = 4096;

    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>();

    /// <summary>Clears the list (so it holds on to nothing) and keeps it for the next walk.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        if (list.Capacity <= MaxKeptCapacity) _free.Push(list);
    }
}
