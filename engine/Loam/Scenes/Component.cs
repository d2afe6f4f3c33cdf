namespace Loam.Scenes;

/// <summary>
/// Base of everything that sits on a <see cref="SceneObject"/>.
/// Life cycle, in this order: injected, <see cref="Awake"/> (created), <see cref="OnEnable"/>,
/// <see cref="IStart.Start"/> before the first frame call, then every frame <see cref="IUpdate"/>,
/// every physics step <see cref="IFixedUpdate"/>, <see cref="ILateUpdate"/>, trigger and collision hooks,
/// visibility hooks, and finally <see cref="OnDisable"/> and <see cref="OnDestroy"/>. Destruction
/// takes effect at the end of the frame. Components of inactive objects get no calls; a disabled component is
/// created with its object and gets nothing more until it is enabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _active;
    private SceneObject? _sceneObject;

    /// <summary>The object this component sits on (set once added).</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>True once the component sits on an object.</summary>
    public bool IsAttached => _sceneObject is not null;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine running this component's scene.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Path}' is not in a running scene.");

    /// <summary>The engine's clock.</summary>
    public Time Time => Engine.Time;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            StandingChanged();
            if (value) { if (_sceneObject is { ActiveInHierarchy: true }) Activate(); }
            else Deactivate();
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _active;

    /// <summary>True once <see cref="Awake"/> ran.</summary>
    public bool IsAwake { get; private set; }

    /// <summary>True once destruction was asked for.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True after the component was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool StartPending { get; set; }
    internal bool Started { get; set; }

    /// <summary>Called once, after injection, the first time the object is active.</summary>
    /// <summary>Called when this component is switched on or off, or asked to go.</summary>
    internal virtual void StandingChanged() { }

    protected internal virtual void Awake() { }

    /// <summary>Called every time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called every time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed (only if it was awake).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Shorthand for the object's <see cref="SceneObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Shorthand for the object's <see cref="SceneObject.GetComponentInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shorthand for the object's <see cref="SceneObject.GetComponentInParent{T}"/>.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <inheritdoc/>
    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name}({_sceneObject.Path})";

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        OnAttached();
    }

    /// <summary>Called once the component sits on its object, before anything else.</summary>
    internal virtual void OnAttached() { }

    /// <summary>
    /// True for the parts of a UI tree that its layout reads (rectangles, graphics, groups, canvases): their object
    /// tells the tree's watchers whenever one of them is enabled or disabled.
    /// </summary>
    internal virtual bool ShapesLayout => false;

    /// <summary>Brings the component to active-and-enabled if its object and flag allow it.</summary>
    internal void Activate()
    {
        if (_active || IsDestroyed || _sceneObject is not { ActiveInHierarchy: true } so) return;
        var engine = so.Engine;
        // Created with its object, whether or not the component itself is enabled yet.
        if (!IsAwake)
        {
            RunAwake();
            if (!so.ActiveInHierarchy || IsDestroyed) return;
        }
        if (!_enabled) return;
        _active = true;
        if (ShapesLayout) so.NotifyTreeChanged();
        engine?.Loop.Register(this);
        try
        {
            OnEnable();
        }
        catch (Exception e) when (SourceLines.AsFileError(this, e) is { } located)
        {
            throw located;
        }
    }

    internal void RunAwake()
    {
        if (IsAwake) return;
        IsAwake = true;
        try
        {
            Awake();
        }
        catch (Exception e) when (SourceLines.AsFileError(this, e) is { } located)
        {
            throw located;
        }
    }

    internal void Deactivate()
    {
        if (!_active) return;
        _active = false;
        if (ShapesLayout) _sceneObject?.NotifyTreeChanged();
        _sceneObject?.Engine?.Loop.Unregister(this);
        OnDisable();
    }
}
