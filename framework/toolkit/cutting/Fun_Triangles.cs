using Loam;
namespace Bramble;

/// <summary>Triangle selection and classification for the mesh cuts.</summary>
public static class Fun_Triangles
{
    /// <summary>Clears <paramref name="trianglesNew"/> and appends, remapped and in order, every triangle whose three corners are kept.</summary>
    public static void Get_Triangles_3points(int[] trianglesOld, Dictionary<int, int> dic_oldN_newN, ref List<int> trianglesNew)
    {
        trianglesNew.Clear();
        for (var t = 0; t + 2 < trianglesOld.Length; t += 3)
        {
            if (!dic_oldN_newN.TryGetValue(trianglesOld[t], out var a) ||
                !dic_oldN_newN.TryGetValue(trianglesOld[t + 1], out var b) ||
                !dic_oldN_newN.TryGetValue(trianglesOld[t + 2], out var c)) continue;
            trianglesNew.Add(a);
            trianglesNew.Add(b);
            trianglesNew.Add(c);
        }
    }

    /// <summary>
    /// Classifies the partly kept triangles (old indices): every (kept, dropped) edge once, in first-seen order;
    /// triangles with one kept corner rotated to start at it; triangles with two rotated to end at the dropped one.
    /// Rotation keeps the winding. The three outputs are cleared first.
    /// </summary>
    public static void Get_GraniSplit(int[] trianglesOld, Dictionary<int, int> dic_oldN_newN, ref List<Vector2Int> gran_oldN_oldN,
        ref List<int> trianglesOld_1_0_0, ref List<int> trianglesOld_1_1_0)
    {
        gran_oldN_oldN.Clear();
        trianglesOld_1_0_0.Clear();
        trianglesOld_1_1_0.Clear();
        for (var t = 0; t + 2 < trianglesOld.Length; t += 3)
        {
            int a = trianglesOld[t], b = trianglesOld[t + 1], c = trianglesOld[t + 2];
            bool ka = dic_oldN_newN.ContainsKey(a), kb = dic_oldN_newN.ContainsKey(b), kc = dic_oldN_newN.ContainsKey(c);
            var kept = (ka ? 1 : 0) + (kb ? 1 : 0) + (kc ? 1 : 0);
            if (kept is 0 or 3) continue;

            AddEdge(gran_oldN_oldN, a, ka, b, kb);
            AddEdge(gran_oldN_oldN, b, kb, c, kc);
            AddEdge(gran_oldN_oldN, c, kc, a, ka);

            if (kept == 1)
            {
                if (ka) Add(trianglesOld_1_0_0, a, b, c);
                else if (kb) Add(trianglesOld_1_0_0, b, c, a);
                else Add(trianglesOld_1_0_0, c, a, b);
            }
            else
            {
                if (!ka) Add(trianglesOld_1_1_0, b, c, a);
                else if (!kb) Add(trianglesOld_1_1_0, c, a, b);
                else Add(trianglesOld_1_1_0, a, b, c);
            }
        }
    }

    private static void AddEdge(List<Vector2Int> edges, int p, bool keptP, int q, bool keptQ)
    {
        if (keptP == keptQ) return;
        var edge = keptP ? new Vector2Int(p, q) : new Vector2Int(q, p);
        // Linear search: an edge list holds only the boundary of one sub-mesh.
        if (!edges.Contains(edge)) edges.Add(edge);
    }

    private static void Add(List<int> into, int a, int b, int c)
    {
        into.Add(a);
        into.Add(b);
        into.Add(c);
    }
}
