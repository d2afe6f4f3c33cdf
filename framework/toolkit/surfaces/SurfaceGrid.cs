using System.Numerics;
using System.Runtime.InteropServices;
using Loam;
using Loam.Rendering;

namespace Bramble;

/// <summary>
/// What the sand and the sea surfaces share: the walk that builds and incrementally rebuilds the grid of keyed
/// vertices, key lookups, the height and normal under a point of the grid, and the upload of the working lists into
/// the mesh. The upload keeps one array per channel and hands the same arrays back every time, so the sea, which
/// uploads every frame, allocates nothing once its triangles stop changing.
/// </summary>
internal sealed class SurfaceGrid(ISurfaceOwner owner)
{
    /// <summary>What a walk over the quads does with each point.</summary>
    public enum Pass
    {
        /// <summary>The full build: points are appended, shared ones reused.</summary>
        Build,

        /// <summary>The first walk of a rebuild: the points that stay in use are marked, nothing is made.</summary>
        Mark,

        /// <summary>The second walk of a rebuild: missing points take free slots, triangles are made anew.</summary>
        Rebuild,
    }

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

    /// <summary>The bounds of a square area of half side <paramref name="half"/> around (cx, cz): x1, x2, z1, z2.</summary>
    public static (float x1, float x2, float z1, float z2) Bounds(int cx, int cz, float half) =>
        (cx - half, cx + half, cz - half, cz + half);

    /// <summary>True when <paramref name="pos"/> lies strictly inside the bounds, on x and z.</summary>
    public static bool Inside(Vector3 pos, float x1, float x2, float z1, float z2) =>
        pos.X > x1 && pos.X < x2 && pos.Z > z1 && pos.Z < z2;

    /// <summary>The Manhattan distance between two points of the plane.</summary>
    public static float Manhattan(Vector2 p, Vector2 q) => MathF.Abs(p.X - q.X) + MathF.Abs(p.Y - q.Y);

    // The owner's lists for the length of one walk: its points are many, and each would otherwise ask the owner again.
    private List<Vector3> walkVertices = [];
    private List<Vector2> walkUV = [];
    private List<Vector2Int> walkKeys = [];
    private List<int> walkTriangles = [];
    private bool[] walkMarks = [];
    private float walkUVScale = 1f;

    private void TakeLists()
    {
        walkVertices = owner.Vertices;
        walkUV = owner.UV;
        walkKeys = owner.Keys;
        walkTriangles = owner.Triangles;
        walkMarks = owner.Marks ?? [];
        walkUVScale = owner.UVScale;
    }

    /// <summary>Clears the lists, walks the whole surface appending its points, and makes one mark per vertex.</summary>
    public void Build()
    {
        TakeLists();
        walkVertices.Clear();
        walkUV.Clear();
        walkKeys.Clear();
        walkTriangles.Clear();
        owner.SetBounds();
        owner.Walk(Pass.Build);
        owner.Marks = new bool[walkVertices.Count];
        TrianglesChanged = true;
    }

    /// <summary>
    /// Rebuilds around the owner's new centre with the same vertices: the points the old and new areas share keep
    /// their slots (and heights), the others are recycled into the slots no longer used, and the triangles are made anew.
    /// </summary>
    public void Rebuild()
    {
        TakeLists();
        Array.Clear(walkMarks);
        owner.SetBounds();
        owner.Walk(Pass.Mark);
        walkTriangles.Clear();
        owner.Walk(Pass.Rebuild);
        TrianglesChanged = true;
    }

    /// <summary>The four flat quads around the area x1..x2, z1..z2 of a surface of half side <paramref name="w"/>.</summary>
    public void FlatQuads(float w, float x1, float x2, float z1, float z2, Pass pass)
    {
        Quad(-w, w, -w, z1, false, pass);
        Quad(-w, x1, z1, z2, false, pass);
        Quad(x2, w, z1, z2, false, pass);
        Quad(-w, w, z2, w, false, pass);
    }

    /// <summary>The quad's points a (x1, z1), b (x1, z2), c (x2, z2), d (x2, z1), then its triangles along the diagonal a-c.</summary>
    public void Quad(float x1, float x2, float z1, float z2, bool isWave, Pass pass)
    {
        var a = Point(x1, z1, isWave, pass);
        var b = Point(x1, z2, isWave, pass);
        var c = Point(x2, z2, isWave, pass);
        var d = Point(x2, z1, isWave, pass);
        if (pass == Pass.Mark) return;
        var triangles = walkTriangles;
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        triangles.Add(a);
        triangles.Add(c);
        triangles.Add(d);
    }

    private int Point(float x, float z, bool isWave, Pass pass)
    {
        var key = Vector2Int.Truncate(x, z);
        var keys = walkKeys;
        var index = IndexOf(keys, key);
        if (pass == Pass.Mark)
        {
            if (index >= 0) walkMarks[index] = true;
            return index;
        }
        if (index >= 0) return index;
        var scale = walkUVScale;
        var vertex = owner.NewPoint(x, z, isWave);
        var uv = new Vector2(x / scale, z / scale);
        if (pass == Pass.Build)
        {
            walkVertices.Add(vertex);
            keys.Add(key);
            walkUV.Add(uv);
            index = walkVertices.Count - 1;
        }
        else
        {
            index = TakeFreeSlot(walkMarks, owner.Name);
            walkVertices[index] = vertex;
            keys[index] = key;
            walkUV[index] = uv;
        }
        owner.PointPlaced(index, pass == Pass.Rebuild);
        return index;
    }

    /// <summary>The indices of the vertices keyed by the corners a, b and c; true when all three exist.</summary>
    public bool Find(Vector2 a, Vector2 b, Vector2 c, out int iA, out int iB, out int iC)
    {
        var keys = owner.Keys;
        iA = IndexOf(keys, Vector2Int.Truncate(a.X, a.Y));
        iB = iA < 0 ? -1 : IndexOf(keys, Vector2Int.Truncate(b.X, b.Y));
        iC = iB < 0 ? -1 : IndexOf(keys, Vector2Int.Truncate(c.X, c.Y));
        return iC >= 0;
    }

    /// <summary>(pos.x, height, pos.z) with the surface's height under the point, or height 0 off the grid.</summary>
    public Vector3 PosWave(Vector3 pos)
    {
        if (!owner.Corners(pos, out var a, out var b, out var c, out var iA, out var iB, out var iC)) return new Vector3(pos.X, 0, pos.Z);
        var v = owner.Vertices;
        var y = Height(new Vector2(pos.X, pos.Z), a, v[iA].Y, b, v[iB].Y, c, v[iC].Y);
        return new Vector3(pos.X, y, pos.Z);
    }

    /// <summary>The unit normal of the triangle under the point, or up off the grid or where the triangle has no area.</summary>
    public Vector3 Normal(Vector3 pos)
    {
        if (!owner.Corners(pos, out var a, out _, out var c, out var iA, out var iB, out var iC)) return Vector3.UnitY;
        var v = owner.Vertices;
        Vector3 vA = v[iA], vB = v[iB], vC = v[iC];
        // C straight above A on z is the upper triangle; a C that coincides with A (the sea on a whole x) is not.
        var isUpper = c.X == a.X && c.Y != a.Y;
        return NormalOrUp(isUpper ? Vector3.Cross(vC - vA, vB - vA) : Vector3.Cross(vB - vA, vC - vA));
    }
}
