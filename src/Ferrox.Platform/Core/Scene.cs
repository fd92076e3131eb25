namespace Ferrox.Platform;

/// <summary>The loaded scene: its root objects in creation order, its build index and name.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; private set; }

    public string name { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void Rename(int buildIndex, string newName)
    {
        this.buildIndex = buildIndex;
        name = newName;
    }
}
