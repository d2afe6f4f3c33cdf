using System.Numerics;
using Loam.Rendering;

namespace Graft.Gallery.Tests;

/// <summary>What a test asks of a mesh that should be a solid: closed, wound one way, enclosing a volume.</summary>
internal static class MeshShape
{
    /// <summary>
    /// Edges (between positions, rounded to 1e-4) that do not have exactly one partner running the other way: zero
    /// for a closed surface wound consistently.
    /// </summary>
    public static int OpenEdges(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var count = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 R(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (var i = 0; i < t.Length; i += 3)
            for (var k = 0; k < 3; k++)
            {
                var a = R(v[t[i + k]]);
                var b = R(v[t[i + (k + 1) % 3]]);
                if (a == b) continue;
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
            }
        var open = 0;
        foreach (var ((a, b), n) in count)
            if (count.GetValueOrDefault((b, a)) != n) open++;
        return open;
    }

    /// <summary>The signed volume the triangles enclose (positive or negative by the winding).</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        double sum = 0;
        for (var i = 0; i < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6);
    }
}
