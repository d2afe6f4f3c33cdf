namespace Loam.Scenes;

/// <summary>
/// A set of root objects with everything under them. A scene is built first (objects and components, no
/// calls), then started by the engine: injection, created (awake) for every active component, then enabled;
/// after that, roots carrying <see cref="KeepForRun"/> move into the engine's project scene.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly HashSet<SceneObject> _all = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes an empty scene; it runs once handed to an engine.</summary>
    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>The file the scene was loaded from, if any.</summary>
    public string? SourcePath { get; set; }

    /// <summary>The engine running this scene, or null before it starts.</summary>
    public Engine? Engine { get; private set; }

    /// <summary>True while the engine runs this scene.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Per-scene data that modules attach (the physics world, the injection context).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of objects in the scene.</summary>
    public int ObjectCount => _all.Count;

    /// <summary>Makes a root object in this scene.</summary>
    public SceneObject CreateObject(string name = "Object") => new(name, this);

    /// <summary>Makes an object under <paramref name="parent"/> keeping local values.</summary>
    public SceneObject CreateObject(string name, Transform? parent)
    {
        var o = new SceneObject(name, this);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Per-scene module data of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Every object of the scene, in no particular order.</summary>
    public IEnumerable<SceneObject> AllObjects => _all;

    /// <summary>All components of type <typeparamref name="T"/>; with <paramref name="includeInactive"/> also those of inactive objects and disabled components.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(c => c is Component { IsActiveAndEnabled: false });
        return list;
    }

    /// <summary>The first active component of type <typeparamref name="T"/>, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null && (includeInactive || c is not Component { IsActiveAndEnabled: false })) return c;
        }
        return null;
    }

    /// <summary>All objects tagged <paramref name="tag"/> that are active in the hierarchy.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _all)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyRequested) list.Add(o);
        return list;
    }

    /// <summary>The root or descendant at a slash-separated path from a root ("Canvas/Panel/Text").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Makes a copy of <paramref name="template"/> (a detached template or any object) under
    /// <paramref name="parent"/> in this scene. The copy's components are injected and, if the scene runs and the
    /// copy is active, created and enabled before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = ObjectCloner.Clone(template, this);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
        if (IsRunning)
        {
            Engine?.Injection?.ObjectInstantiated(copy);
            StartObjects(copy);
        }
        return copy;
    }

    /// <summary>Asks for <paramref name="obj"/> and everything under it to be destroyed at the end of the frame.</summary>
    public static void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        if (obj.Engine is { } e) e.QueueDestroy(obj);
        else DestroyNow(obj);
    }

    /// <summary>Asks for one component to be destroyed at the end of the frame.</summary>
    public static void Destroy(Component component)
    {
        if (component.IsDestroyRequested) return;
        component.IsDestroyRequested = true;
        component.StandingChanged();
        component.SceneObject.ShapeWatcher?.ShapeMayChange();
        var engine = component.SceneObject.Engine;
        if (engine is not null) engine.QueueDestroy(component);
        else DestroyNow(component);
    }

    internal static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        // Children first so that parents outlive the components that may still read them.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).SceneObject);
        for (var i = obj.Components.Count - 1; i >= 0; i--) DestroyNow(obj.Components[i], detach: false);
        // A hook above may have made new children here (a child's OnDestroy, this object's OnDisable); they would
        // leave the scene with this object yet stay enabled, so they go too. A destroyed child detaches itself.
        while (LiveChild(obj) is { } late) DestroyNow(late);
        obj.IsDestroyed = true;
        obj.RefreshActive(notify: false);
        if (obj.Transform.Parent is null) obj.Scene?.RemoveRoot(obj);
        else obj.Transform.SetParent(null, false);
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToScene(null);
    }

    private static SceneObject? LiveChild(SceneObject obj)
    {
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            if (obj.Transform.GetChild(i).SceneObject is { IsDestroyed: false } child) return child;
        return null;
    }

    internal static void DestroyNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyRequested = true;
        c.StandingChanged();
        c.SceneObject.ShapeWatcher?.ShapeMayChange();
        c.Deactivate();
        c.IsDestroyed = true;
        if (c.IsAwake) c.OnDestroy();
        if (c is Behaviour b) b.StopAllRoutines();
        if (detach) c.SceneObject.RemoveComponent(c);
    }

    internal void Start(Engine engine)
    {
        Engine = engine;
        IsRunning = true;
        if (this != engine.ProjectScene) DropKeptAgain(engine);
        foreach (var r in _roots.ToArray()) r.RefreshActive(notify: false);
        engine.Injection?.SceneBuilt(this);
        foreach (var system in engine.Systems) system.SceneStarted(this);
        StartObjects(_roots.ToArray());
        if (this == engine.ProjectScene) return;
        foreach (var r in _roots.ToArray())
            if (r.GetComponent<KeepForRun>() is { } keep)
            {
                keep.KeptFrom = SourcePath;
                engine.KeepForRun(r);
            }
    }

    // Roots to keep that this scene file already gave the project scene on an earlier load: the kept ones hold
    // the run's state (the progress store, the running scene load), so the new copies go before they bind anything.
    private void DropKeptAgain(Engine engine)
    {
        if (SourcePath is null) return;
        foreach (var r in _roots.ToArray())
        {
            if (r.GetComponent<KeepForRun>() is null) continue;
            foreach (var kept in engine.ProjectScene.Roots)
                if (kept.Name == r.Name && kept.GetComponent<KeepForRun>() is { } k && k.KeptFrom == SourcePath)
                {
                    DestroyNow(r);
                    break;
                }
        }
    }

    /// <summary>Creates, then enables, every component under <paramref name="roots"/> whose object is active.</summary>
    internal static void StartObjects(params SceneObject[] roots)
    {
        var comps = new List<Component>();
        foreach (var root in roots)
        {
            root.RefreshActive(notify: false);
            root.CollectInChildren(comps, includeInactive: false);
        }
        foreach (var c in comps)
        {
            if (c.IsAwake || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.RunAwake();
        }
        foreach (var c in comps) c.Activate();
    }

    internal void Unload()
    {
        if (Engine is { } e) foreach (var system in e.Systems) system.SceneUnloading(this);
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        IsRunning = false;
    }

    internal void AddRoot(SceneObject o)
    {
        if (_roots.Contains(o)) return;
        _roots.Add(o);
        Transform.HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (_roots.Remove(o)) Transform.HierarchyChanged();
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void Register(SceneObject o) => _all.Add(o);

    internal void Unregister(SceneObject o) => _all.Remove(o);
}
