using System.Numerics;

namespace Graft.AssetGen.Geometry;

/// <summary>
/// Closed shapes from rings stacked between two poles. Each ring has the same number of points, so the faces
/// between neighbouring rings are quads; the poles close the ends with triangle fans.
/// </summary>
internal static class Loft
{
    /// <summary>
    /// Builds the shape through <paramref name="rings"/> (bottom to top) closed by the poles. Only the ring sectors
    /// from <paramref name="from"/> to <paramref name="to"/> (point indices, inclusive, wrapping) are built when given:
    /// a partial loft is open along its two edge meridians.
    /// </summary>
    public static Part Build(Vector3 bottom, IReadOnlyList<Vector3[]> rings, Vector3 top, int slot = 0, int from = 0, int to = -1)
    {
        var part = new Part();
        var n = rings[0].Length;
        var full = to < 0;
        var sectors = full ? n : ((to - from + n) % n);
        for (var s = 0; s < sectors; s++)
        {
            var j = (from + s) % n;
            var k = (j + 1) % n;
            // Points turn from +x toward +z, rings go up: these corner orders face outward.
            part.Face(slot, bottom, rings[0][j], rings[0][k]);
            for (var r = 0; r + 1 < rings.Count; r++)
                part.Face(slot, rings[r][j], rings[r + 1][j], rings[r + 1][k], rings[r][k]);
            part.Face(slot, rings[^1][j], top, rings[^1][k]);
        }
        return part;
    }

    /// <summary>A ring of <paramref name="n"/> points at height <paramref name="y"/>, starting at +x and turning toward +z.</summary>
    public static Vector3[] Ring(int n, float y, float rx, float rz, float phase = 0, float cx = 0, float cz = 0)
    {
        var ring = new Vector3[n];
        for (var j = 0; j < n; j++)
        {
            var a = phase + 2 * MathF.PI * j / n;
            ring[j] = new Vector3(cx + rx * MathF.Cos(a), y, cz + rz * MathF.Sin(a));
        }
        return ring;
    }

    /// <summary>A closed surface of revolution through the profile points (radius, height), bottom to top.</summary>
    public static Part Lathe(int n, IReadOnlyList<Vector2> profile, int slot = 0, float phase = 0, float depth = 1)
    {
        var rings = new List<Vector3[]>();
        for (var i = 1; i + 1 < profile.Count; i++) rings.Add(Ring(n, profile[i].Y, profile[i].X, profile[i].X * depth, phase));
        return Build(new Vector3(0, profile[0].Y, 0), rings, new Vector3(0, profile[^1].Y, 0), slot).Outward();
    }
}
