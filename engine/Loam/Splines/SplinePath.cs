using System.Numerics;
using Loam.Scenes;

namespace Loam.Splines;

/// <summary>
/// A smooth curve through control points: a centripetal Catmull-Rom spline (no loops or cusps between close
/// points), open or closed, parametrised by distance along it, so that a distance in world units maps to the
/// same place however the control points are spaced. Control points are <see cref="Points"/> in this object's
/// local space or, when that array is empty, the local positions of this object's children in sibling order.
/// The curve is kept in world space and rebuilt when this object moves or <see cref="MarkDirty"/> is called
/// (after editing <see cref="Points"/> in place or moving a control child); queries allocate nothing.
/// </summary>
public sealed class SplinePath : Component
{
    // Five-point Gauss-Legendre abscissae and weights.
    private const float GaussX0 = -0.9061798f, GaussX1 = -0.5384693f, GaussX2 = 0f, GaussX3 = 0.5384693f, GaussX4 = 0.9061798f;
    private const float GaussW0 = 0.2369269f, GaussW1 = 0.4786287f, GaussW2 = 0.5688889f, GaussW3 = 0.4786287f, GaussW4 = 0.2369269f;

    private Cubic[] _cubics = [];
    private float[] _cum = [0f];
    private Vector3[] _samples = [];
    private Vector3 _single;
    private Vector3 _up = Vector3.UnitY;
    private Vector3 _fallbackForward = Vector3.UnitZ;
    private int _segments;
    private int _perSegment;
    // Where the last distance was found in the length table, and whether the table rises without gaps (no NaN from a
    // degenerate segment), which is what lets a walk from there find the interval the halving search would.
    private int _cursor;
    private bool _ordered;
    private int _builtVersion = int.MinValue;
    private bool _dirty = true;
    private bool _closed;

    /// <summary>Control points in this object's local space; empty takes the children's local positions.</summary>
    public Vector3[] Points = [];

    /// <summary>Joins the last point back to the first (needs at least three points).</summary>
    public bool Closed;

    /// <summary>The up direction, in this object's local space, that the path's up vector follows as closely as the tangent allows.</summary>
    public Vector3 UpReference = Vector3.UnitY;

    /// <summary>Length samples per segment (more: a finer distance table).</summary>
    [FieldRange(1, 256)] public int SamplesPerSegment = 16;

    /// <summary>Length of the path in world units.</summary>
    public float Length { get { EnsureBuilt(); return _cum[^1]; } }

    /// <summary>Number of curve segments.</summary>
    public int SegmentCount { get { EnsureBuilt(); return _segments; } }

    /// <summary>True when the path joins up (closed and with enough points).</summary>
    public bool IsClosed { get { EnsureBuilt(); return _closed; } }

    /// <summary>Replaces the control points (local space).</summary>
    public void SetPoints(Vector3[] points)
    {
        Points = points;
        MarkDirty();
    }

    /// <summary>Makes the next query rebuild the curve from the control points.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Rebuilds the curve now.</summary>
    public void Rebuild()
    {
        _dirty = true;
        EnsureBuilt();
    }

    /// <summary>The number of control points in use.</summary>
    public int ControlPointCount => Points.Length > 0 ? Points.Length : (IsAttached ? Transform.ChildCount : 0);

    /// <summary>A control point in world space.</summary>
    public Vector3 GetControlPoint(int index) =>
        Points.Length > 0 ? Transform.TransformPoint(Points[index]) : Transform.GetChild(index).Position;

    /// <summary>The world position at <paramref name="distance"/>.</summary>
    public Vector3 GetPosition(float distance)
    {
        EnsureBuilt();
        if (_segments == 0) return _single;
        var probe = Begin(distance);
        Refine(ref probe);
        Refine(ref probe);
        return _cubics[probe.Seg].Point(probe.U);
    }

    /// <summary>The unit tangent at <paramref name="distance"/>.</summary>
    public Vector3 GetTangent(float distance) => Sample(distance).Tangent;

    /// <summary>The unit up vector at <paramref name="distance"/>.</summary>
    public Vector3 GetUp(float distance) => Sample(distance).Up;

    /// <summary>The rotation facing along the path at <paramref name="distance"/>.</summary>
    public Quaternion GetRotation(float distance) => Sample(distance).Rotation;

    /// <summary>Position and frame at <paramref name="distance"/> (clamped to the path, or wrapped on a closed one).</summary>
    public SplineSample Sample(float distance)
    {
        EnsureBuilt();
        if (_segments == 0) return Frame(0f, _single, _fallbackForward);
        var probe = Begin(distance);
        Refine(ref probe);
        Refine(ref probe);
        return Finish(probe);
    }

    /// <summary>
    /// <see cref="Sample(float)"/> at each of <paramref name="distances"/>, into <paramref name="samples"/>: the very
    /// same samples, in less time for more than one, as the refinement of several runs side by side.
    /// </summary>
    public void Sample(ReadOnlySpan<float> distances, Span<SplineSample> samples)
    {
        if (samples.Length < distances.Length) throw new ArgumentException("Fewer places for samples than distances.", nameof(samples));
        EnsureBuilt();
        if (_segments == 0)
        {
            for (var i = 0; i < distances.Length; i++) samples[i] = Frame(0f, _single, _fallbackForward);
            return;
        }
        // Each refinement step waits on the one before; four distances' steps interleaved keep the processor busy.
        const int Lanes = 4;
        Span<Probe> probes = stackalloc Probe[Lanes];
        for (var start = 0; start < distances.Length; start += Lanes)
        {
            var count = Math.Min(Lanes, distances.Length - start);
            for (var l = 0; l < count; l++) probes[l] = Begin(distances[start + l]);
            for (var l = 0; l < count; l++) Refine(ref probes[l]);
            for (var l = 0; l < count; l++) Refine(ref probes[l]);
            for (var l = 0; l < count; l++) samples[start + l] = Finish(probes[l]);
        }
    }

    /// <summary>A distance being found on the curve: its table interval, segment and parameter so far.</summary>
    private struct Probe
    {
        public float D, CumK, U, U0, U1;
        public int Seg;
        public bool Done;
    }

    private SplineSample Finish(in Probe probe)
    {
        ref readonly var cubic = ref _cubics[probe.Seg];
        var u = probe.U;
        var tangent = cubic.Derivative(u);
        if (tangent.LengthSquared() < 1e-12f) tangent = cubic.Point(MathF.Min(1f, u + 1e-3f)) - cubic.Point(MathF.Max(0f, u - 1e-3f));
        return Frame(probe.D, cubic.Point(u), tangent);
    }

    /// <summary>A distance on the path mapped into it: clamped to [0, <see cref="Length"/>], or wrapped on a closed path.</summary>
    public float NormalizeDistance(float distance)
    {
        EnsureBuilt();
        return NormalizeBuilt(distance);
    }

    private float NormalizeBuilt(float distance)
    {
        var length = _cum[^1];
        if (length <= 0f) return 0f;
        if (!_closed) return Math.Clamp(distance, 0f, length);
        var d = distance % length;
        return d < 0f ? d + length : d;
    }

    /// <summary>The distance of the point of the path nearest to <paramref name="worldPoint"/>.</summary>
    public float GetNearestDistance(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (_segments == 0) return 0f;
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < _samples.Length; i++)
        {
            var dd = Vector3.DistanceSquared(_samples[i], worldPoint);
            if (dd < bestD) { bestD = dd; best = i; }
        }
        // Refine on the chords next to the nearest sample.
        var result = _cum[best];
        for (var k = Math.Max(0, best - 1); k <= Math.Min(_samples.Length - 2, best); k++)
        {
            var a = _samples[k];
            var ab = _samples[k + 1] - a;
            var len2 = ab.LengthSquared();
            var f = len2 > 0f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0f, 1f) : 0f;
            var p = a + ab * f;
            var dd = Vector3.DistanceSquared(p, worldPoint);
            if (dd <= bestD)
            {
                bestD = dd;
                result = _cum[k] + (_cum[k + 1] - _cum[k]) * f;
            }
        }
        return result;
    }

    private SplineSample Frame(float distance, Vector3 position, Vector3 tangent)
    {
        var f = Vector3.Normalize(tangent);
        var r = Vector3.Cross(_up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        return new SplineSample(distance, position, f, u, r);
    }

    /// <summary>One segment's cubic a u^3 + b u^2 + c u + d, with the derivative's coefficients 3a and 2b.</summary>
    private readonly struct Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        private readonly Vector3 _a = a, _b = b, _c = c, _d = d, _a3 = 3f * a, _b2 = 2f * b;

        public Vector3 Point(float u) => ((_a * u + _b) * u + _c) * u + _d;

        public Vector3 Derivative(float u) => (_a3 * u + _b2) * u + _c;

        public float Speed(float u) => Derivative(u).Length();

        /// <summary>Arc length between parameters <paramref name="u0"/> and <paramref name="u1"/>.</summary>
        public float ArcLength(float u0, float u1)
        {
            var half = 0.5f * (u1 - u0);
            var mid = 0.5f * (u1 + u0);
            var sum = 0f;
            sum += GaussW0 * Speed(mid + half * GaussX0);
            sum += GaussW1 * Speed(mid + half * GaussX1);
            sum += GaussW2 * Speed(mid + half * GaussX2);
            sum += GaussW3 * Speed(mid + half * GaussX3);
            sum += GaussW4 * Speed(mid + half * GaussX4);
            return sum * half;
        }
    }

    /// <summary>
    /// The segment and first guess of the parameter at a distance, from the length table; two <see cref="Refine"/>
    /// steps (Newton steps on the exact arc length) finish it.
    /// </summary>
    private Probe Begin(float distance)
    {
        var d = NormalizeBuilt(distance);
        var cum = _cum;
        var n = cum.Length - 1;
        var k = Interval(cum, n, d);
        var seg = Math.Min(k / _perSegment, _segments - 1);
        var step = 1f / _perSegment;
        var u0 = (k - seg * _perSegment) * step;
        var span = cum[k + 1] - cum[k];
        return new Probe
        {
            D = d,
            CumK = cum[k],
            U = span > 0f ? u0 + step * ((d - cum[k]) / span) : u0,
            U0 = u0,
            U1 = u0 + step,
            Seg = seg,
        };
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refine(ref Probe p)
    {
        if (p.Done) return;
        ref readonly var cubic = ref _cubics[p.Seg];
        var speed = cubic.Speed(p.U);
        if (speed < 1e-9f)
        {
            p.Done = true;
            return;
        }
        var err = p.CumK + cubic.ArcLength(p.U0, p.U) - p.D;
        p.U = Math.Clamp(p.U - err / speed, p.U0, p.U1);
    }

    /// <summary>
    /// The last table interval that starts at or before <paramref name="d"/> (the first for a distance that is not a
    /// number). Queries mostly come near the one before (a follower's next frame, samples a step further on), so the
    /// search walks a few intervals from where the last one ended before it halves the whole table; what the walk
    /// finds is checked against the definition, so either way gives the same interval.
    /// </summary>
    private int Interval(float[] cum, int n, float d)
    {
        var k = _cursor;
        if (_ordered && k < n && !float.IsNaN(d))
        {
            for (var steps = 0; steps < 8 && k + 1 < n && cum[k + 1] <= d; steps++) k++;
            for (var steps = 0; steps < 8 && k > 0 && cum[k] > d; steps++) k--;
            if (cum[k] <= d && (k + 1 == n || d < cum[k + 1])) return _cursor = k;
        }
        int lo = 0, hi = n;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (cum[mid] <= d) lo = mid; else hi = mid;
        }
        return _cursor = lo;
    }

    private void EnsureBuilt()
    {
        if (!IsAttached)
        {
            if (_dirty) Build(Matrix4x4.Identity, Quaternion.Identity, null);
            return;
        }
        var version = Transform.Version;
        if (!_dirty && version == _builtVersion) return;
        Build(Transform.LocalToWorldMatrix, Transform.Rotation, Transform);
        _builtVersion = version;
    }

    private void Build(Matrix4x4 toWorld, Quaternion rotation, Transform? transform)
    {
        _dirty = false;
        var raw = new List<Vector3>();
        if (Points.Length > 0)
            foreach (var p in Points) raw.Add(Vector3.Transform(p, toWorld));
        else if (transform is not null)
            foreach (var child in transform.Children) raw.Add(child.Position);

        // Coincident neighbours would give a zero-length knot interval.
        var pts = new List<Vector3>();
        foreach (var p in raw)
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-10f) pts.Add(p);
        _closed = Closed && pts.Count >= 3;
        if (_closed && Vector3.DistanceSquared(pts[0], pts[^1]) <= 1e-10f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) _closed = false;

        _up = UpReference.LengthSquared() > 0f ? Vector3.Normalize(Vector3.Transform(UpReference, rotation)) : Vector3.UnitY;
        _fallbackForward = Vector3.Transform(Vector3.UnitZ, rotation);
        _single = pts.Count > 0 ? pts[0] : (transform?.Position ?? Vector3.Zero);
        var count = pts.Count;
        _segments = count < 2 ? 0 : (_closed ? count : count - 1);
        _perSegment = Math.Max(1, SamplesPerSegment);
        _cubics = new Cubic[_segments];
        for (var i = 0; i < _segments; i++)
        {
            var p1 = pts[i];
            var p2 = pts[(i + 1) % count];
            var p0 = i > 0 ? pts[i - 1] : (_closed ? pts[count - 1] : 2f * p1 - p2);
            var p3 = i + 2 < count ? pts[i + 2] : (_closed ? pts[(i + 2) % count] : 2f * p2 - p1);
            Coefficients(i, p0, p1, p2, p3);
        }

        var n = _segments * _perSegment;
        _cum = new float[n + 1];
        _cursor = 0;
        _samples = new Vector3[n + 1];
        if (_segments == 0) { _samples = [_single]; _cum = [0f]; return; }
        var step = 1f / _perSegment;
        for (var s = 0; s < _segments; s++)
            for (var j = 0; j < _perSegment; j++)
            {
                var k = s * _perSegment + j;
                _samples[k] = _cubics[s].Point(j * step);
                _cum[k + 1] = _cum[k] + _cubics[s].ArcLength(j * step, (j + 1) * step);
            }
        _samples[n] = _cubics[_segments - 1].Point(1f);
        _ordered = true;
        for (var i = 0; i < n; i++)
            if (!(_cum[i] <= _cum[i + 1])) _ordered = false;
    }

    /// <summary>The cubic of one centripetal Catmull-Rom segment from p1 to p2, over a parameter from 0 to 1.</summary>
    private void Coefficients(int i, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var t01 = MathF.Sqrt(Vector3.Distance(p0, p1));
        var t12 = MathF.Sqrt(Vector3.Distance(p1, p2));
        var t23 = MathF.Sqrt(Vector3.Distance(p2, p3));
        var m1 = p2 - p1 + t12 * ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12));
        var m2 = p2 - p1 + t12 * ((p3 - p2) / t23 - (p3 - p1) / (t12 + t23));
        _cubics[i] = new Cubic(2f * p1 - 2f * p2 + m1 + m2, -3f * p1 + 3f * p2 - 2f * m1 - m2, m1, p1);
    }
}
