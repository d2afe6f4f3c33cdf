using Loam;
using System.Numerics;
using Loam.Rendering;

namespace Bramble;

/// <summary>
/// The working record the mesh operations pass from step to step, in the mesh's local space. A plane cut fills the
/// last five members; the hole operations consume them, and <see cref="Fun_Mesh.Fill_hole"/> clears the three HOLE
/// ones.
/// </summary>
public class SplitMeshInfo
{
    /// <summary>Vertex positions.</summary>
    public List<Vector3> vertices = [];

    /// <summary>Vertex indices, three per triangle, all sub-meshes one after another.</summary>
    public List<int> triangles = [];

    /// <summary>Texture coordinates, one per vertex.</summary>
    public List<Vector2> uv = [];

    /// <summary>One descriptor per sub-mesh (material slot), in order.</summary>
    public List<SubMeshDescriptor> subMesh = [];

    /// <summary>Cut edge (old kept index, old dropped index) to the vertex made on it, so both triangles on an edge share it.</summary>
    public Dictionary<Vector2Int, int> HOLE_dic_granOld_newN = [];

    /// <summary>Old-index triangles with one kept corner, rotated to start at it.</summary>
    public List<int> HOLE_trianglesOld_1_0_0 = [];

    /// <summary>Old-index triangles with two kept corners, rotated to end at the dropped one.</summary>
    public List<int> HOLE_trianglesOld_1_1_0 = [];

    /// <summary>Per sub-mesh, the triangles kept whole (new indices).</summary>
    public List<List<int>> SUB_trianglesNew = [];

    /// <summary>Per sub-mesh, the triangles built from cut triangles (new indices).</summary>
    public List<List<int>> SUB_trianglesNew2 = [];
}
