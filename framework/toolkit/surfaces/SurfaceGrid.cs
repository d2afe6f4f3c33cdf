using System.Numerics;
using System.Runtime.InteropServices;
using Loam;
using Loam.Rendering;

namespace Bramble;

/// <summary>
/// What the sand and the sea surfaces share: key lookups, the interpolation under a point of the grid, and the
/// upload of the working lists into the mesh. The upload keeps one array per channel and hands the same arrays
/// back every time, so the sea, which uploads every frame, allocates nothing once its triangles stop changing.
/// </summary>
internal sealed class SurfaceGrid
{
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Vector3[] normals = [];
    private int[] triangles = [];

    /// <summary>The triangle list changed since the last upload.</summary>
    public bool TrianglesChanged = true;

    /// <summary>The index of <paramref name="key"/> in <paramref name="keys"/>, or -1.</summary>
    public static int IndexOf(List<Vector2Int> keys, Vector2Int key)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        for (var i = 0; i < span.Length; i++)
            if (span[i] == key) return i;
        return -1;
    }

    /// <summary>The free slot of a rebuild: the unmarked vertex with the highest index, marked on return.</summary>
    public static int TakeFreeSlot(bool[] marks, string owner)
    {
        for (var i = marks.Length - 1; i >= 0; i--)
        {
            if (marks[i]) continue;
            marks[i] = true;
            return i;
        }
        // Only settings outside the grid's rules (odd cell counts, fractional cells, an area reaching the border) get here.
        throw new InvalidOperationException($"{owner}: the rebuilt surface needs more vertices than the first build made; check that the cell size is whole, the cell count even and the wave area inside the surface.");
    }

    /// <summary>Clamped linear interpolation.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>The point of the segment from <paramref name="origin"/> to <paramref name="end"/> nearest to <paramref name="point"/>.</summary>
    public static Vector2 FindNearestPointOnLine(Vector2 origin, Vector2 end, Vector2 point)
    {
        var heading = end - origin;
        var length = heading.Length();
        if (length <= 0f) return origin;
        heading /= length;
        var along = Math.Clamp(Vector2.Dot(point - origin, heading), 0f, length);
        return origin + heading * along;
    }

    /// <summary>
    /// The height at <paramref name="p"/> inside the triangle A, B, C of a cell whose diagonal runs from A to B: first
    /// along the diagonal by the distances to its ends, then toward C by the distance from the diagonal. Corners that
    /// coincide (a point on whole coordinates of the sea) give the nearer corner's height instead of 0 / 0.
    /// </summary>
    public static float Height(Vector2 p, Vector2 a, float yA, Vector2 b, float yB, Vector2 c, float yC)
    {
        var dA = Vector2.Distance(p, a);
        var dB = Vector2.Distance(p, b);
        var dC = Vector2.Distance(p, c);
        var yAB = dA + dB > 0f ? Lerp(yA, yB, dA / (dA + dB)) : yA;
        var d = Vector2.Distance(p, FindNearestPointOnLine(a, b, p));
        return dC + d > 0f ? Lerp(yAB, yC, d / (dC + d)) : yAB;
    }

    /// <summary>The unit vector of <paramref name="v"/>, or up when it has no length (corners that coincide).</summary>
    public static Vector3 NormalOrUp(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>
    /// Replaces the mesh's data with the lists (vertices, first UV channel, triangles of sub-mesh 0), then recomputes
    /// normals and bounds and optimises the triangle order.
    /// </summary>
    public void Upload(Mesh mesh, List<Vector3> newVertices, List<Vector2> newUV, List<int> newTriangles)
    {
        if (vertices.Length != newVertices.Count || mesh.VertexCount != newVertices.Count || mesh.SubMeshCount != 1)
        {
            mesh.Clear();
            vertices = new Vector3[newVertices.Count];
            uv = new Vector2[newUV.Count];
            normals = new Vector3[newVertices.Count];
            TrianglesChanged = true;
        }
        CollectionsMarshal.AsSpan(newVertices).CopyTo(vertices);
        CollectionsMarshal.AsSpan(newUV).CopyTo(uv);
        mesh.Vertices = vertices;
        mesh.UV = uv;
        // Between rebuilds the mesh keeps the optimised order of the same triangles, which it need not sort again.
        if (TrianglesChanged) triangles = newTriangles.ToArray();
        mesh.SetTriangles(triangles, 0);
        mesh.Normals = normals;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Optimize();
        triangles = mesh.GetTriangles(0);
        normals = mesh.Normals;
        TrianglesChanged = false;
    }

    /// <summary>The filter's own mesh: a copy of the one it was given, or a new one, set back on the filter.</summary>
    public static Mesh OwnMesh(MeshFilter filter, string name)
    {
        var mesh = filter.Mesh is { } shared ? shared.Clone(name) : new Mesh(name);
        filter.Mesh = mesh;
        return mesh;
    }
}
