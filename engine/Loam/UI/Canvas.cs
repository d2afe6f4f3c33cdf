using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// The root of a tree of UI elements, drawn as one layer. Screen canvases cover the screen (or their
/// <see cref="TargetTexture"/>) and measure it in canvas units: pixels divided by <see cref="ScaleFactor"/>, which
/// with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> makes the <see cref="ReferenceResolution"/> fill the
/// screen, matching its width (<see cref="MatchWidthOrHeight"/> 0), its height (1) or a blend between them.
/// Canvases stack by render mode (camera canvases below overlays), then <see cref="SortingOrder"/>, then hierarchy
/// order; within a canvas later siblings lie on top. A canvas under another canvas is part of its parent's layer.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<CanvasItem> _items = new();
    // For each item, where its buttons and sliders (nearest object first, a button before a slider) lie in _pressables.
    private readonly List<(int Start, int Count)> _itemPressables = new();
    private readonly List<Component> _pressables = new();
    private readonly List<Component> _pressablesAbove = new();
    private RectTransform? _rect;
    private Action? _treeChanged;
    private bool _stale = true;
    private (Vector2 Pixels, float Scale, bool RootScreen) _laidOutFor;

    /// <summary>Where the canvas is drawn.</summary>
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a <see cref="RenderMode.ScreenSpaceCamera"/> or world canvas is drawn for.</summary>
    public Camera? WorldCamera;

    /// <summary>Higher orders lie on top.</summary>
    public int SortingOrder;

    /// <summary>When set, the canvas is drawn into this texture instead of onto the screen, and takes its size.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>What a target texture is cleared to before the canvas is drawn into it.</summary>
    public Color ClearColor = Color.Clear;

    /// <summary>How pixels become canvas units.</summary>
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The size the layout is made for, in canvas units (portrait by default).</summary>
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 matches the reference width, 1 the reference height; values between blend the two.</summary>
    public float MatchWidthOrHeight;

    /// <summary>The scale factor with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor = 1f;

    /// <summary>The canvas's own rectangle transform (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True for a canvas with no canvas above it that is drawn on the screen or into a texture.</summary>
    public bool IsRootScreenCanvas => RenderMode != RenderMode.WorldSpace && IsRoot;

    /// <summary>True when no enabled canvas sits on an ancestor.</summary>
    public bool IsRoot => ReferenceEquals(RootCanvas, this);

    /// <summary>The top-most canvas of this canvas's tree (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            // The climb is made again only after objects were reparented, components came, went or were asked to
            // go, or a canvas was switched on or off, anywhere.
            var hierarchy = Transform.HierarchyVersion;
            var components = SceneObject.ComponentChanges;
            var canvases = Volatile.Read(ref _canvasChanges);
            if (_root is { } known && hierarchy == _rootHierarchy && components == _rootComponents && canvases == _rootCanvases) return known;
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
            _root = root;
            (_rootHierarchy, _rootComponents, _rootCanvases) = (hierarchy, components, canvases);
            return root;
        }
    }

    private Canvas? _root;
    private int _rootHierarchy, _rootComponents, _rootCanvases;
    private static int _canvasChanges;

    /// <inheritdoc/>
    internal override void StandingChanged() => Interlocked.Increment(ref _canvasChanges);

    /// <summary>The size of what the canvas covers in pixels: its target texture, or the screen.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (TargetTexture is { } t) return new Vector2(t.Width, t.Height);
            if (IsAttached && SceneObject.Engine is { } e) return new Vector2(e.Screen.Width, e.Screen.Height);
            return ReferenceResolution;
        }
    }

    /// <summary>Pixels per canvas unit. A nested canvas uses its root's.</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsAttached && !IsRoot) return RootCanvas.ScaleFactor;
            if (RenderMode == RenderMode.WorldSpace) return 1f;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
            if (ScaleMode == CanvasScaleMode.Expand)
            {
                var px = PixelSize;
                var r = ReferenceResolution;
                return r.X > 0 && r.Y > 0 && px.X > 0 && px.Y > 0 ? MathF.Min(px.X / r.X, px.Y / r.Y) : 1f;
            }
            return ComputeScaleFactor(PixelSize, ReferenceResolution, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => PixelSize / ScaleFactor;

    /// <summary>The graphics of the tree in drawing order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<CanvasItem> Items => _items;

    /// <summary>
    /// The scale factor that fits <paramref name="reference"/> to <paramref name="pixels"/>: the width ratio and the
    /// height ratio blended on a logarithmic scale by <paramref name="match"/> (0 width, 1 height), so that a blend of
    /// one half gives a screen twice as wide and half as high the same scale.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 pixels, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || pixels.X <= 0 || pixels.Y <= 0) return 1f;
        var logW = MathF.Log2(pixels.X / reference.X);
        var logH = MathF.Log2(pixels.Y / reference.Y);
        var m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Screen pixels (origin bottom left) to canvas units.</summary>
    public Vector2 PixelToCanvas(Vector2 pixel) => pixel / ScaleFactor;

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToPixel(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>
    /// Lays the tree out (writing every element's transform) and collects its visible graphics in drawing order with
    /// the canvas groups' combined alpha, interactable and blocking flags. The UI system calls it every frame; the
    /// drawing and the pointer queries read <see cref="Items"/>. The tree is walked again only when something in it
    /// changed since the last walk (see <see cref="SceneObject.NotifyTreeChanged"/>) or the canvas's size or scale did.
    /// </summary>
    public void Refresh()
    {
        if (!IsAttached || !SceneObject.ActiveInHierarchy)
        {
            _items.Clear();
            _stale = true;
            return;
        }
        var rootScreen = IsRootScreenCanvas;
        if (rootScreen) PlaceRoot();
        var laidOutFor = (PixelSize, ScaleFactor, rootScreen);
        if (!_stale && laidOutFor == _laidOutFor) return;
        // Cleared before the walk, so that a change made while it runs is walked the next time.
        _stale = false;
        _laidOutFor = laidOutFor;
        _items.Clear();
        _itemPressables.Clear();
        _pressables.Clear();
        _pressablesAbove.Clear();
        Walks++;
        Walk(SceneObject, 1f, true, true);
    }

    /// <summary>
    /// What <see cref="EventSystem.FindSelectable"/> answers for item <paramref name="index"/>'s graphic, from the
    /// buttons and sliders the walk met above it: whether each is enabled (and a slider interactable) is read now.
    /// </summary>
    internal Component? SelectableOf(int index)
    {
        var (start, count) = _itemPressables[index];
        for (var i = start; i < start + count; i++)
        {
            switch (_pressables[i])
            {
                // One asked to go this frame may leave another of its kind first on its object.
                case { IsDestroyRequested: true }: return EventSystem.FindSelectable(_items[index].Graphic);
                case Button { IsActiveAndEnabled: true } b: return b;
                case Slider { IsActiveAndEnabled: true, Interactable: true } s: return s;
            }
        }
        return null;
    }

    /// <summary>How many times the tree was walked (for tests and benchmarks).</summary>
    internal int Walks { get; private set; }

    /// <summary>Makes the next <see cref="Refresh"/> walk the tree whatever changed.</summary>
    internal void MarkStale() => _stale = true;

    /// <inheritdoc/>
    internal override bool ShapesLayout => true;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (_treeChanged is null)
        {
            _treeChanged = MarkStale;
            SceneObject.TreeWatchers += _treeChanged;
        }
        CanvasRegistry.For(Engine).Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (_treeChanged is not null) SceneObject.TreeWatchers -= _treeChanged;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } e) CanvasRegistry.For(e).Remove(this);
    }

    /// <summary>Puts the root at the middle of what it covers, in pixels, scaled to canvas units, unturned.</summary>
    internal void PlaceRoot()
    {
        var px = PixelSize;
        var s = ScaleFactor;
        var t = Transform;
        // Found in place last time, and neither this transform nor one above it changed since: still in place.
        if (t.Version == _placedVersion && px == _placedPixels && s == _placedScale && _rect?.Pivot == new Vector2(0.5f)) return;
        var wrote = false;
        var wanted = new Vector3(px.X * 0.5f, px.Y * 0.5f, 0);
        if (t.Position != wanted) { t.Position = wanted; wrote = true; }
        if (t.Rotation != Quaternion.Identity) { t.Rotation = Quaternion.Identity; wrote = true; }
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(s / Nz(parentScale.X), s / Nz(parentScale.Y), 1f / Nz(parentScale.Z));
        if (t.LocalScale != local) { t.LocalScale = local; wrote = true; }
        var rt = RectTransform;
        if (rt.Pivot != new Vector2(0.5f)) { rt.Pivot = new Vector2(0.5f); wrote = true; }
        // Only a placing that found everything in place is kept: one that wrote is checked again next time.
        _placedVersion = wrote ? -1 : t.Version;
        (_placedPixels, _placedScale) = (px, s);
    }

    private int _placedVersion = -1;
    private Vector2 _placedPixels;
    private float _placedScale;

    private static float Nz(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    private void Walk(SceneObject so, float alpha, bool interactable, bool blocks)
    {
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        Button? button = null;
        Slider? slider = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b && !b.IsDestroyRequested) button ??= b;
            if (comps[i] is Slider sl && !sl.IsDestroyRequested) slider ??= sl;
            if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
            if (g.IgnoreParentGroups)
            {
                alpha = g.Alpha;
                interactable = g.Interactable;
                blocks = g.BlocksRaycasts;
            }
            else
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        var above = _pressablesAbove.Count;
        if (slider is not null) _pressablesAbove.Add(slider);
        if (button is not null) _pressablesAbove.Add(button);
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when so != SceneObject:
                    rt.Sync();
                    break;
                case Graphic { IsActiveAndEnabled: true } gr:
                    _items.Add(new CanvasItem(gr, alpha, interactable, blocks));
                    // Copied nearest first: the list above holds the root's first.
                    _itemPressables.Add((_pressables.Count, _pressablesAbove.Count));
                    for (var k = _pressablesAbove.Count - 1; k >= 0; k--) _pressables.Add(_pressablesAbove[k]);
                    break;
            }
        }
        var children = so.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, alpha, interactable, blocks);
        _pressablesAbove.RemoveRange(above, _pressablesAbove.Count - above);
    }
}
