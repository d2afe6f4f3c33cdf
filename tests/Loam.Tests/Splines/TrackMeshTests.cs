/*
 * Checks the geometry and materials that TrackMesh produces from a SplinePath, with SCurve,
 * MakePath, Running and AssertNear taken from SplinePathTests. Two tests let a host step build the
 * track and then read its mesh or its renderer's materials, while the local space test calls Build
 * directly. The road test recomputes the expected positions from the path's own samples and ends
 * in AssertFacesMatchNormals, which walks the sub-meshes triangle by triangle.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Splines;
using static Loam.Tests.Splines.SplinePathTests;

namespace Loam.Tests.Splines;

public class TrackMeshTests
{
    /// <summary>
    /// Runs with and without rails because the rails change the vertex count, the sub-mesh count
    /// and the number of materials, while the road part must stay the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoadHasItsWidthAcrossThePathAndRailsStandAtItsEdges(bool rails)
    {
        var (host, scene) = Running();
        var path = MakePath(scene, SCurve);
        var track = path.SceneObject.AddComponent<TrackMesh>();
        track.Width = 3f;
        track.Spacing = 0.5f;
        track.Rails = rails;
        track.RailWidth = 0.2f;
        track.RailHeight = 0.3f;
        host.Step();

        var mesh = track.Mesh!;
        Assert.Same(mesh, path.SceneObject.GetComponent<MeshFilter>()!.Mesh);
        var rings = track.RingCount;
        // Rounding up keeps rings no further apart than Spacing, and the extra one closes the end:
        // a length of 10.2 at 0.5 gives 21 segments and 22 rings.
        Assert.Equal((int)MathF.Ceiling(path.Length / 0.5f) + 1, rings);
        // A ring has 2 road vertices, plus 6 for each of the two rails: 2 + 2 * 6 = 14.
        Assert.Equal(rings * (rails ? 14 : 2), mesh.VertexCount);
        Assert.Equal(rails ? 2 : 1, mesh.SubMeshCount);
        Assert.Equal((rings - 1) * 6, mesh.GetTriangles(0).Length);
        Assert.Equal(rails ? 2 : 1, path.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials.Length);

        var v = mesh.Vertices;
        for (var i = 0; i < rings; i++)
        {
            var s = path.Sample(path.Length * i / (rings - 1));
            Assert.Equal(3f, Vector3.Distance(v[2 * i], v[2 * i + 1]), 3);
            AssertNear(s.Position, (v[2 * i] + v[2 * i + 1]) * 0.5f);
            AssertNear(s.Position - s.Right * 1.5f, v[2 * i]); // even: left edge
            if (!rails) continue;
            // Road vertices come first, then the whole left rail, then the whole right rail. With
            // 10 rings and i = 3, left is 20 + 18 = 38 and right is 20 + 13 * 6 = 98.
            var left = rings * 2 + i * 6;
            var right = rings * 2 + (rings + i) * 6;
            AssertNear(v[2 * i], v[left]);                      // inner bottom meets the road edge
            AssertNear(s.Offset(-1.5f, 0.3f), v[left + 1]);
            // The rail stands outside the road: half the width, 1.5, plus the rail width, 0.2,
            // puts its outer side at 1.7.
            AssertNear(s.Offset(-1.7f, 0.3f), v[left + 3]);
            AssertNear(s.Offset(1.7f, 0f), v[right + 5]);
        }
        AssertFacesMatchNormals(mesh);
    }

    [Fact]
    public void MeshIsInTheTrackObjectsLocalSpace()
    {
        var (_, scene) = Running();
        var path = MakePath(scene, [new(0, 0, 0), new(2, 0, 10), new(0, 0, 20)]);
        var holder = scene.CreateObject("Road");
        holder.Transform.Position = new Vector3(0, -1, 50);
        holder.Transform.EulerAngles = new Vector3(0, 30, 0);
        var track = holder.AddComponent<TrackMesh>();
        track.Path = path;
        var mesh = track.Build();
        // The holder is moved and turned away from the path, so the last ring's midpoint reaches
        // the path's end at (0, 0, 20) only if Build took the holder's transform out of the
        // vertices.
        var last = track.RingCount - 1;
        var mid = (mesh.Vertices[2 * last] + mesh.Vertices[2 * last + 1]) * 0.5f;
        AssertNear(new Vector3(0, 0, 20), holder.Transform.TransformPoint(mid));
        AssertNear(Vector3.UnitY, holder.Transform.TransformDirection(mesh.Normals[0]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMadeRoadMaterialCarriesTheMarkingsUnlessTheyAreOff(bool markings)
    {
        var (host, scene) = Running();
        var path = MakePath(scene, SCurve);
        var track = path.SceneObject.AddComponent<TrackMesh>();
        track.Markings = markings;
        host.Step();
        var road = path.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        Assert.Equal(track.RoadColor, road.Color);
        if (!markings)
        {
            Assert.Null(road.Texture);
            return;
        }
        var t = Assert.IsType<Texture2D>(road.Texture);
        Assert.Same(TrackMesh.MarkingsTexture, t);
        // Turns texture coordinates into a pixel index; u and v must stay below 1, or the index
        // would land one past the last pixel.
        float Grey(float u, float v) => t.GetPixel((int)(u * t.Width), (int)(v * t.Height)).R;
        Assert.Equal(1f, Grey(0.3f, 0.25f));                // plain road between the marks
        Assert.True(Grey(0.5f, 0.25f) < Grey(0.3f, 0.25f)); // the dash, over the first half of a repeat
        Assert.Equal(1f, Grey(0.5f, 0.75f));                // the gap
        Assert.True(Grey(0.01f, 0.75f) < 1f && Grey(0.99f, 0.75f) < 1f); // the shoulders run unbroken
    }

    /// <summary>Every triangle faces where its vertices' normals point (the drawing side and the lighting agree).</summary>
    private static void AssertFacesMatchNormals(Mesh mesh)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t < tris.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[tris[t]], mesh.Vertices[tris[t + 1]], mesh.Vertices[tris[t + 2]]);
                var face = Vector3.Cross(b - a, c - a);
                // Triangles with almost no area have no usable direction: normalizing a zero
                // vector gives NaN, which would fail the comparison below.
                if (face.LengthSquared() < 1e-12f) continue;
                // The first corner's normal stands for the triangle. A dot product above 0.9
                // allows about 25 degrees between face and normal, which leaves room for smoothed
                // normals on a curve.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.Normals[tris[t]]) > 0.9f, $"sub-mesh {s} triangle {t / 3} faces away from its normal");
            }
        }
    }
}
