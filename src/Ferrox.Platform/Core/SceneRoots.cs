using System.Collections;

namespace Ferrox.Platform.Core;

/// <summary>
/// The root objects of a <see cref="Scene"/> in creation order, read live. Its <c>foreach</c> takes a struct
/// enumerator, so the many per-tick walks over the roots (the scripted player, the match watch, the settings lookup)
/// allocate nothing.
/// </summary>
public sealed class SceneRoots : IReadOnlyList<GameObject>
{
    private readonly Scene _scene;

    internal SceneRoots(Scene scene) => _scene = scene;

    public int Count => _scene.RootCount;

    public GameObject this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_scene.RootCount) throw new ArgumentOutOfRangeException(nameof(index));
            return _scene.RootAt(index);
        }
    }

    public Enumerator GetEnumerator() => new(_scene);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the roots by index; throws, as a list's enumerator does, when a root was added or removed meanwhile.</summary>
    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly Scene _scene;
        private readonly int _version;
        private int _index;

        internal Enumerator(Scene scene)
        {
            _scene = scene;
            _ = scene.RootCount;   // closes the holes first, so the version below is the one walked
            _version = scene.Version;
            _index = -1;
            Current = null!;
        }

        public GameObject Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_scene.Version != _version) throw new InvalidOperationException("the scene's roots changed during the enumeration");
            _index++;
            if (_index >= _scene.RootCount) return false;
            Current = _scene.RootAt(_index);
            return true;
        }

        public void Reset()
        {
            _index = -1;
            Current = null!;
        }

        public readonly void Dispose()
        {
        }
    }
}
