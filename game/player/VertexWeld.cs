using System.Numerics;

namespace Graft;

/// <summary>
/// Welds a mesh's vertices into groups of coincident vertices. The groups are those of the pairwise scan
/// (<see cref="GroupsPairwise"/>): each still unwelded vertex, in index order, starts a group and takes every later
/// unwelded vertex that lies within the weld distance of it (of it alone: groups do not chain along a line of near
/// points). <see cref="Groups"/> finds exactly those groups, in the same order, through a hash of small cells, so
/// that a saw cut on a dense model costs a linear pass instead of a quadratic one.
/// </summary>
internal static class VertexWeld
{
    // Wider than the weld distance (1e-5) by a margin, so that a pair the single-precision distance test accepts
    // is always found even where its rounding lets a pair a hair beyond 1e-5 through.
    private const double Reach = 1.1e-5;

    // Cells several reaches wide: most points then look into one cell only.
    private const double Cell = 1e-4;

    /// <summary>The weld groups, found through the cell hash.</summary>
    public static List<List<int>> Groups(IReadOnlyList<Vector3> vertices)
    {
        var n = vertices.Count;
        var groups = new List<List<int>>();
        if (n == 0) return groups;
        // Each cell's vertices as a chain in ascending index order: built backwards, each new vertex goes in front.
        var first = new Dictionary<(long, long, long), int>(n);
        var next = new int[n];
        for (var i = n - 1; i >= 0; i--)
        {
            var key = KeyOf(vertices[i]);
            next[i] = first.TryGetValue(key, out var head) ? head : -1;
            first[key] = i;
        }

        var marked = new bool[n];
        var found = new List<int>();
        for (var i = 0; i < n; i++)
        {
            if (marked[i]) continue;
            marked[i] = true;
            var group = new List<int>(3) { i };
            var p = vertices[i];
            var (x0, x1) = Span(p.X);
            var (y0, y1) = Span(p.Y);
            var (z0, z1) = Span(p.Z);
            var cells = 0;
            found.Clear();
            for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            for (var z = z0; z <= z1; z++)
            {
                if (!first.TryGetValue((x, y, z), out var k)) continue;
                cells++;
                for (; k >= 0; k = next[k])
                    if (k > i && !marked[k] && Vector3.DistanceSquared(vertices[k], p) < Tree.WeldDistanceSquared) found.Add(k);
            }
            // One cell's chain is already in index order; members from several cells are put back in it.
            if (cells > 1) found.Sort();
            foreach (var k in found)
            {
                marked[k] = true;
                group.Add(k);
            }
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>The weld groups by the pairwise scan: every unwelded vertex against every later one.</summary>
    public static List<List<int>> GroupsPairwise(IReadOnlyList<Vector3> vertices)
    {
        var groups = new List<List<int>>();
        var n = vertices.Count;
        var marked = new bool[n];
        for (var i = 0; i < n; i++)
        {
            if (marked[i]) continue;
            var group = new List<int>(3) { i };
            marked[i] = true;
            var p = vertices[i];
            for (var k = i + 1; k < n; k++)
            {
                if (marked[k]) continue;
                if (Vector3.DistanceSquared(vertices[k], p) < Tree.WeldDistanceSquared)
                {
                    group.Add(k);
                    marked[k] = true;
                }
            }
            groups.Add(group);
        }
        return groups;
    }

    private static (long, long, long) KeyOf(Vector3 p) => (CellOf(p.X), CellOf(p.Y), CellOf(p.Z));

    private static (long from, long to) Span(float v) => (CellOf(v - Reach), CellOf(v + Reach));

    // Out-of-range and non-finite coordinates saturate into the end cells; the distance test still decides.
    private static long CellOf(double v) => double.IsNaN(v) ? 0 : (long)Math.Clamp(Math.Floor(v / Cell), -4e18, 4e18);
}
