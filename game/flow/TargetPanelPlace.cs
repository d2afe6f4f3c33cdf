using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Splines;
using Loam.UI;

namespace Graft;

/// <summary>
/// Keeps the target panel off the road ahead: it sits at the top left, and when the next stretch of road (the middle
/// and both openings of the gates) would run under it, as on a road bending left, it fades out, moves across to the
/// top right and fades in there, and back again once the other side is the clearer one; it never sweeps over the
/// road on the way.
/// </summary>
/// <remarks>
/// On the target panel's canvas. Every child of the canvas is anchored at the top left and moves together, so the
/// panel keeps its layout on either side.
/// </remarks>
public class TargetPanelPlace : Component, IStart, ILateUpdate
{
    /// <summary>The panel's outline; its place on the screen is what the road is tested against.</summary>
    public RectTransform back = null!;

    /// <summary>Road ahead of the rider that must stay clear, from and to this distance along the path.</summary>
    public Vector2 ahead = new(4f, 32f);

    /// <summary>Seconds the fade out, and again the fade in, of a move across takes.</summary>
    public float fadeSeconds = 0.15f;

    /// <summary>How opaque the panel stays while the middle of the road runs under it on both sides.</summary>
    public float seeThrough = 0.3f;

    private readonly List<RectTransform> _items = [];
    private readonly List<float> _homeX = [];
    private Canvas? _canvas;
    private CanvasGroup? _group;
    private SplineFollower? _follower;
    private float _offset;
    private bool _right;

    /// <summary>True while the panel sits (or is moving to) the top right.</summary>
    public bool IsRight => _right;

    /// <inheritdoc/>
    public void Start()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        _group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                _items.Add(rect);
                _homeX.Add(rect.AnchoredPosition.X);
            }
    }

    /// <inheritdoc/>
    public void LateUpdate()
    {
        if (_canvas is null || back is null) return;
        var camera = Engine.Graphics.MainCamera;
        _follower ??= SceneObject.Scene?.FindFirst<PL_Main>()?.SceneObject.GetComponent<SplineFollower>();
        if (camera is null || _follower?.Path is not { } path) return;

        // The outline where it would stand on the left, and its mirror image on the right.
        var scale = _canvas.ScaleFactor;
        Span<Vector3> c = stackalloc Vector3[4];
        back.GetWorldCorners(c);
        var shift = _offset * scale;
        float x0 = c[0].X - shift, x1 = c[2].X - shift, y0 = c[0].Y, y1 = c[2].Y;
        // Tested with a margin, so that it is gone before the road reaches its edge.
        var pad = (y1 - y0) * 0.15f;
        var width = Engine.Screen.Width;
        var height = Engine.Screen.Height;
        var toCamera = camera.WorldToCameraMatrix;
        var projection = camera.GetProjectionMatrix(height > 0 ? width / (float)height : 1f);
        int left = 0, right = 0, leftMiddle = 0, rightMiddle = 0;
        // The road's samples are taken a run at a time, which the path works out faster than one by one.
        const int Run = 32;
        Span<float> along = stackalloc float[Run];
        Span<SplineSample> samples = stackalloc SplineSample[Run];
        for (var d = ahead.X; d <= ahead.Y;)
        {
            var n = 0;
            for (; n < Run && d <= ahead.Y; n++, d += 1f) along[n] = _follower.Distance + d;
            path.Sample(along[..n], samples);
            for (var i = 0; i < n; i++)
            {
                var s = samples[i];
                for (var k = -1; k <= 1; k++)
                {
                    var p = Camera.WorldToScreenPoint(s.Offset(k * 0.8f, 0.3f), toCamera, projection, width, height);
                    if (p.Z <= 0f || p.Y < y0 - pad || p.Y > y1 + pad) continue;
                    // The middle of the road counts most: it is where the next elements come.
                    var weight = k == 0 ? 3 : 1;
                    if (p.X >= x0 - pad && p.X <= x1 + pad) { left += weight; if (k == 0) leftMiddle++; }
                    if (p.X >= width - x1 - pad && p.X <= width - x0 + pad) { right += weight; if (k == 0) rightMiddle++; }
                }
            }
        }
        // It stays where it is while both sides are as clear, as on a straight road.
        if (!_right && left > right) _right = true;
        else if (_right && right > left) _right = false;

        var target = _right ? _canvas.Size.X - (x0 + x1) / scale : 0f;
        var step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        var group = _group!;
        if (MathF.Abs(_offset - target) > 0.5f)
        {
            // Out where it is, across while unseen; a window resized meanwhile only moves it.
            group.Alpha = MathF.Max(0f, group.Alpha - step);
            if (group.Alpha <= 0f) _offset = target;
        }
        else
        {
            _offset = target;
            // Where the road runs under either side (an S bend), the panel lets it show through.
            var shown = (_right ? rightMiddle : leftMiddle) > 0 ? seeThrough : 1f;
            group.Alpha = group.Alpha < shown ? MathF.Min(shown, group.Alpha + step) : MathF.Max(shown, group.Alpha - step);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var a = _items[i].AnchoredPosition;
            _items[i].AnchoredPosition = new Vector2(_homeX[i] + _offset, a.Y);
        }
    }
}
