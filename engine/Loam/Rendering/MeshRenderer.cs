using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh, one material per sub-mesh slot. <see cref="SharedMaterials"/>
/// are the materials as given; reading <see cref="Materials"/> first replaces them with this renderer's own copies,
/// so that changing them affects only this renderer. A material remembers the renderer that copied it, so assigning
/// a list never turns the assets in it into own copies.
/// </summary>
public class MeshRenderer : Component, IShapeWatcher
{
    // The list this renderer made for itself; any other array in SharedMaterials may be shared with others.
    private Material[]? _ownList;
    private MeshFilter? _filter;
    private bool _isVisible;
    private bool _visibilityOnAsk;
    private int _listenersVersion = -1;
    private bool _hasListeners;
    private Mesh? _boundsMesh;
    private Bounds _boundsLocal;
    private int _boundsTransformVersion;
    private Bounds _boundsWorld;
    private IBoundsWatcher? _boundsWatcher;
    private bool _boundsWatched;
    private Mesh? _watchedMesh;

    /// <summary>The materials as given, one per sub-mesh slot.</summary>
    public Material[] SharedMaterials = [];

    /// <summary>False hides the renderer without disabling the object.</summary>
    public bool Visible = true;

    /// <summary>Shadows and other extras are not drawn; kept for scene data.</summary>
    public bool CastShadows = true;

    /// <summary>
    /// True while some camera sees the renderer. The frame's visibility pass keeps it for renderers whose object
    /// has an <see cref="IVisibilityHandler"/>; for the others it is worked out when asked, against the cameras of
    /// the last pass.
    /// </summary>
    public bool IsVisible
    {
        get => _visibilityOnAsk && IsActiveAndEnabled && SceneObject.Engine is { } engine ? engine.Graphics.Sees(this) : _isVisible;
        internal set
        {
            _isVisible = value;
            _visibilityOnAsk = false;
        }
    }

    /// <summary>Whether a component of this object hears of visibility changes (looked up again only when the object's components change).</summary>
    internal bool HasVisibilityListeners
    {
        get
        {
            var version = SceneObject.ComponentsVersion;
            if (version == _listenersVersion) return _hasListeners;
            _listenersVersion = version;
            _hasListeners = false;
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count && !_hasListeners; i++) _hasListeners = components[i] is IVisibilityHandler;
            return _hasListeners;
        }
    }

    /// <summary>Nobody hears of this renderer's visibility: it is worked out when <see cref="IsVisible"/> is read.</summary>
    internal void LeaveVisibilityToAsking()
    {
        if (_visibilityOnAsk) return;
        _visibilityOnAsk = true;
        _isVisible = false;
    }

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value is null) { SharedMaterials = []; return; }
            if (SharedMaterials.Length == 0) SharedMaterials = [value];
            else SharedMaterials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own material copies, made on first use. Assigning takes a copy of the list and keeps the
    /// materials in it as given: a material this renderer did not copy itself is copied the next time it is read,
    /// so a list of shared assets (or another renderer's list) is never changed through this renderer.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            var materials = SharedMaterials;
            var own = ReferenceEquals(materials, _ownList);
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } m || m.Owner == this) continue;
                if (!own)
                {
                    materials = (Material[])materials.Clone();
                    own = true;
                }
                materials[i] = m.Clone(m.Name + " (instance)", this);
            }
            if (!own) materials = (Material[])materials.Clone();
            _ownList = SharedMaterials = materials;
            return materials;
        }
        set => _ownList = SharedMaterials = (Material[])value.Clone();
    }

    /// <summary>This renderer's own copy of the first material; assigning sets the first slot as given.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value is null) return;
            var materials = ReferenceEquals(SharedMaterials, _ownList) && SharedMaterials.Length > 0
                ? SharedMaterials
                : SharedMaterials.Length == 0 ? new Material[1] : (Material[])SharedMaterials.Clone();
            materials[0] = value;
            _ownList = SharedMaterials = materials;
        }
    }

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyRequested) _filter = IsAttached ? SceneObject.GetComponent<MeshFilter>() : null;
            return _filter;
        }
    }

    /// <summary>
    /// Told once when the box <see cref="TryGetWorldBounds"/> gives may differ from the one it gave last: the object or
    /// one of its parents moved, the filter shows another mesh or its mesh changed, or a component of the object came
    /// or went. Telling arms again with the next read of the box, so a reader that keeps boxes asks again only for the
    /// renderers it was told of. While <see cref="IsBoundsWatched"/> is false (another renderer on the same object is
    /// watched) nothing is told, and the box must be asked for every time.
    /// </summary>
    public IBoundsWatcher? BoundsWatcher
    {
        get => _boundsWatcher;
        set
        {
            if (ReferenceEquals(_boundsWatcher, value)) return;
            StopWatchingBounds();
            _boundsWatcher = value;
        }
    }

    /// <summary>True while <see cref="BoundsWatcher"/> will be told when the box last read changes.</summary>
    public bool IsBoundsWatched => _boundsWatched;

    void IShapeWatcher.ShapeMayChange() => ShapeMayChange();

    internal void ShapeMayChange()
    {
        if (!_boundsWatched) return;
        _boundsWatched = false;
        _boundsWatcher?.BoundsMayHaveChanged(this);
    }

    // Hooks the object and the mesh about to be read, so that a change to either after this read is told.
    private void WatchBounds(Mesh? mesh)
    {
        if (!IsAttached || IsDestroyed) return;
        var owner = SceneObject;
        if (owner.ShapeWatcher is null) owner.ShapeWatcher = this;
        else if (!ReferenceEquals(owner.ShapeWatcher, this)) return;
        if (!ReferenceEquals(mesh, _watchedMesh))
        {
            _watchedMesh?.Unwatch(this);
            mesh?.Watch(this);
            _watchedMesh = mesh;
        }
        _boundsWatched = true;
    }

    private void StopWatchingBounds()
    {
        _boundsWatched = false;
        _watchedMesh?.Unwatch(this);
        _watchedMesh = null;
        if (IsAttached && ReferenceEquals(SceneObject.ShapeWatcher, this)) SceneObject.ShapeWatcher = null;
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy() => StopWatchingBounds();

    /// <summary>The world box around the shown mesh; false when there is no mesh.</summary>
    public bool TryGetWorldBounds(out Bounds bounds)
    {
        var mesh = Filter?.Mesh;
        // Armed before the transform is read below: a change after that read is told.
        if (_boundsWatcher is not null) WatchBounds(mesh);
        if (mesh is null || mesh.VertexCount == 0) { bounds = default; return false; }
        // Most renderers stand still: the box is made again only when the mesh's box or the transform changed.
        var local = mesh.Bounds;
        var version = Transform.Version;
        if (!ReferenceEquals(mesh, _boundsMesh) || version != _boundsTransformVersion || local != _boundsLocal)
        {
            _boundsMesh = mesh;
            _boundsLocal = local;
            _boundsTransformVersion = version;
            _boundsWorld = local.Transformed(Transform.LocalToWorldMatrix);
        }
        bounds = _boundsWorld;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Graphics.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        SceneObject.Engine?.Graphics.Remove(this);
        // Seen again from scratch when re-enabled, so handlers get a fresh became-visible call.
        IsVisible = false;
    }

    /// <summary>Called by the backend when the renderer's visibility to the cameras changes.</summary>
    public void ReportVisible(bool visible)
    {
        SceneObject.Engine?.Graphics.VisibilitySetElsewhere();
        Report(visible);
    }

    internal void Report(bool visible)
    {
        // A renderer that was left to asking starts from unseen, so its new listeners hear a first change.
        if (!_visibilityOnAsk && _isVisible == visible) return;
        IsVisible = visible;
        // Indexed: walking the read-only list with foreach would box its enumerator on every visibility change.
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IVisibilityHandler h || !c.IsActiveAndEnabled) continue;
            if (visible) h.OnBecameVisible(); else h.OnBecameInvisible();
        }
    }
}
