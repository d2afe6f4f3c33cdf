using System.Numerics;
using Loam.Rendering;

namespace Loam.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void OptimizeReordersTrianglesOnceAndNeverRenumbersVertices()
    {
        var m = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(2, 1, 0)] };
        m.SetTriangles([2, 3, 4, 0, 1, 2, 1, 3, 2], 0);
        var vertices = (Vector3[])m.Vertices.Clone();

        m.Optimize();
        Assert.Equal([0, 1, 2, 1, 3, 2, 2, 3, 4], m.GetTriangles(0));
        Assert.Equal(vertices, m.Vertices);

        // A mesh in order (one reshaped every frame) keeps its triangle list and is not marked changed again.
        var list = m.GetTriangles(0);
        var version = m.Version;
        m.Optimize();
        Assert.Same(list, m.GetTriangles(0));
        Assert.Equal(version, m.Version);
    }

    [Fact]
    public void RecalculatedNormalsFollowTheNewShapeInTheSameArray()
    {
        var m = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)] };
        m.SetTriangles([0, 1, 2], 0);
        m.RecalculateNormals();
        var normals = m.Normals;
        Assert.Equal(-Vector3.UnitZ, normals[0]);

        m.Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)];
        m.RecalculateNormals();
        Assert.Same(normals, m.Normals);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
