using Loam;
using System.Numerics;
using Loam.Rendering;

namespace Bramble;

/// <summary>Cuts of a <see cref="SplitMeshInfo"/>: a plane cut that keeps one side, and box filters that keep whole triangles only.</summary>
public static class Fun_CatMesh
{
    /// <summary>How far from the origin a cut still keeps vertices; anything beyond is dropped with the cut-off side.</summary>
    private const float Reach = 1000f;

    /// <summary>
    /// Cuts the record with the plane <paramref name="kordinataSplit"/> = <paramref name="valueSplit"/> and keeps the side
    /// of larger coordinates (<paramref name="isRestRight"/>) or of smaller ones. Triangles crossing the plane are cut:
    /// one new vertex per cut edge (placed on the plane, with the UV of the edge's dropped end), shared by the two
    /// triangles on that edge. A vertex exactly on the plane is dropped. The hole records of this cut replace those of
    /// any earlier one.
    /// </summary>
    public static void OneSide_newVertices(ref SplitMeshInfo splitMeshInfo, KordinataSplit kordinataSplit, float valueSplit, bool isRestRight)
    {
        var info = splitMeshInfo;
        var min = new Vector3(-Reach);
        var max = new Vector3(Reach);
        if (isRestRight) Axis.Set(ref min, kordinataSplit, valueSplit);
        else Axis.Set(ref max, kordinataSplit, valueSplit);

        var oldN = new List<int>();
        var newV = new List<Vector3>();
        var dic = new Dictionary<int, int>();
        var newUV = new List<Vector2>();
        Fun_Vertices.Get_VerticesOldNew(info.vertices, min, max, ref oldN, ref newV, ref dic);
        Fun_UV.Get_newUV(info.uv, dic, ref newUV);

        // Records of an earlier cut speak of another numbering; keeping them would join this cut to wrong vertices.
        info.HOLE_dic_granOld_newN = [];
        info.HOLE_trianglesOld_1_0_0 = [];
        info.HOLE_trianglesOld_1_1_0 = [];
        info.SUB_trianglesNew = [];
        info.SUB_trianglesNew2 = [];

        var edges = new List<Vector2Int>();
        var one = new List<int>();
        var two = new List<int>();
        foreach (var d in info.subMesh)
        {
            var range = info.triangles.GetRange(d.IndexStart, d.IndexCount).ToArray();
            var whole = new List<int>();
            Fun_Triangles.Get_Triangles_3points(range, dic, ref whole);
            Fun_Triangles.Get_GraniSplit(range, dic, ref edges, ref one, ref two);

            foreach (var edge in edges)
            {
                // An edge that an earlier sub-mesh cut already has its vertex; both sub-meshes use it.
                if (info.HOLE_dic_granOld_newN.ContainsKey(edge)) continue;
                Vector3 p = info.vertices[edge.X], q = info.vertices[edge.Y];
                float pa = Axis.Get(p, kordinataSplit), qa = Axis.Get(q, kordinataSplit);
                var t = Math.Clamp(MathF.Abs((pa - valueSplit) / (pa - qa)), 0f, 1f);
                info.HOLE_dic_granOld_newN.Add(edge, newV.Count);
                newV.Add(p + (q - p) * t);
                newUV.Add(info.uv[edge.Y]);
            }

            var cut = new List<int>();
            var hole = info.HOLE_dic_granOld_newN;
            for (var i = 0; i < one.Count; i += 3)
            {
                int a = one[i], b = one[i + 1], c = one[i + 2];
                cut.Add(dic[a]);
                cut.Add(hole[new Vector2Int(a, b)]);
                cut.Add(hole[new Vector2Int(a, c)]);
            }
            for (var i = 0; i < two.Count; i += 3)
            {
                int a = two[i], b = two[i + 1], c = two[i + 2];
                int ac = hole[new Vector2Int(a, c)], bc = hole[new Vector2Int(b, c)];
                cut.Add(dic[a]);
                cut.Add(dic[b]);
                cut.Add(ac);
                cut.Add(dic[b]);
                cut.Add(bc);
                cut.Add(ac);
            }
            info.HOLE_trianglesOld_1_0_0.AddRange(one);
            info.HOLE_trianglesOld_1_1_0.AddRange(two);
            info.SUB_trianglesNew.Add(whole);
            info.SUB_trianglesNew2.Add(cut);
        }

        info.vertices = newV;
        info.uv = newUV;
        var triangles = new List<int>();
        var subMesh = new List<SubMeshDescriptor>(info.subMesh.Count);
        for (var i = 0; i < info.SUB_trianglesNew.Count; i++)
        {
            var start = triangles.Count;
            triangles.AddRange(info.SUB_trianglesNew[i]);
            triangles.AddRange(info.SUB_trianglesNew2[i]);
            subMesh.Add(new SubMeshDescriptor(start, triangles.Count - start));
        }
        info.triangles = triangles;
        info.subMesh = subMesh;
    }

    /// <summary>
    /// Keeps the vertices strictly inside the box and, per sub-mesh, the triangles whose three corners are kept; no
    /// vertex is made and the hole records are left as they are.
    /// </summary>
    public static void Diapozon_onlyOldVertices(ref SplitMeshInfo splitMeshInfo, Vector3 OtDoMin, Vector3 OtDoMax)
    {
        var info = splitMeshInfo;
        var oldN = new List<int>();
        var newV = new List<Vector3>();
        var dic = new Dictionary<int, int>();
        var newUV = new List<Vector2>();
        Fun_Vertices.Get_VerticesOldNew(info.vertices, OtDoMin, OtDoMax, ref oldN, ref newV, ref dic);
        Fun_UV.Get_newUV(info.uv, dic, ref newUV);

        var triangles = new List<int>();
        var subMesh = new List<SubMeshDescriptor>(info.subMesh.Count);
        var kept = new List<List<int>>(info.subMesh.Count);
        foreach (var d in info.subMesh)
        {
            var whole = new List<int>();
            Fun_Triangles.Get_Triangles_3points(info.triangles.GetRange(d.IndexStart, d.IndexCount).ToArray(), dic, ref whole);
            subMesh.Add(new SubMeshDescriptor(triangles.Count, whole.Count));
            triangles.AddRange(whole);
            kept.Add(whole);
        }
        info.vertices = newV;
        info.uv = newUV;
        info.triangles = triangles;
        info.subMesh = subMesh;
        info.SUB_trianglesNew = kept;
    }

    /// <summary>
    /// <see cref="Diapozon_onlyOldVertices"/> over the vertical column of half-width <paramref name="valueSplit"/> around
    /// <paramref name="pointCen"/>'s x and z.
    /// </summary>
    public static void PointXZ_onlyOldVertices(ref SplitMeshInfo splitMeshInfo, Vector3 pointCen, float valueSplit) =>
        Diapozon_onlyOldVertices(ref splitMeshInfo,
            new Vector3(pointCen.X - valueSplit, -10000f, pointCen.Z - valueSplit),
            new Vector3(pointCen.X + valueSplit, 10000f, pointCen.Z + valueSplit));
}
