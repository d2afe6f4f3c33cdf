/*
 * Checks the triangles the primitive builders produce: the theory runs once per solid name, builds
 * that mesh, and tests winding, normals and bounds directly on its vertex and index data.
 */
using System.Numerics;
using Loam.Rendering;

namespace Loam.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Solids => new() { "cube", "box", "sphere" };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Closed_primitives_wind_clockwise_from_outside_with_outward_normals(string kind)
    {
        var mesh = kind switch
        {
            "cube" => Primitives.Cube(2f),
            "box" => Primitives.Box(new Vector3(1, 2, 3)),
            _ => Primitives.Sphere(1f, 5, 7),
        };
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the direction the winding faces; a zero-area
            // triangle gives zero and fails the strict comparisons below.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Stands in for the outward direction, which needs a solid that surrounds the origin.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"triangle {i / 3} of the {kind} faces inward");
            Assert.True(Vector3.Dot(mesh.Normals[t[i]], face) > 0, $"normal of triangle {i / 3} of the {kind} disagrees with its winding");
        }
        foreach (var p in v) Assert.True(mesh.Bounds.Contains(p));
    }
}
