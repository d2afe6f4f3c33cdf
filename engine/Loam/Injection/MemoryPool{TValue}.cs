using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// Ready copies of a template object, kept inactive under one transform and lent out on request. The initial
/// copies are made once the owning context has installed; when all are in use a new copy is made (there is no
/// maximum). Copies are injected from the owning context when made, so a copy is created (awake) only when it is
/// first spawned. Spawning and despawning a warm pool allocates nothing.
/// </summary>
public sealed class MemoryPool<TValue> : IMemoryPool, IPoolWarmUp where TValue : Component
{
    private readonly Container _container;
    private readonly Stack<TValue> _inactive;
    private readonly HashSet<TValue> _active;
    private readonly string _name;
    private bool _warm;

    internal MemoryPool(Container container, TValue template, int initialSize, Transform under, string name)
    {
        _container = container;
        Template = template;
        InitialSize = initialSize;
        Under = under;
        _name = name;
        _inactive = new Stack<TValue>(Math.Max(initialSize, 4));
        _active = new HashSet<TValue>(Math.Max(initialSize, 4), ReferenceEqualityComparer.Instance);
    }

    /// <summary>The component whose object is copied.</summary>
    public TValue Template { get; }

    /// <summary>Copies made up front.</summary>
    public int InitialSize { get; }

    /// <summary>The transform pooled copies are kept under.</summary>
    public Transform Under { get; }

    /// <inheritdoc/>
    public int NumTotal => _inactive.Count + _active.Count;

    /// <inheritdoc/>
    public int NumActive => _active.Count;

    /// <inheritdoc/>
    public int NumInactive => _inactive.Count;

    /// <inheritdoc/>
    public Type ItemType => typeof(TValue);

    /// <summary>Hands out an instance: activates its object, then calls its spawn hook with this pool.</summary>
    public TValue Spawn()
    {
        var item = Take();
        if (item is IPoolable<IMemoryPool> p) p.OnSpawned(this);
        return item;
    }

    /// <summary>Hands out an instance: activates its object, then calls its spawn hook with <paramref name="param"/> and this pool.</summary>
    public TValue Spawn<TParam>(TParam param)
    {
        var item = Take();
        if (item is IPoolable<TParam, IMemoryPool> p2) p2.OnSpawned(param, this);
        else if (item is IPoolable<TParam> p1) p1.OnSpawned(param);
        return item;
    }

    /// <summary>
    /// Takes a spawned instance back: calls its despawn hook, deactivates its object and puts it back under
    /// <see cref="Under"/>. An instance that is not currently spawned from this pool is an error. An instance that
    /// was destroyed (or asked to be) is not taken back: it only leaves this pool's counts, once or any number of times.
    /// </summary>
    public void Despawn(TValue item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (IsGone(item))
        {
            _active.Remove(item);
            return;
        }
        if (!_active.Remove(item))
            throw new InvalidOperationException($"{Container.Describe(item)} is not spawned from the pool of {_name} in {_container.Name}: it was given back already or came from elsewhere.");
        if (item is IPoolable p) p.OnDespawned();
        var obj = item.SceneObject;
        if (HolderGone())
        {
            // Its stored copies went with the holder; this one would have too, had it been home.
            Scene.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        obj.Transform.SetParent(Under, false);
        _inactive.Push(item);
    }

    void IMemoryPool.Despawn(object item)
    {
        if (item is not TValue value)
            throw new InvalidOperationException($"{(item is null ? "null" : Container.Describe(item))} cannot go back to the pool of {_name}: it is not a {typeof(TValue).Name}.");
        Despawn(value);
    }

    /// <summary>Makes <paramref name="count"/> more pooled copies now.</summary>
    public void ExpandBy(int count)
    {
        for (var i = 0; i < count; i++) _inactive.Push(MakeCopy());
    }

    void IPoolWarmUp.WarmUp()
    {
        if (_warm) return;
        _warm = true;
        ExpandBy(InitialSize - NumTotal);
    }

    private TValue Take()
    {
        // Stored copies die with their holder (at the end of this frame when it was only asked to go).
        CheckHolder();
        // Stored copies can also be destroyed by hand; those are dropped, not handed out.
        TValue? item = null;
        while (item is null && _inactive.Count > 0)
        {
            var next = _inactive.Pop();
            if (!IsGone(next)) item = next;
        }
        item ??= MakeCopy();
        _active.Add(item);
        item.SceneObject.SetActive(true);
        return item;
    }

    // Asked for counts too: a copy whose destruction is pending dies at the end of this frame wherever it is.
    private static bool IsGone(TValue item) => item.IsDestroyRequested || item.SceneObject.IsDestroyRequested;

    // The holder, or an object above it, was destroyed or asked to be.
    private bool HolderGone()
    {
        for (var t = Under; t is not null; t = t.Parent)
            if (t.SceneObject.IsDestroyRequested || t.SceneObject.IsDestroyed) return true;
        return false;
    }

    private void CheckHolder()
    {
        if (HolderGone())
            throw new InvalidOperationException($"The pool of {_name} in {_container.Name} keeps its copies under '{Under.Path}', which was destroyed: nothing more can be spawned from it.");
    }

    private TValue MakeCopy()
    {
        CheckHolder();
        var scene = Under.SceneObject.Scene ?? _container.Scene
            ?? throw new InvalidOperationException($"The pool of {_name} keeps its copies under '{Under.Path}', which is in no scene.");
        var copy = ObjectCloner.Clone(Template.SceneObject, scene);
        // The clone is made without any life-cycle call; deactivating it first keeps it that way until spawned.
        copy.SetActive(false);
        copy.Transform.SetParent(Under, false);
        _container.InjectTree(copy);
        return Container.ComponentOfCopy(Template, copy);
    }
}
