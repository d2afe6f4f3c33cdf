using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Loam.Physics;

public sealed partial class PhysicsWorld
{
    // Far enough for any level; sweeps need a finite box to gather candidates.
    private const float FarDistance = 100_000f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private int _queryMask;
    private QueryTriggers _queryTriggers;

    /// <summary>
    /// Casts a ray and reports the nearest collider in <paramref name="layerMask"/> within <paramref name="maxDistance"/>.
    /// Colliders the ray starts inside are not hit; triangle meshes are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        var length = direction.Length();
        if (IsDisposed || length < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = triggers;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // A ray that takes every layer and triggers too takes every shape: it is spared the test at each one.
        var pre = layerMask == LayerMask.Everything && triggers == QueryTriggers.Collide ? null : _rayPre;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, pre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !TryOwner(shape, out var collider)) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToNumerics();
        hit.Distance = lambda;
        hit.Collider = collider;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders in <paramref name="layerMask"/> that touch the sphere, each once,
    /// and returns how many it wrote; colliders beyond the buffer's length are left out.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerMask.Everything,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (IsDisposed || results.Length == 0 || !(radius >= 0f)) return 0;
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        Gather(box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var count = 0;
        for (var i = 0; i < _proxyScratch.Count && count < results.Length; i++)
        {
            if (!Accepts(_proxyScratch[i], layerMask, triggers, out var shape, out var collider)) continue;
            if (results[..count].Contains(collider)) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) results[count++] = collider;
        }
        _proxyScratch.Clear();
        return count;
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="maxDistance"/>
    /// and fills <paramref name="results"/> with every collider in <paramref name="layerMask"/> it touches, each once,
    /// nearest first; returns how many it wrote. Colliders the sphere already touches at the start are reported at
    /// distance 0 with the origin as point (so a sweep of length 0 collects the colliders touching the sphere).
    /// </summary>
    public int SphereCast(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (IsDisposed || results.Length == 0 || !(radius >= 0f)) return 0;
        var length = direction.Length();
        var dir = length > 1e-12f ? direction / length : Vector3.UnitY;
        var distance = float.IsPositiveInfinity(maxDistance) ? FarDistance : MathF.Max(0f, maxDistance);
        var start = origin.ToJ();
        var end = (origin + dir * distance).ToJ();
        var r = new JVector(radius);
        var box = new JBoundingBox(JVector.Min(start, end) - r, JVector.Max(start, end) + r);
        Gather(box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var sweep = dir.ToJ();
        var still = JVector.Zero;
        var count = 0;
        for (var i = 0; i < _proxyScratch.Count; i++)
        {
            if (!Accepts(_proxyScratch[i], layerMask, triggers, out var shape, out var collider)) continue;
            var body = shape.RigidBody;
            RaycastHit hit;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, start, body.Position))
            {
                hit = new RaycastHit { Point = origin, Normal = -dir, Distance = 0f, Collider = collider };
            }
            else
            {
                if (distance <= 0f) continue;
                if (!NarrowPhase.Sweep(sphere, shape, identity, body.Orientation, start, body.Position, sweep, still,
                        out _, out var pointB, out var normal, out var lambda)) continue;
                if (lambda < 0f || lambda > distance) continue;
                hit = new RaycastHit { Point = pointB.ToNumerics(), Normal = -normal.ToNumerics(), Distance = lambda, Collider = collider };
            }
            count = Insert(results, count, hit);
        }
        _proxyScratch.Clear();
        return count;
    }

    /// <summary>Keeps one hit per collider (the nearest) in distance order; a full buffer keeps the nearest ones.</summary>
    private static int Insert(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        for (var i = 0; i < count; i++)
        {
            if (results[i].Collider != hit.Collider) continue;
            if (results[i].Distance <= hit.Distance) return count;
            // Take the farther entry out; the nearer one goes in below.
            results[(i + 1)..count].CopyTo(results[i..]);
            count--;
            break;
        }
        var at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        var keep = Math.Min(count, results.Length - 1);
        if (keep > at) results[at..keep].CopyTo(results[(at + 1)..]);
        results[at] = hit;
        return keep + 1;
    }

    private void Gather(in JBoundingBox box)
    {
        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        _world.DynamicTree.Query(ref sink, box);
    }

    private bool Accepts(IDynamicTreeProxy proxy, int layerMask, QueryTriggers triggers, out RigidBodyShape shape, out Collider collider)
    {
        collider = null!;
        shape = null!;
        if (proxy is not RigidBodyShape s || !TryOwner(s, out var c)) return false;
        if ((layerMask & (1 << (c.Layer & 31))) == 0) return false;
        if (triggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        shape = s;
        collider = c;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy, _queryMask, _queryTriggers, out _, out _);

    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
