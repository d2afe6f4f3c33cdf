using System.Numerics;
using Loam.Rendering;
using static Bramble.BreakObManager;

namespace Bramble;

/// <summary>
/// Turns a selection of a mesh's vertices into the mesh of one piece (or of the stand left behind). Triangles are not
/// cut: every triangle touching the selection is taken whole, and its corners outside the selection are pulled part
/// of the way towards a corner inside it, which gives the rough edges of broken material. Back faces or a thick back
/// shell can be added, and six extreme points are picked for the piece's convex collider.
/// </summary>
public static class PieceMeshBuilder
{
    /// <summary>Where the search for extreme points starts: vertices farther out than this never become the first extreme.</summary>
    private const float ExtremeStart = 100f;

    /// <summary>
    /// Builds a piece from the selected vertices of <paramref name="OldMesh"/>. <paramref name="VerticesOldNew"/> maps
    /// the selected old indices to 0, 1, 2, … in index order; the build adds the outer corners it takes to it.
    /// </summary>
    public static ParamMeshBreakOb CreatMesh(Mesh OldMesh, Dictionary<int, int> VerticesOldNew, Razrezaem razrezaem,
        TypeBackWall typeBackWall, bool isChangeCenter, float widthWall)
    {
        var map = VerticesOldNew;
        var selected = map.Count;
        var subCount = OldMesh.SubMeshCount;
        var lists = new List<int>[subCount];
        var ones = new List<(int p, int q, int o)>[subCount];
        var twos = new List<(int i, int a, int b)>[subCount];
        for (var s = 0; s < subCount; s++)
        {
            lists[s] = [];
            ones[s] = [];
            twos[s] = [];
        }

        // Inner corners are the caller's; everything numbered after them was taken along with a triangle.
        bool Inner(int old) => map.TryGetValue(old, out var index) && index < selected;
        int Map(int old)
        {
            if (!map.TryGetValue(old, out var index)) map.Add(old, index = map.Count);
            return index;
        }

        var source = OldMesh.Triangles;
        var sub = 0;
        var subEnd = OldMesh.GetSubMesh(0).IndexCount;
        for (var t = 0; t + 2 < source.Length; t += 3)
        {
            while (t >= subEnd && sub < subCount - 1)
            {
                sub++;
                subEnd += OldMesh.GetSubMesh(sub).IndexCount;
            }
            int a = source[t], b = source[t + 1], c = source[t + 2];
            bool ia = Inner(a), ib = Inner(b), ic = Inner(c);
            var outer = (ia ? 0 : 1) + (ib ? 0 : 1) + (ic ? 0 : 1);
            if (outer == 3) continue;
            int na = Map(a), nb = Map(b), nc = Map(c);
            lists[sub].Add(na);
            lists[sub].Add(nb);
            lists[sub].Add(nc);
            if (outer == 1)
            {
                if (!ic) ones[sub].Add((na, nb, nc));
                else if (!ia) ones[sub].Add((nb, nc, na));
                else ones[sub].Add((na, nc, nb));
            }
            else if (outer == 2)
            {
                if (ia) twos[sub].Add((na, nb, nc));
                else if (ib) twos[sub].Add((nb, na, nc));
                else twos[sub].Add((nc, na, nb));
            }
        }
        var n = map.Count;
        var back = typeBackWall is TypeBackWall.thin or TypeBackWall.fat;

        if (back)
        {
            foreach (var list in lists)
            {
                var count = list.Count;
                for (var k = count - 1; k >= 0; k--) list.Add(list[k] + n);
            }
        }

        var partner = new Dictionary<int, int>();
        var order = new List<int>();
        void Pair(int outerCorner, int innerCorner)
        {
            if (partner.TryAdd(outerCorner, innerCorner)) order.Add(outerCorner);
        }
        for (var s = 0; s < subCount; s++)
        {
            foreach (var (i, a, b) in twos[s])
            {
                var found = false;
                foreach (var (p, q, o) in ones[s])
                {
                    if ((o != a && o != b) || (p != i && q != i)) continue;
                    Pair(o == a ? b : a, i);
                    Pair(o, p == i ? q : p);
                    found = true;
                    break;
                }
                if (found) continue;
                Pair(a, i);
                Pair(b, i);
            }
        }
        for (var s = 0; s < subCount; s++)
            foreach (var (_, q, o) in ones[s]) Pair(o, q);

        if (typeBackWall == TypeBackWall.fat)
        {
            for (var s = 0; s < subCount; s++)
            {
                foreach (var (_, a, b) in twos[s])
                {
                    lists[s].AddRange([a, b, a + n]);
                    lists[s].AddRange([b, b + n, a + n]);
                    lists[s].AddRange([b, a, a + n]);
                    lists[s].AddRange([b + n, b, a + n]);
                }
            }
        }

        var total = back ? 2 * n : n;
        var vertices = new Vector3[total];
        var uv = new Vector2[total];
        var oldVertices = OldMesh.Vertices;
        var oldUV = OldMesh.UV;
        foreach (var (old, k) in map)
        {
            vertices[k] = oldVertices[old];
            uv[k] = old < oldUV.Length ? oldUV[old] : Vector2.Zero;
        }
        foreach (var o in order)
        {
            var t = razrezaem == Razrezaem.rovno_5 ? 0.5f : Math.Clamp(Rand.Float(0.3f, 0.7f), 0f, 1f);
            vertices[o] += (vertices[partner[o]] - vertices[o]) * t;
        }
        if (back)
        {
            for (var k = 0; k < n; k++)
            {
                var v = vertices[k];
                if (typeBackWall == TypeBackWall.fat) v = new Vector3(Inward(v.X, widthWall), Inward(v.Y, widthWall), Inward(v.Z, widthWall));
                vertices[n + k] = v;
                uv[n + k] = uv[k];
            }
        }

        var triangles = new int[lists.Sum(l => l.Count)];
        var subMesh = new SubMeshDescriptor[subCount];
        var start = 0;
        for (var s = 0; s < subCount; s++)
        {
            lists[s].CopyTo(triangles, start);
            subMesh[s] = new SubMeshDescriptor(start, lists[s].Count);
            start += lists[s].Count;
        }

        var extremes = Extremes(vertices, out var min, out var max);
        var offset = isChangeCenter ? (min + max) * 0.5f : Vector3.Zero;
        if (isChangeCenter)
            for (var k = 0; k < vertices.Length; k++) vertices[k] -= offset;
        for (var e = 0; e < 6; e++) extremes[e] -= offset;

        return new ParamMeshBreakOb
        {
            newVertices = vertices,
            newTriangles = triangles,
            newSubMesh = subMesh,
            verticesForCol = extremes,
            offsetCenter = offset,
            newUV1 = uv,
        };
    }

    private static float Inward(float c, float widthWall) => c < 0f ? c + widthWall : c - widthWall;

    /// <summary>The six extreme vertices (smallest x, y, z, largest x, y, z); the first vertex strictly beyond the current extreme wins.</summary>
    private static Vector3[] Extremes(Vector3[] vertices, out Vector3 min, out Vector3 max)
    {
        var points = new Vector3[6];
        min = new Vector3(ExtremeStart);
        max = new Vector3(-ExtremeStart);
        foreach (var v in vertices)
        {
            if (v.X < min.X) { min.X = v.X; points[0] = v; }
            if (v.Y < min.Y) { min.Y = v.Y; points[1] = v; }
            if (v.Z < min.Z) { min.Z = v.Z; points[2] = v; }
            if (v.X > max.X) { max.X = v.X; points[3] = v; }
            if (v.Y > max.Y) { max.Y = v.Y; points[4] = v; }
            if (v.Z > max.Z) { max.Z = v.Z; points[5] = v; }
        }
        return points;
    }
}
