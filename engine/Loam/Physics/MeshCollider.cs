using System.Buffers;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// A volume made from a <see cref="Mesh"/>: its triangles (hit from their front side, the side the winding's
/// normal faces) or, with <see cref="Convex"/>, the convex hull of its vertices (flat vertices enclose nothing and
/// give no shape). The shape is taken when the mesh is assigned, so a mesh that changes at run time is brought in by assigning it again (the same mesh counts) or
/// by <see cref="Refresh"/>; edits in between do not move the collider. Assigning the same mesh unchanged since it
/// was taken keeps the shape that is there (rebuilding a triangle soup costs tens of kilobytes).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;
    private Bounds _takenBounds;
    private int _takenVersion;

    /// <summary>The mesh the volume is made from; assigning takes its current shape.</summary>
    [SceneField]
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (value is not null && ReferenceEquals(value, _sharedMesh) && value.Version == _takenVersion) return;
            _sharedMesh = value;
            Refresh();
        }
    }

    /// <summary>Uses the convex hull of the vertices instead of the triangles (needed to touch other mesh colliders).</summary>
    [SceneField]
    public bool Convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    /// <summary>Takes the mesh's current vertices and triangles.</summary>
    public void Refresh()
    {
        _takenBounds = ComputeBounds(_sharedMesh);
        _takenVersion = _sharedMesh?.Version ?? 0;
        ShapeChanged();
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds => _takenBounds;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var mesh = _sharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        var source = mesh.Vertices;
        var vertices = ArrayPool<JVector>.Shared.Rent(source.Length);
        try
        {
            for (var i = 0; i < source.Length; i++) vertices[i] = Vector3.Transform(source[i], toBody).ToJ();
            var span = new ReadOnlySpan<JVector>(vertices, 0, source.Length);
            if (_convex)
            {
                HullShapes.AddHull(span, into);
                return;
            }
            var triangles = mesh.Triangles;
            if (triangles.Length < 3) return;
            // Meshes that are being morphed collapse triangles on purpose; those carry no surface.
            var tm = new TriangleMesh(span, new ReadOnlySpan<int>(triangles, 0, triangles.Length - triangles.Length % 3), ignoreDegenerated: true);
            foreach (var t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
        }
        finally
        {
            ArrayPool<JVector>.Shared.Return(vertices);
        }
    }

    private static Bounds ComputeBounds(Mesh? mesh)
    {
        if (mesh is null || mesh.VertexCount == 0) return default;
        var v = mesh.Vertices;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
