using System.Numerics;
using Loam.Rendering;

namespace Bramble.Tests.toolkit;

/// <summary>Small meshes built in code for the cutting and breaking tests, and checks of their shape.</summary>
internal static class TestMeshes
{
    /// <summary>
    /// A closed box from <paramref name="min"/> to <paramref name="max"/> on eight shared corners, faces wound so that the
    /// engine's face normal points out. With <paramref name="twoSubMeshes"/> the x faces form sub-mesh 0 and the other
    /// four faces sub-mesh 1. UV = (x, z) of each corner.
    /// </summary>
    public static Mesh Box(Vector3 min, Vector3 max, bool twoSubMeshes = false)
    {
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        var centre = (min + max) * 0.5f;
        var xFaces = new List<int>();
        var others = new List<int>();
        // Corners of each face as bit patterns: the axis bit fixed, the other two running around.
        for (var axis = 0; axis < 3; axis++)
        {
            var bit = 1 << axis;
            int u = 1 << ((axis + 1) % 3), w = 1 << ((axis + 2) % 3);
            foreach (var side in new[] { 0, bit })
            {
                int a = side, b = side | u, c = side | u | w, d = side | w;
                var into = axis == 0 ? xFaces : others;
                AddFacingOut(into, v, centre, a, b, c);
                AddFacingOut(into, v, centre, a, c, d);
            }
        }
        var mesh = new Mesh("box") { Vertices = v, UV = v.Select(p => new Vector2(p.X, p.Z)).ToArray() };
        if (twoSubMeshes)
        {
            mesh.Triangles = [.. xFaces, .. others];
            mesh.SetSubMeshes([new SubMeshDescriptor(0, xFaces.Count), new SubMeshDescriptor(xFaces.Count, others.Count)]);
        }
        else mesh.Triangles = [.. xFaces, .. others];
        return mesh;
    }

    /// <summary>The unit box centred on the origin.</summary>
    public static Mesh UnitBox(bool twoSubMeshes = false) => Box(new Vector3(-0.5f), new Vector3(0.5f), twoSubMeshes);

    /// <summary>
    /// A flat grid in the xz plane (y = 0) of <paramref name="cells"/> × <paramref name="cells"/> unit cells starting at
    /// <paramref name="origin"/>, facing up; vertex (i, k) is number k × (cells + 1) + i, UV = (i, k) / cells.
    /// </summary>
    public static Mesh Grid(int cells, Vector3 origin = default, float cell = 1f)
    {
        var n = cells + 1;
        var v = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var k = 0; k < n; k++)
        for (var i = 0; i < n; i++)
        {
            v[k * n + i] = origin + new Vector3(i * cell, 0, k * cell);
            uv[k * n + i] = new Vector2(i, k) / cells;
        }
        var tris = new List<int>();
        for (var k = 0; k < cells; k++)
        for (var i = 0; i < cells; i++)
        {
            int a = k * n + i, b = a + 1, c = a + n, d = c + 1;
            AddFacingOut(tris, v, origin - Vector3.UnitY, a, c, d);
            AddFacingOut(tris, v, origin - Vector3.UnitY, a, d, b);
        }
        return new Mesh("grid") { Vertices = v, UV = uv, Triangles = [.. tris] };
    }

    /// <summary>
    /// A lattice of separate tiny triangles (0.02 across), one at each integer point from the origin to
    /// (<paramref name="nx"/> − 1, <paramref name="ny"/> − 1, <paramref name="nz"/> − 1): a break block of edge 1 around
    /// a lattice point selects exactly that point's triangle.
    /// </summary>
    public static Mesh Lattice(int nx, int ny, int nz)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        for (var x = 0; x < nx; x++)
        for (var y = 0; y < ny; y++)
        for (var z = 0; z < nz; z++)
        {
            var p = new Vector3(x, y, z);
            tris.AddRange([v.Count, v.Count + 1, v.Count + 2]);
            v.AddRange([p + new Vector3(-0.01f, 0, 0), p + new Vector3(0, 0.01f, 0), p + new Vector3(0.01f, 0, 0.01f)]);
        }
        var mesh = new Mesh("lattice") { Vertices = [.. v], UV = new Vector2[v.Count], Triangles = [.. tris] };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddFacingOut(List<int> into, Vector3[] v, Vector3 inside, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(n, (v[a] + v[b] + v[c]) / 3f - inside) < 0) (b, c) = (c, b);
        into.Add(a);
        into.Add(b);
        into.Add(c);
    }

    /// <summary>The engine's face normal of triangle <paramref name="t"/> (not normalised).</summary>
    public static Vector3 FaceNormal(IReadOnlyList<Vector3> v, IReadOnlyList<int> tris, int t) =>
        Vector3.Cross(v[tris[3 * t + 1]] - v[tris[3 * t]], v[tris[3 * t + 2]] - v[tris[3 * t]]);

    /// <summary>The enclosed volume (positive when faces point out); only meaningful for closed meshes.</summary>
    public static float Volume(IReadOnlyList<Vector3> v, IReadOnlyList<int> tris)
    {
        var sum = 0f;
        for (var t = 0; t + 2 < tris.Count; t += 3)
            sum += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]]));
        return sum / 6f;
    }

    /// <summary>
    /// Directed edges, by rounded position, that have no opposite partner: empty for a closed, consistently wound
    /// surface whatever vertex copies it uses. Degenerate triangles are ignored.
    /// </summary>
    public static List<string> OpenEdges(IReadOnlyList<Vector3> v, IReadOnlyList<int> tris)
    {
        static string Key(Vector3 p) => $"{MathF.Round(p.X, 4)}:{MathF.Round(p.Y, 4)}:{MathF.Round(p.Z, 4)}";
        var count = new Dictionary<(string, string), int>();
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            var k = new[] { Key(v[tris[t]]), Key(v[tris[t + 1]]), Key(v[tris[t + 2]]) };
            if (k[0] == k[1] || k[1] == k[2] || k[0] == k[2]) continue;
            for (var e = 0; e < 3; e++)
            {
                var edge = (k[e], k[(e + 1) % 3]);
                count[edge] = count.GetValueOrDefault(edge) + 1;
            }
        }
        var open = new List<string>();
        foreach (var ((a, b), n) in count)
            if (count.GetValueOrDefault((b, a)) != n) open.Add($"{a} -> {b}");
        return open;
    }
}
