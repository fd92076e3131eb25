using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// Reuses copies of templates. <see cref="Get"/> hands out an inactive instance of the template (its rotation reset to
/// the template's, its creation step not run again) or makes a new copy; <see cref="Return"/> deactivates an instance
/// and keeps it for the next request. Destroyed instances (a scene load destroys them all) are dropped.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<Template, List<GameObject>> _instances = [];

    internal ObjectPool()
    {
    }

    public GameObject Get(Template template, Vector3 position)
    {
        List<GameObject> list = InstancesOf(template);
        list.RemoveAll(static o => o.IsDestroyed);
        foreach (GameObject o in list)
        {
            if (o.activeSelf) continue;
            o.transform.position = position;
            o.transform.rotation = template.Rotation;
            o.SetActive(true);
            return o;
        }

        GameObject created = GameObject.Instantiate(template, position, template.Rotation);
        list.Add(created);
        return created;
    }

    /// <summary>
    /// Takes an instance back (deactivated). A copy of a template made outside the pool is kept too; an object built
    /// without a template is only deactivated.
    /// </summary>
    public void Return(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        if (obj.SourceTemplate is null) return;
        List<GameObject> list = InstancesOf(obj.SourceTemplate);
        if (!list.Contains(obj)) list.Add(obj);
    }

    /// <summary>Instances of the template the pool holds, active or not.</summary>
    public int CountOf(Template template) =>
        _instances.TryGetValue(template, out List<GameObject>? list) ? list.Count(static o => !o.IsDestroyed) : 0;

    /// <summary>Templates the pool keeps instances of (tests: a scene load must not leave the old scene's behind).</summary>
    internal int TemplateCount => _instances.Count;

    /// <summary>
    /// Forgets destroyed instances, and templates left with none. Called after a scene load destroyed the old scene:
    /// its templates are rebuilt with the new one, so without this every reload would keep the old scene's pooled
    /// tanks (and everything they reference) alive for the rest of the process.
    /// </summary>
    internal void DropDestroyed()
    {
        List<Template>? empty = null;
        foreach ((Template template, List<GameObject> list) in _instances)
        {
            list.RemoveAll(static o => o.IsDestroyed);
            if (list.Count == 0) (empty ??= []).Add(template);
        }

        if (empty is null) return;
        foreach (Template t in empty) _instances.Remove(t);
    }

    private List<GameObject> InstancesOf(Template template)
    {
        if (!_instances.TryGetValue(template, out List<GameObject>? list))
        {
            list = [];
            _instances[template] = list;
        }

        return list;
    }
}
