using Loam;
using System.Numerics;
using Loam.Rendering;

namespace Bramble;

/// <summary>Moving a mesh into and out of a <see cref="SplitMeshInfo"/>, and the steps that follow a plane cut.</summary>
public static class Fun_Mesh
{
    /// <summary>
    /// A new record with copies of the mesh's vertices, triangles, first UV set and sub-mesh descriptors. A mesh
    /// without UVs gets (0, 0) for every vertex, so the record always holds one UV per vertex.
    /// </summary>
    public static SplitMeshInfo Write_SplitMeshInfo(Mesh from_Mesh)
    {
        var info = new SplitMeshInfo
        {
            vertices = [.. from_Mesh.Vertices],
            triangles = [.. from_Mesh.Triangles],
            uv = [.. from_Mesh.UV],
            subMesh = new List<SubMeshDescriptor>(from_Mesh.SubMeshCount),
        };
        while (info.uv.Count < info.vertices.Count) info.uv.Add(Vector2.Zero);
        for (var i = 0; i < from_Mesh.SubMeshCount; i++) info.subMesh.Add(from_Mesh.GetSubMesh(i));
        return info;
    }

    /// <summary>
    /// Closes the opening of the last plane cut with a flat fan around the centre of the cut vertices' box, in a new
    /// last sub-mesh. The cap has its own copies of the cut vertices with planar UVs over the two axes other than
    /// <paramref name="kordinataSplit"/>, and faces out of the kept piece. The fan is exact for cross-sections that are
    /// star-shaped around that centre (every convex one). Clears the HOLE records.
    /// </summary>
    public static void Fill_hole(ref SplitMeshInfo splitMeshInfo, KordinataSplit kordinataSplit)
    {
        var info = splitMeshInfo;
        var hole = info.HOLE_dic_granOld_newN;
        var cutVertices = hole.Values.ToArray();
        // Values grow as the cut makes its vertices, so sorting them restores the order of creation.
        Array.Sort(cutVertices);
        Box(info.vertices, cutVertices, out var min, out var max);

        var centre = info.vertices.Count;
        info.vertices.Add((min + max) * 0.5f);
        info.uv.Add(new Vector2(0.5f, 0.5f));
        var copyOf = new Dictionary<int, int>(cutVertices.Length);
        foreach (var v in cutVertices)
        {
            var p = info.vertices[v];
            copyOf[v] = info.vertices.Count;
            info.vertices.Add(p);
            info.uv.Add(Fun_UV.PlanarUV(p, kordinataSplit, min, max));
        }

        var start = info.triangles.Count;
        var one = info.HOLE_trianglesOld_1_0_0;
        for (var i = 0; i < one.Count; i += 3)
        {
            int a = one[i], b = one[i + 1], c = one[i + 2];
            info.triangles.Add(copyOf[hole[new Vector2Int(a, b)]]);
            info.triangles.Add(centre);
            info.triangles.Add(copyOf[hole[new Vector2Int(a, c)]]);
        }
        var two = info.HOLE_trianglesOld_1_1_0;
        for (var i = 0; i < two.Count; i += 3)
        {
            int a = two[i], b = two[i + 1], c = two[i + 2];
            info.triangles.Add(copyOf[hole[new Vector2Int(b, c)]]);
            info.triangles.Add(centre);
            info.triangles.Add(copyOf[hole[new Vector2Int(a, c)]]);
        }
        var last = info.subMesh.Count > 0 ? info.subMesh[^1] : default;
        info.subMesh.Add(new SubMeshDescriptor(last.IndexStart + last.IndexCount, info.triangles.Count - start));

        info.HOLE_dic_granOld_newN = [];
        info.HOLE_trianglesOld_1_0_0 = [];
        info.HOLE_trianglesOld_1_1_0 = [];
    }

    /// <summary>
    /// Sets the <paramref name="kordinataSplit"/> coordinate of every vertex the last plane cut made to
    /// <paramref name="valueSplit"/>; the axis may differ from the cut's (a cut edge flattened onto the ground).
    /// </summary>
    public static void Crush_hole(ref SplitMeshInfo splitMeshInfo, KordinataSplit kordinataSplit, float valueSplit)
    {
        var info = splitMeshInfo;
        foreach (var i in info.HOLE_dic_granOld_newN.Values)
        {
            var v = info.vertices[i];
            Axis.Set(ref v, kordinataSplit, valueSplit);
            info.vertices[i] = v;
        }
    }

    /// <summary>
    /// Moves the triangles the last plane cut built into one new last sub-mesh, on their own vertex copies with planar
    /// UVs over the two axes other than <paramref name="kordinataSplit"/>; the existing sub-meshes keep only their
    /// whole triangles.
    /// </summary>
    public static void CreatNewSub_from_CrushHole(ref SplitMeshInfo splitMeshInfo, KordinataSplit kordinataSplit)
    {
        var info = splitMeshInfo;
        var cut = new List<int>();
        foreach (var list in info.SUB_trianglesNew2) cut.AddRange(list);
        Box(info.vertices, cut, out var min, out var max);

        var copyOf = new Dictionary<int, int>();
        for (var i = 0; i < cut.Count; i++)
        {
            var v = cut[i];
            if (!copyOf.TryGetValue(v, out var copy))
            {
                copy = info.vertices.Count;
                copyOf.Add(v, copy);
                var p = info.vertices[v];
                info.vertices.Add(p);
                info.uv.Add(Fun_UV.PlanarUV(p, kordinataSplit, min, max));
            }
            cut[i] = copy;
        }

        var triangles = new List<int>();
        var subMesh = new List<SubMeshDescriptor>(info.SUB_trianglesNew.Count + 1);
        foreach (var kept in info.SUB_trianglesNew)
        {
            subMesh.Add(new SubMeshDescriptor(triangles.Count, kept.Count));
            triangles.AddRange(kept);
        }
        subMesh.Add(new SubMeshDescriptor(triangles.Count, cut.Count));
        triangles.AddRange(cut);
        info.triangles = triangles;
        info.subMesh = subMesh;
    }

    /// <summary>Multiplies the <paramref name="kordinataSplit"/> coordinate of every vertex by <paramref name="multiplication"/> (squash below 1, stretch above).</summary>
    public static void IncreaseCoordinate(ref SplitMeshInfo splitMeshInfo, KordinataSplit kordinataSplit, float multiplication)
    {
        var vertices = splitMeshInfo.vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            Axis.Set(ref v, kordinataSplit, Axis.Get(v, kordinataSplit) * multiplication);
            vertices[i] = v;
        }
    }

    /// <summary>
    /// Writes the record into <paramref name="To_mesh"/>: cleared, then vertices, UVs, the whole index list split by the
    /// sub-mesh descriptors; normals and bounds recalculated; optimised (which never renumbers vertices).
    /// </summary>
    public static void Creat_mesh(ref SplitMeshInfo splitMeshInfo, ref Mesh To_mesh)
    {
        var info = splitMeshInfo;
        To_mesh.Clear();
        To_mesh.Vertices = info.vertices.ToArray();
        To_mesh.UV = info.uv.ToArray();
        To_mesh.Triangles = info.triangles.ToArray();
        To_mesh.SetSubMeshes(info.subMesh);
        To_mesh.RecalculateNormals();
        To_mesh.RecalculateBounds();
        To_mesh.Optimize();
    }

    private static void Box(List<Vector3> vertices, IReadOnlyList<int> used, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var i in used)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
    }
}
