using Loam.Scenes;

namespace Loam.Injection;

/// <summary>The sub-contexts of one scene (or of the project), by the object that roots each.</summary>
internal sealed class ContextMap
{
    private readonly Dictionary<SceneObject, Container> _roots = new(ReferenceEqualityComparer.Instance);

    public int Count => _roots.Count;

    public bool TryGet(SceneObject root, out Container container) => _roots.TryGetValue(root, out container!);

    public void Add(SceneObject root, Container container) => _roots[root] = container;

    /// <summary>Forgets sub-contexts whose root object was destroyed.</summary>
    public void DropDestroyed()
    {
        List<SceneObject>? dead = null;
        foreach (var (o, _) in _roots)
            if (o.IsDestroyed) (dead ??= new()).Add(o);
        if (dead is not null) foreach (var o in dead) _roots.Remove(o);
    }
}
