using System.Numerics;
using Bramble;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// One deformable tree body made from a private copy of a tree model. Coincident vertices are welded into groups
/// so that a flat-shaded model (every face owns its vertices) moves without tearing: every operation writes
/// positions group by group into <see cref="vertices"/> and then writes the list back into the mesh. Each group
/// carries its own growth values and a start and a target point for morphs.
/// </summary>
/// <remarks>
/// Model space: trunk on the y axis, foot at y = 0, top near y = 1, left at negative x, the saw plane x = 0, the
/// planar UV window x in [-0.35, 0.35]. Vertex indices address the mesh's vertex order, which must stay stable.
/// </remarks>
public class Tree
{
    /// <summary>Squared distance below which two positions are one point (the engine's vector equality).</summary>
    public const float WeldDistanceSquared = 9.99999944e-11f;

    /// <summary>Left edge of the planar UV window (u = 0).</summary>
    public const float UV_Left = -0.35f;

    /// <summary>Right edge of the planar UV window (u = 1).</summary>
    public const float UV_Right = 0.35f;

    /// <summary>The deformable copy; owned by this object.</summary>
    public Mesh mesh = null!;

    /// <summary>Working positions, one per mesh vertex, in the mesh's vertex order.</summary>
    public List<Vector3> vertices;

    /// <summary>The weld groups: the indices of vertices that share one position, ascending.</summary>
    public List<List<int>> groupV = new();

    /// <summary>Current growth value of each group.</summary>
    public List<float> groupV_ROSTA_now = new();

    /// <summary>Growth value each group is heading for.</summary>
    public List<float> groupV_ROSTA_need = new();

    /// <summary>Start position of each group (of a morph).</summary>
    public List<Vector3> groupV_SRART = new();

    /// <summary>Target position of each group: the full-size model position until a morph sets another.</summary>
    public List<Vector3> groupV_TARGET = new();

    /// <summary>0.5 for every group; kept for the data layout, nothing reads it.</summary>
    public List<float> groupV_LEFT_RIGHT = new();

    /// <summary>Number of weld groups.</summary>
    public int COUNT_GROUP;

    /// <summary>The object that shows this tree.</summary>
    public SceneObject myObject = null!;

    /// <summary>The first mesh filter on <see cref="myObject"/> or below it.</summary>
    public MeshFilter myMeshFilter = null!;

    /// <summary>The first mesh collider on <see cref="myObject"/> or below it.</summary>
    public MeshCollider myCollider = null!;

    /// <summary>Never set, so every <see cref="Creat_Collider"/> takes the current shape.</summary>
    public bool isMadeCollider;

    /// <summary>The UV mapping has been applied.</summary>
    public bool isSetUV;

    public Tree() => vertices = new List<Vector3>();

    /// <summary>
    /// Takes ownership of <paramref name="mesh"/>, welds its vertices into groups with their growth and morph state,
    /// and shows it on <paramref name="myObject"/> (whose collider stays off until <see cref="Creat_Collider"/>).
    /// </summary>
    public void CreatTree(Mesh mesh, SceneObject myObject)
    {
        this.mesh = mesh;
        // The mesh is rewritten every frame while the tree grows or morphs.
        mesh.IsDynamic = true;
        vertices.Clear();
        vertices.AddRange(mesh.Vertices);

        Weld();

        COUNT_GROUP = groupV.Count;
        groupV_ROSTA_now = new List<float>(COUNT_GROUP);
        groupV_ROSTA_need = new List<float>(COUNT_GROUP);
        groupV_SRART = new List<Vector3>(COUNT_GROUP);
        groupV_TARGET = new List<Vector3>(COUNT_GROUP);
        groupV_LEFT_RIGHT = new List<float>(COUNT_GROUP);
        for (var g = 0; g < COUNT_GROUP; g++)
        {
            var p = vertices[groupV[g][0]];
            groupV_ROSTA_now.Add(0.5f);
            groupV_ROSTA_need.Add(0f);
            groupV_SRART.Add(p);
            groupV_TARGET.Add(p);
            groupV_LEFT_RIGHT.Add(0.5f);
        }

        this.myObject = myObject;
        myMeshFilter = myObject.GetComponentInChildren<MeshFilter>(true)!;
        myCollider = myObject.GetComponentInChildren<MeshCollider>(true)!;
        if (myCollider is not null) myCollider.Enabled = false;
        if (myMeshFilter is not null) myMeshFilter.Mesh = mesh;
    }

    // The groups follow each group's lowest index; see VertexWeld for how they are found in linear time.
    private void Weld() => groupV = VertexWeld.Groups(vertices);

    /// <summary>
    /// Flattens every group above <paramref name="maxHeight"/> onto the trunk axis at that height (start, target and
    /// working positions); the mesh is written back later by the caller.
    /// </summary>
    public void Set_height(float maxHeight)
    {
        var top = new Vector3(0, maxHeight, 0);
        for (var g = 0; g < COUNT_GROUP; g++)
        {
            if (!(groupV_SRART[g].Y > maxHeight)) continue;
            groupV_SRART[g] = top;
            groupV_TARGET[g] = top;
            Set_group(g, top);
        }
    }

    /// <summary>
    /// Projects the current working positions from the front onto the texture, once: the trunk's colour grid then
    /// follows the shape the tree has at the first colour gate.
    /// </summary>
    public void Set_UV()
    {
        if (isSetUV) return;
        var uv = new Vector2[vertices.Count];
        for (var i = 0; i < uv.Length; i++)
        {
            var p = vertices[i];
            uv[i] = new Vector2(Matt.Get_Y2(UV_Left, p.X, UV_Right, 0, 1), Matt.Get_Y2(0, p.Y, 1, 0, 1));
        }
        mesh.UV = uv;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Optimize();
        isSetUV = true;
    }

    /// <summary>Gives the collider the mesh's current shape and turns it on.</summary>
    public void Creat_Collider()
    {
        if (isMadeCollider) return;
        if (myCollider is null) return;
        myCollider.SharedMesh = mesh;
        myCollider.Enabled = true;
    }

    /// <summary>Puts every vertex of group <paramref name="g"/> at <paramref name="position"/> in the working list.</summary>
    public void Set_group(int g, Vector3 position)
    {
        var group = groupV[g];
        for (var j = 0; j < group.Count; j++) vertices[group[j]] = position;
    }

    /// <summary>
    /// Writes the working positions into the mesh, then its normals, bounds and triangle order. Only positions
    /// change; the vertex count and the triangles stay.
    /// </summary>
    public void Set_mesh()
    {
        var target = mesh.Vertices;
        if (target.Length != vertices.Count) target = new Vector3[vertices.Count];
        vertices.CopyTo(target);
        mesh.Vertices = target;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Optimize();
    }
}
