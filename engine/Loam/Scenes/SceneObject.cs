namespace Loam.Scenes;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// An object is active in the hierarchy when it and all its parents are active; inactive objects get no calls.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = "Untagged";

    /// <summary>Makes a root object in <paramref name="scene"/> (or a detached one when null).</summary>
    public SceneObject(string name = "Object", Scene? scene = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        scene?.Register(this);
        RefreshActive(notify: false);
    }

    public string Name { get; set; }

    /// <summary>The tag ("Untagged" by default).</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>The physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.Watcher?.TransformChanged(Transform);
        }
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to, or null while detached (templates).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The engine running this object's scene, or null.</summary>
    public Engine? Engine => Scene?.Engine;

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it belongs to a running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once <see cref="Scene.Destroy(SceneObject)"/> was asked for this object.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True after the object was destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Slash-separated path from the root.</summary>
    public string Path => Transform.Path;

    /// <summary>Sets this object's own active flag; components of objects that change state are enabled or disabled.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive(notify: true);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type (it must have a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made by the caller.</summary>
    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        if (Scene is { IsRunning: true } scene)
        {
            scene.Engine?.Injection?.ComponentAdded(component);
            if (_activeInHierarchy) component.Activate();
        }
        return component;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyRequested) return t;
        return null;
    }

    /// <summary>First component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyRequested) return c;
        return null;
    }

    /// <summary>True and the component when one of type <typeparamref name="T"/> is on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyRequested) list.Add(t);
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || Scene is null)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants (depth first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the components of type <typeparamref name="T"/> here and below.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyRequested) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Direct child by index.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    /// <summary>Descendant by slash-separated path, or null.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>True when this object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => _tag == tag;

    /// <inheritdoc/>
    public override string ToString() => $"SceneObject({Path})";

    internal void AttachWithoutStart(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component)) ComponentsChanged();
    }

    /// <summary>
    /// Told when what this object draws may have moved or changed shape: its transform changed (itself or through a
    /// parent), a component came or went or was asked to go, or its mesh filter shows another mesh. One per object:
    /// the mesh renderer on it whose world box someone keeps (see <c>MeshRenderer.BoundsWatcher</c>).
    /// </summary>
    internal IShapeWatcher? ShapeWatcher;

    private static int _componentChanges;

    /// <summary>
    /// Grows whenever any object anywhere gains or loses a component: what was worked out from which objects carry
    /// which components holds until then. Shared by every engine; atomic, so it never comes back to a value kept.
    /// </summary>
    internal static int ComponentChanges => Volatile.Read(ref _componentChanges);

    /// <summary>The components changed, or one of them was asked to go.</summary>
    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        Interlocked.Increment(ref _componentChanges);
        ShapeWatcher?.ShapeMayChange();
    }

    /// <summary>
    /// Told when this object or anything below it changes in a way that a layout of the tree reads (objects moved to
    /// other parents or reordered, layout parts enabled or disabled, shown or hidden with their objects, or changed);
    /// the canvases on this object listen here, so that they lay out and gather their trees again only when something
    /// changed.
    /// </summary>
    internal Action? TreeWatchers;

    /// <summary>Tells the watchers of this object and of every object above it that the tree changed here.</summary>
    internal void NotifyTreeChanged()
    {
        for (var t = Transform; t is not null; t = t.Parent) t.SceneObject.TreeWatchers?.Invoke();
    }

    /// <summary>Grows whenever a component is added or removed, so that what was found among them can be kept until then.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void OnParentChanged() => RefreshActive(notify: true);

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene?.Unregister(this);
        Scene = scene;
        scene?.Register(this);
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    /// <summary>Recomputes the hierarchy flag for this subtree; enables or disables components whose state changed.</summary>
    internal void RefreshActive(bool notify)
    {
        var parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? (Scene?.IsRunning ?? false);
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (notify)
            {
                // Snapshot: a hook may add or remove components.
                var count = _components.Count;
                for (var i = 0; i < count && i < _components.Count; i++)
                {
                    var c = _components[i];
                    if (now) c.Activate(); else c.Deactivate();
                }
            }
        }
        var n = Transform.ChildCount;
        for (var i = 0; i < n && i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive(notify);
    }
}
