/*
 * Tests Mesh's handling of its arrays: reordering triangles, recalculating normals, slicing
 * indices into submeshes, and the private copy a MeshFilter makes. Several checks compare
 * references as well as values, because callers that reshape a mesh every frame rely on arrays
 * being kept when nothing requires new ones.
 */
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
        // Copied first, since comparing an array with itself would hide a reordering done in
        // place.
        var vertices = (Vector3[])m.Vertices.Clone();

        m.Optimize();
        // Whole triangles move so that low-numbered vertices are used first, while the corners
        // within each keep their order and so their facing.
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
        // The normal follows the winding: (0,1,0) × (1,0,0) = (0,0,-1).
        Assert.Equal(-Vector3.UnitZ, normals[0]);

        // The triangle list stays when vertices are replaced. The new edges give (0,0,1) × (1,0,0)
        // = (0,1,0), hence the +Y below.
        m.Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)];
        m.RecalculateNormals();
        Assert.Same(normals, m.Normals);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void SubMeshDescriptorsSliceTheWholeIndexListAndReadBack()
    {
        var m = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)] };
        m.Triangles = [0, 1, 2, 1, 3, 2, 2, 3, 0];
        // A descriptor is a start and a count, both in indices: (3, 6) covers entries 3 to 8,
        // which is two triangles.
        m.SetSubMeshes([new SubMeshDescriptor(0, 3), new SubMeshDescriptor(3, 6)]);

        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal([1, 3, 2, 2, 3, 0], m.GetTriangles(1));
        Assert.Equal(new SubMeshDescriptor(3, 6), m.GetSubMesh(1));
        Assert.Equal([0, 1, 2, 1, 3, 2, 2, 3, 0], m.Triangles);
        // 3 + 9 runs past the nine indices there are; the next case fits, but 4 indices do not
        // make whole triangles.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetSubMeshes([new SubMeshDescriptor(3, 9)]));
        Assert.Throws<ArgumentException>(() => m.SetSubMeshes([new SubMeshDescriptor(0, 4)]));
    }

    [Fact]
    public void AFiltersOwnMeshIsCopiedOnceAndLeavesTheSharedOneAlone()
    {
        var shared = new Mesh("Rock") { Vertices = [new(1, 2, 3)] };
        var a = new Loam.Scenes.SceneObject("a").AddComponent<MeshFilter>();
        var b = new Loam.Scenes.SceneObject("b").AddComponent<MeshFilter>();
        a.Mesh = b.Mesh = shared;

        // The first read makes the copy and stores it in the filter, so Mesh and OwnMesh then give
        // the same object.
        var own = a.OwnMesh;
        own.Vertices = [new(9, 9, 9)];
        Assert.Same(own, a.OwnMesh);
        Assert.Same(own, a.Mesh);
        Assert.Equal(new Vector3(1, 2, 3), b.Mesh!.Vertices[0]);

        b.Mesh = null;
        // With no mesh to copy, the filter gives an empty one instead of null, so a caller can
        // start building a shape straight away.
        Assert.Equal(0, b.OwnMesh.VertexCount);
    }
}
