using System.Numerics;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// The rectangle of a UI element, placed inside the rectangle of its parent element. The anchors are two points
/// in the parent's rectangle (normalised, 0 is the bottom left); the element's size is the span between them plus
/// <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits at the anchors' reference point plus
/// <see cref="AnchoredPosition"/>. The root of a screen canvas is sized by the canvas (the whole screen in canvas
/// units).
/// <para>
/// The layout is written into the object's <see cref="Transform"/> local position (x, y; z is kept), so that the
/// transform's world position of an element on a screen canvas is its pivot in screen pixels, and the transform's
/// scale and rotation scale and turn what is drawn. A position written straight into the transform (a world
/// placement) is taken back as the anchored position the next time the layout is read.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    // Once the element was placed, setting a value it already has changes nothing and costs no layout.
    private bool _written;
    private Vector2 _writtenLocal;
    private bool _syncing;
    private Action? _onMoved;

    /// <summary>Lower-left anchor in the parent's rectangle, normalised.</summary>
    [SceneField]
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_written && _anchorMin == value) return; Adopt(); _anchorMin = value; Apply(); }
    }

    /// <summary>Upper-right anchor in the parent's rectangle, normalised.</summary>
    [SceneField]
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_written && _anchorMax == value) return; Adopt(); _anchorMax = value; Apply(); }
    }

    /// <summary>The point of the rectangle, normalised, that the element is placed and turned by.</summary>
    [SceneField]
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_written && _pivot == value) return; Adopt(); _pivot = value; Apply(); }
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    [SceneField]
    public Vector2 AnchoredPosition
    {
        get { Adopt(); return _anchoredPosition; }
        set
        {
            if (_written && _anchoredPosition == value) return;
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size beyond the span between the anchors (the whole size when both anchors coincide).</summary>
    [SceneField]
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_written && _sizeDelta == value) return; Adopt(); _sizeDelta = value; Apply(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_written && _anchorMin == min && _anchorMax == max) return;
        Adopt();
        _anchorMin = min;
        _anchorMax = max;
        Apply();
    }

    /// <summary>Stretches the element over its parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-left - right, -bottom - top);
        // The pivot moves by the share of the insets that its position in the rectangle gives it.
        _anchoredPosition = new Vector2(left + (-left - right) * _pivot.X, bottom + (-bottom - top) * _pivot.Y);
        Apply();
    }

    /// <summary>The element's size in canvas units.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>The rectangle in the element's own space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The rectangle in canvas units with the origin at the canvas's bottom left, from the layout alone
    /// (transform scale and rotation, which only change what is drawn, are not applied).
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            var size = ComputeSize();
            var pivot = CanvasPivot();
            return new Rect(pivot.X - _pivot.X * size.X, pivot.Y - _pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle transform of the parent object, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => IsAttached ? Transform.Parent?.SceneObject.GetComponent<RectTransform>() : null;

    /// <summary>
    /// Fills <paramref name="corners"/> (at least 4) with the rectangle's corners in world space (pixels on a screen
    /// canvas): bottom left, top left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>True when the world point (pixels on a screen canvas) falls inside the drawn rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Writes the layout into the transform now (the UI system also does so every frame).</summary>
    public void ForceUpdate() => Sync();

    /// <summary>The canvas whose size drives this element, when it is the root of a screen canvas.</summary>
    private Canvas? DrivingCanvas()
    {
        if (!IsAttached) return null;
        var canvas = SceneObject.GetComponent<Canvas>();
        return canvas is not null && canvas.IsRootScreenCanvas ? canvas : null;
    }

    private Vector2 ComputeSize()
    {
        if (DrivingCanvas() is { } canvas) return canvas.Size;
        var parent = ParentRect;
        if (parent is null) return _sizeDelta;
        return parent.ComputeSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Where the pivot sits in the parent's own space, from the layout.</summary>
    private bool TryLocalPivot(out Vector2 local)
    {
        var parent = ParentRect;
        if (parent is null || DrivingCanvas() is not null)
        {
            local = default;
            return false;
        }
        var pr = parent.Rect;
        var reference = pr.Min + pr.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        local = reference + _anchoredPosition;
        return true;
    }

    private Vector2 CanvasPivot()
    {
        if (TryLocalPivot(out var local)) return ParentRect!.CanvasPivot() + local;
        // The top of a tree: a screen canvas has its bottom left at the canvas origin.
        var size = ComputeSize();
        return _pivot * size;
    }

    /// <summary>Takes a position that was written into the transform by someone else as the anchored position.</summary>
    private void Adopt()
    {
        if (!_written || !IsAttached) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == _writtenLocal) return;
        if (!TryLocalPivot(out var expected)) return;
        _anchoredPosition += now - expected;
        _writtenLocal = now;
    }

    /// <summary>
    /// Writes the layout at once when the object is in a running scene; otherwise the first layout pass does. The
    /// canvas lays the tree out again, since the elements below are placed in this one.
    /// </summary>
    private void Apply()
    {
        if (!IsAttached) return;
        SceneObject.NotifyTreeChanged();
        if (SceneObject.Scene is not { IsRunning: true }) return;
        Sync();
    }

    /// <inheritdoc/>
    internal override bool ShapesLayout => true;

    /// <inheritdoc/>
    internal override void OnAttached() => Transform.PositionWritten = _onMoved ??= Moved;

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (Transform.PositionWritten == _onMoved) Transform.PositionWritten = null;
    }

    // A position written into the transform by someone else becomes the anchored position at the next layout.
    private void Moved()
    {
        if (!_syncing) SceneObject.NotifyTreeChanged();
    }

    internal void Sync()
    {
        if (!IsAttached) return;
        Adopt();
        if (DrivingCanvas() is { } canvas)
        {
            canvas.PlaceRoot();
            return;
        }
        if (!TryLocalPivot(out var local)) return;
        var lp = Transform.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            _syncing = true;
            Transform.LocalPosition = new Vector3(local, lp.Z);
            _syncing = false;
        }
        _written = true;
        _writtenLocal = local;
    }
}
