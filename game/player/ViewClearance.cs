using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// Keeps the rider and the tree in sight: every frame it looks along the lines from the camera to the rider and to
/// the tree's top, where they are now and where they will be a moment later, and fades out any part of a gate or of
/// the scenery that lies on them or that comes so close to the camera that it would fill a large share of the view.
/// A gate part the rider has gone past stays faded; anything else comes back once it is clear.
/// </summary>
/// <remarks>
/// Sits on the main camera after <see cref="CameraFollow"/>. The gates are every saw and colour gate of the scene;
/// the scenery is everything under <see cref="scenery"/>. Faded parts draw with transparent copies of their
/// materials that follow the originals' colours (so a stripe's own fade still shows), and are hidden once clear.
/// A part that is settled (shown, or gone for good) and whose box is known not to have changed since it was last
/// looked at is skipped while that box lies far from the sight lines and the camera: looking at it could only find
/// it clear again.
/// </remarks>
public class ViewClearance : Component, ILateUpdate, IBoundsWatcher
{
    /// <summary>Roots whose meshes count as scenery (props, backdrop, the finish arch).</summary>
    public SceneObject[] scenery = [];

    /// <summary>Seconds a part takes to fade out or back in.</summary>
    public float fadeSeconds = 0.12f;

    /// <summary>Seconds ahead the sight lines are also tested, so a part is gone before it comes between.</summary>
    public float lookAhead = 0.3f;

    /// <summary>Height of the rider's sight point above the rider's feet.</summary>
    public float riderHeight = 0.9f;

    /// <summary>Share of the screen a nearby part's outline may cover before it fades.</summary>
    public float nearShare = 0.15f;

    /// <summary>Distance from the camera within which a part's outline is measured against <see cref="nearShare"/>.</summary>
    public float nearDistance = 4f;

    private const float ReachSlack = 0.01f;

    private readonly List<Part> _parts = [];
    private bool _collected;
    private CameraFollow? _follow;
    private Camera? _camera;
    private PL_Main? _player;
    private Vector3 _lastRoot;
    private readonly Segment[] _lines = new Segment[6];
    private Watch[] _watch = [];
    private readonly Dictionary<MeshRenderer, int> _byRenderer = new(ReferenceEqualityComparer.Instance);

    /// <summary>Looks at every part every frame, as if no box were kept (to check the kept boxes against).</summary>
    internal bool LookAtEveryPart;

    /// <summary>How opaque part <paramref name="index"/> draws now (in the order <see cref="PartCount"/> counts).</summary>
    internal float OpacityOfPart(int index) => _parts[index].Alpha;

    /// <summary>The parts watched: gates' and scenery meshes and the gates' picture canvases.</summary>
    public int PartCount => _parts.Count;

    /// <summary>How opaque a watched renderer draws now (1 when it is not watched or not faded).</summary>
    public float OpacityOf(MeshRenderer renderer)
    {
        foreach (var p in _parts)
            if (ReferenceEquals(p.Renderer, renderer))
                return p.Alpha;
        return 1f;
    }

    /// <inheritdoc/>
    public void LateUpdate()
    {
        _follow ??= SceneObject.GetComponent<CameraFollow>();
        _camera ??= SceneObject.GetComponent<Camera>();
        if (_follow?.target is not { } root || _camera is null) return;
        _player ??= root.SceneObject.GetComponent<PL_Main>();
        if (_player?.pl_Mesh is null) return;
        if (!_collected)
        {
            // Random scenes place their props on their first frame; the first late call sees them all.
            Collect();
            _collected = true;
            _lastRoot = root.Position;
        }
        var dt = Time.DeltaTime;
        var step = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        var eye = _camera.Transform.Position;
        var rider = _player.pl_Mesh.Transform.Position + new Vector3(0f, riderHeight, 0f);
        var top = TreeTop(_player, rider);
        // Where the view will be in a moment: the root's own motion over the last frame, carried on.
        var motion = dt > 0f ? (root.Position - _lastRoot) * (lookAhead / dt) : Vector3.Zero;
        if (motion.LengthSquared() > 4f) motion = Vector3.Normalize(motion) * 2f; // a teleport is no motion
        _lastRoot = root.Position;
        var half = motion * 0.5f;
        _lines[0] = new Segment(eye, rider);
        _lines[1] = new Segment(eye, top);
        _lines[2] = new Segment(eye + half, rider + half);
        _lines[3] = new Segment(eye + half, top + half);
        _lines[4] = new Segment(eye + motion, rider + motion);
        _lines[5] = new Segment(eye + motion, top + motion);
        var reach = Bounds.FromMinMax(Vector3.Min(eye, Vector3.Min(rider, top)), Vector3.Max(eye, Vector3.Max(rider, top)));
        reach = reach.Encapsulate(eye + motion).Encapsulate(rider + motion).Encapsulate(top + motion);
        // A little slack: a part whose side lies exactly on a sight line's end (a gate's tree the rider brushes)
        // must not fall out of the quick box test by a rounding error.
        reach = Bounds.FromMinMax(reach.Min - new Vector3(ReachSlack), reach.Max + new Vector3(ReachSlack));
        var reachMin = reach.Min;
        var reachMax = reach.Max;
        var forward = root.Forward;
        var viewProjection = _camera.ViewProjectionMatrix;
        var riderAlong = Vector3.Dot(rider, forward);
        // Where a box must reach for a part to block: the sight lines' box, or within nearDistance of the eye (which
        // lies in that box), with a unit to spare for rounding.
        var margin = new Vector3(MathF.Max(nearDistance, 0f) + 1f);
        var regionMin = reachMin - margin;
        var regionMax = reachMax + margin;
        var watch = _watch;

        for (var i = 0; i < _parts.Count; i++)
        {
            ref var w = ref watch[i];
            // A passed gate's part that has faded away stays so: nothing about it can change any more.
            if (w.Gone) continue;
            // A settled part (shown, so not passed) whose kept box is its box now: looking at it would find it clear
            // again unless it meets the sight lines' box or comes within nearDistance of the eye, the very tests
            // below, made here on the same box.
            if (w.Settled && !LookAtEveryPart && (!w.HasBox || !Overlaps(w.Min, w.Max, regionMin, regionMax)
                || !Overlaps(w.Min, w.Max, reachMin, reachMax) && !(Distance(w.Min, w.Max, eye) < nearDistance))) continue;
            var p = _parts[i];
            var want = p.Passed ? 0f : 1f;
            var now = false;
            if (p.TryWorldBounds(ref w, out var box))
            {
                // The corners once, for both tests.
                var min = box.Min;
                var max = box.Max;
                var blocks = Overlaps(min, max, reachMin, reachMax) && p.Crosses(_lines, out now);
                if (!blocks && !p.Passed && Distance(min, max, eye) < nearDistance) blocks = ScreenShare(box, viewProjection) > nearShare;
                if (blocks)
                {
                    want = 0f;
                    // A gate behind the rider goes as a whole and stays gone: no stripe floats on without its frame.
                    if (!p.Passed && p.Gate is { } gate && Vector3.Dot(box.Center, forward) < riderAlong)
                        for (var j = 0; j < _parts.Count; j++)
                            if (ReferenceEquals(_parts[j].Gate, gate))
                            {
                                var other = _parts[j];
                                other.Passed = true;
                                watch[j].Settled = false;
                                watch[j].Gone = other.Alpha <= 0f && other.Applied == 0f;
                            }
                }
            }
            // What was not foreseen (a tree that shot up at a cut, a spinning blade) goes at once.
            p.Alpha = now ? 0f : want < p.Alpha ? MathF.Max(want, p.Alpha - step) : MathF.Min(want, p.Alpha + step);
            // Shown, hidden or faded as it was last frame: nothing to do.
            if (p.Alpha != p.Applied) p.Apply();
            w.Gone = p.Passed && p.Alpha <= 0f && p.Applied == 0f;
            // Settled: drawn as it wants to be, with a box it will be told of changes to.
            w.Settled = w.Watched && p.Alpha == p.Applied && p.Alpha == (p.Passed ? 0f : 1f) && p.Renderer is { IsBoundsWatched: true } r && ReferenceEquals(r.BoundsWatcher, this);
        }
    }

    void IBoundsWatcher.BoundsMayHaveChanged(MeshRenderer renderer)
    {
        if (_byRenderer.TryGetValue(renderer, out var i)) _watch[i].Settled = false;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        foreach (var (renderer, _) in _byRenderer)
            if (ReferenceEquals(renderer.BoundsWatcher, this)) renderer.BoundsWatcher = null;
        _byRenderer.Clear();
    }

    private static Vector3 TreeTop(PL_Main player, Vector3 rider)
    {
        var tree = player.pl_MeshTree;
        // A tree that has not started (a level opened for editing) has no crown yet: the rider's point stands in.
        if (tree?.treeBegin is null || tree.GOB_allTree is null) return rider;
        var crown = tree.GOB_allTree.Transform;
        return crown.TransformPoint(new Vector3(0f, tree.Get_topPoint(), 0f));
    }

    private void Collect()
    {
        var scene = SceneObject.Scene;
        if (scene is null) return;
        foreach (var gate in scene.FindAll<Sub_gate>(includeInactive: true)) Add(gate.SceneObject, gate.SceneObject);
        foreach (var gate in scene.FindAll<Sub_color>(includeInactive: true)) Add(gate.SceneObject, gate.SceneObject);
        foreach (var root in scenery)
            if (root is not null) Add(root, null);
        _watch = new Watch[_parts.Count];
        for (var i = 0; i < _parts.Count; i++)
            if (_parts[i].Renderer is { BoundsWatcher: null } r && _byRenderer.TryAdd(r, i))
            {
                r.BoundsWatcher = this;
                _watch[i].Watched = true;
            }
    }

    private void Add(SceneObject root, SceneObject? gate)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) _parts.Add(new Part(r, gate));
        foreach (var c in root.GetComponentsInChildren<Canvas>(includeInactive: true))
            if (c.RenderMode == RenderMode.WorldSpace) _parts.Add(new Part(c, gate));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static float Distance(Vector3 min, Vector3 max, Vector3 p) => Vector3.Distance(Vector3.Clamp(p, min, max), p);

    // The share of the screen the box's outline covers; a box reaching behind the camera counts as all of it.
    private static float ScreenShare(in Bounds box, in Matrix4x4 viewProjection)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(c, 1f), viewProjection);
            if (clip.W < 0.05f) return 1f;
            minX = MathF.Min(minX, clip.X / clip.W); maxX = MathF.Max(maxX, clip.X / clip.W);
            minY = MathF.Min(minY, clip.Y / clip.W); maxY = MathF.Max(maxY, clip.Y / clip.W);
        }
        var w = Math.Clamp(maxX, -1f, 1f) - Math.Clamp(minX, -1f, 1f);
        var h = Math.Clamp(maxY, -1f, 1f) - Math.Clamp(minY, -1f, 1f);
        return MathF.Max(0f, w) * MathF.Max(0f, h) / 4f;
    }

    private readonly record struct Segment(Vector3 From, Vector3 To);

    /// <summary>What is kept of one part between frames, in a plain array for the quick pass over all of them.</summary>
    private struct Watch
    {
        /// <summary>The renderer's box as last read (whether or not it draws), valid while <see cref="Settled"/>.</summary>
        public Vector3 Min, Max;
        public bool HasBox;
        /// <summary>This part's renderer tells this component of changes to its box.</summary>
        public bool Watched;
        /// <summary>Drawn as it wants to be, and its renderer will tell when its box changes.</summary>
        public bool Settled;
        /// <summary>A passed gate's part that has faded away.</summary>
        public bool Gone;
    }

    /// <summary>One watched mesh renderer or world canvas and its fade.</summary>
    private sealed class Part
    {
        public readonly MeshRenderer? Renderer;
        public readonly Canvas? Canvas;
        /// <summary>The gate the part belongs to; null for scenery.</summary>
        public readonly SceneObject? Gate;
        public float Alpha = 1f;
        /// <summary>The opacity the part was last drawn with (none yet at first).</summary>
        public float Applied = float.NaN;
        public bool Passed;
        private Material[]? _own;
        private Material[]? _faded;
        private CanvasGroup? _group;

        public Part(MeshRenderer renderer, SceneObject? gate)
        {
            Renderer = renderer;
            Gate = gate;
        }

        public Part(Canvas canvas, SceneObject? gate)
        {
            Canvas = canvas;
            Gate = gate;
        }

        /// <summary>The part's box while it draws; a renderer's box is kept in <paramref name="kept"/> either way.</summary>
        public bool TryWorldBounds(ref Watch kept, out Bounds box)
        {
            if (Renderer is not null)
            {
                kept.HasBox = Renderer.TryGetWorldBounds(out box);
                kept.Min = box.Min;
                kept.Max = box.Max;
                if (kept.HasBox && Renderer.IsActiveAndEnabled) return true;
                box = default;
                return false;
            }
            Span<Vector3> corners = stackalloc Vector3[4];
            Canvas!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            box = Bounds.FromMinMax(Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3])),
                Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3])));
            return Canvas.IsActiveAndEnabled;
        }

        /// <summary>True when one of the lines crosses the part; <paramref name="now"/> when one of the first two does.</summary>
        public bool Crosses(Segment[] lines, out bool now)
        {
            now = false;
            for (var i = 0; i < lines.Length; i++)
                if (Crosses(lines[i]))
                {
                    now = i < 2 || Crosses(lines[0]) || Crosses(lines[1]);
                    return true;
                }
            return false;
        }

        private bool Crosses(Segment line)
        {
            if (Renderer is not null)
            {
                var mesh = Renderer.Filter?.Mesh;
                if (mesh is null) return false;
                // The lines go into the mesh's own space once instead of every vertex out of it.
                if (!ToLocal(out var toLocal)) return false;
                var v = mesh.Vertices;
                var a = Vector3.Transform(line.From, toLocal);
                var b = Vector3.Transform(line.To, toLocal);
                for (var s = 0; s < mesh.SubMeshCount; s++)
                {
                    var tris = mesh.GetTriangles(s);
                    for (var t = 0; t + 2 < tris.Length; t += 3)
                        if (SegmentHitsTriangle(a, b, v[tris[t]], v[tris[t + 1]], v[tris[t + 2]])) return true;
                }
                return false;
            }
            Span<Vector3> c = stackalloc Vector3[4];
            Canvas!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(c);
            return SegmentHitsTriangle(line.From, line.To, c[0], c[1], c[2]) || SegmentHitsTriangle(line.From, line.To, c[0], c[2], c[3]);
        }

        private int _toLocalVersion = -1;
        private Matrix4x4 _toLocal;
        private bool _invertible;

        // The part's world-to-mesh matrix, kept while its transform stays where it is.
        private bool ToLocal(out Matrix4x4 toLocal)
        {
            var t = Renderer!.Transform;
            var version = t.Version;
            if (version != _toLocalVersion)
            {
                _invertible = Matrix4x4.Invert(t.LocalToWorldMatrix, out _toLocal);
                _toLocalVersion = version;
            }
            toLocal = _toLocal;
            return _invertible;
        }

        public void Apply()
        {
            Applied = Alpha;
            if (Canvas is not null)
            {
                if (Alpha >= 1f && _group is null) return;
                _group ??= Canvas.SceneObject.GetComponent<CanvasGroup>() ?? Canvas.SceneObject.AddComponent<CanvasGroup>();
                _group.Alpha = Alpha;
                return;
            }
            var r = Renderer!;
            if (Alpha >= 1f)
            {
                if (_own is not null)
                {
                    r.SharedMaterials = _own;
                    _own = null;
                }
                r.Visible = true;
                return;
            }
            if (Alpha <= 0f)
            {
                r.Visible = false;
                return;
            }
            r.Visible = true;
            if (_own is null)
            {
                _own = r.SharedMaterials;
                if (_faded is null || _faded.Length != _own.Length)
                {
                    _faded = new Material[_own.Length];
                    for (var i = 0; i < _own.Length; i++) _faded[i] = _own[i].Clone(_own[i].Name + " (fading)");
                }
                r.SharedMaterials = _faded;
            }
            for (var i = 0; i < _faded!.Length; i++)
            {
                var own = _own[i];
                var f = _faded[i];
                f.Transparent = true;
                f.Color = own.Color.WithAlpha((own.Transparent ? own.Color.A : 1f) * Alpha);
            }
        }
    }

    // Möller–Trumbore on the segment from a to b, both faces.
    private static bool SegmentHitsTriangle(Vector3 a, Vector3 b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var dir = b - a;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var h = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = a - p0;
        var u = inv * Vector3.Dot(s, h);
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = inv * Vector3.Dot(dir, q);
        if (v < 0f || u + v > 1f) return false;
        var t = inv * Vector3.Dot(e2, q);
        // The far end gets a little slack: a face the sight point lies on (the cut face of a gate's half tree the
        // rider brushes past) hides the rider as much as one just in front of it.
        return t >= 0f && t <= 1f + EndSlack;
    }

    private const float EndSlack = 1e-3f;
}
