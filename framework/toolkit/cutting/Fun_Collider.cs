using Loam.Rendering;

namespace Bramble;

/// <summary>Collider meshes from a <see cref="SplitMeshInfo"/>.</summary>
public static class Fun_Collider
{
    /// <summary>
    /// Clears <paramref name="To_mesh"/> and gives it only the record's vertices and its whole triangle list as one
    /// sub-mesh (no UVs, no normals): all a mesh collider reads.
    /// </summary>
    public static void Creat_meshCollider_light(ref SplitMeshInfo splitMeshInfo, ref Mesh To_mesh)
    {
        To_mesh.Clear();
        To_mesh.Vertices = splitMeshInfo.vertices.ToArray();
        To_mesh.Triangles = splitMeshInfo.triangles.ToArray();
    }
}
