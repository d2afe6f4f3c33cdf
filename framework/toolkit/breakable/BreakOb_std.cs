using System.Numerics;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A piece that falls where it broke off. The template has a child with a rigid body, a mesh collider, a mesh holder
/// and a renderer; the piece's mesh sits on that child, offset by the centre the builder took off, and its collider is
/// a convex double pyramid through the mesh's six extreme points.
/// </summary>
public class BreakOb_std : AbstractBreakOb
{
    /// <summary>Triangles of the collider's double pyramid between the x extremes (points: min x, y, z, max x, y, z).</summary>
    private static readonly int[] ColliderTriangles = [0, 1, 5, 0, 5, 4, 0, 4, 2, 0, 2, 1, 3, 4, 5, 3, 5, 1, 3, 1, 2, 3, 2, 4];

    private static readonly Vector3 Parked = new(0f, -1000f, 0f);

    /// <summary>The first rigid body in the children.</summary>
    protected Rigidbody _rigidbody = null!;

    /// <summary>The first mesh collider in the children.</summary>
    protected MeshCollider _meshCollider = null!;

    /// <summary>The first mesh holder in the children.</summary>
    protected MeshFilter _meshFilter = null!;

    /// <summary>The first renderer in the children.</summary>
    protected MeshRenderer _meshRenderer = null!;

    /// <summary>The object of the rigid body.</summary>
    protected SceneObject GOBMesh = null!;

    /// <summary>The mesh holder's own mesh.</summary>
    protected Mesh _mesh = null!;

    /// <summary>The current spawn parameters.</summary>
    protected ParamBreakObFactory? paramBreakObFactory;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _rigidbody = Need<Rigidbody>();
        _meshCollider = Need<MeshCollider>();
        _meshFilter = Need<MeshFilter>();
        _meshRenderer = Need<MeshRenderer>();
        GOBMesh = _rigidbody.SceneObject;
        _mesh = _meshFilter.OwnMesh;
    }

    /// <inheritdoc/>
    public override void OnSpawned(ParamBreakObFactory paramBreakObFactory, Loam.Injection.IMemoryPool pool)
    {
        this.paramBreakObFactory = paramBreakObFactory;
        var piece = paramBreakObFactory.paramMeshBreakOb;

        _mesh.Clear();
        _mesh.Vertices = piece.newVertices;
        _mesh.Triangles = piece.newTriangles;
        _mesh.SetSubMeshes(piece.newSubMesh);
        _mesh.UV = piece.newUV1;
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        _mesh.Optimize();
        _meshRenderer.Materials = paramBreakObFactory.materials;

        Transform.Rotation = paramBreakObFactory.rotOldOb;
        Transform.LocalScale = paramBreakObFactory.scaleOldOb;
        GOBMesh.Transform.LocalPosition = piece.offsetCenter;

        var scale = paramBreakObFactory.scaleOldOb;
        var points = (Vector3[])piece.verticesForCol.Clone();
        for (var i = 0; i < 6; i++)
        {
            switch (i % 3)
            {
                case 0: points[i].X += 0.5f / scale.X; break;
                case 1: points[i].Y += 0.5f / scale.Y; break;
                default: points[i].Z += 0.5f / scale.Z; break;
            }
        }
        var colliderMesh = new Mesh(Name + " (collider)") { Vertices = points, Triangles = (int[])ColliderTriangles.Clone() };
        // Convex first: a body cannot carry a triangle-mesh shape even for a moment.
        _meshCollider.Convex = true;
        _meshCollider.SharedMesh = colliderMesh;

        base.OnSpawned(paramBreakObFactory, pool);
    }

    /// <inheritdoc/>
    public override void ShowOnScane()
    {
        if (paramBreakObFactory is null) return;
        Transform.Position = paramBreakObFactory.posOldOb;
        _rigidbody.IsKinematic = false;
    }

    /// <inheritdoc/>
    public override void LazyStart()
    {
        Transform.Position = Parked;
        _rigidbody.IsKinematic = true;
    }

    /// <inheritdoc/>
    public override void LazyFinish_ShowOnScane()
    {
        if (paramBreakObFactory is null) return;
        Transform.Position = paramBreakObFactory.posOldOb;
        _rigidbody.IsKinematic = false;
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        _mesh.Clear();
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        paramBreakObFactory = null;
        _rigidbody.IsKinematic = true;
        base.Dispose();
    }

    private T Need<T>() where T : Component =>
        GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Path}' needs a {typeof(T).Name} on a child: the piece template carries a rigid body, a mesh collider, a mesh holder and a renderer.");
}
