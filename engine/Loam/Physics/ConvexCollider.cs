using System.Buffers;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>The convex hull of a set of points in the object's space; flat points enclose nothing and give no shape.</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>The points whose hull is the volume; assigning (even the same array after editing it) rebuilds the shape.</summary>
    [SceneField]
    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds
    {
        get
        {
            if (_points.Length == 0) return default;
            Vector3 min = _points[0], max = _points[0];
            foreach (var p in _points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (_points.Length == 0) return;
        var vertices = ArrayPool<JVector>.Shared.Rent(_points.Length);
        try
        {
            for (var i = 0; i < _points.Length; i++) vertices[i] = Vector3.Transform(_points[i], toBody).ToJ();
            HullShapes.AddHull(new ReadOnlySpan<JVector>(vertices, 0, _points.Length), into);
        }
        finally
        {
            ArrayPool<JVector>.Shared.Return(vertices);
        }
    }
}
