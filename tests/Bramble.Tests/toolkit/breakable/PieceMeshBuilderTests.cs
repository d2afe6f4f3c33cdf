/*
 * Pins down how PieceMeshBuilder turns a selection of vertices into a piece: which triangles it
 * keeps, where it moves the outer corners, how it adds back walls, and which extreme points it
 * offers for the collider. Select makes the old-to-new index map and Build fills in default
 * options, so a test names just the option it is about. Meshes are small enough for the expected
 * vertices and indices to be worked out by hand. The map is also an output, since the builder adds
 * the outer corners to it.
 */
using System.Numerics;
using Loam.Rendering;
using static Bramble.BreakObManager;

namespace Bramble.Tests.toolkit.breakable;

public class PieceMeshBuilderTests
{
    /// <summary>
    /// Numbers the chosen vertices in ascending order of their old index, whatever order they are
    /// given in: Select(5, 2) gives 2 → 0 and 5 → 1. A repeated index throws in ToDictionary.
    /// </summary>
    private static Dictionary<int, int> Select(params int[] old) => old.Order().Select((o, i) => (o, i)).ToDictionary(p => p.o, p => p.i);

    private static ParamMeshBreakOb Build(Mesh mesh, Dictionary<int, int> selection, TypeBackWall wall = TypeBackWall.not,
        Razrezaem razrezaem = Razrezaem.rovno_5, bool centre = false, float width = 0.2f) =>
        PieceMeshBuilder.CreatMesh(mesh, selection, razrezaem, wall, centre, width);

    [Fact]
    public void SelectingAllOfAClosedMeshReturnsItUnchanged()
    {
        var box = TestMeshes.UnitBox(twoSubMeshes: true);
        var piece = Build(box, Select(Enumerable.Range(0, 8).ToArray()));

        Assert.Equal(box.Vertices, piece.newVertices);
        Assert.Equal(box.UV, piece.newUV1);
        Assert.Equal(box.Triangles, piece.newTriangles);
        Assert.Equal([box.GetSubMesh(0), box.GetSubMesh(1)], piece.newSubMesh);
        Assert.Equal(Vector3.Zero, piece.offsetCenter);
        // The six points are the lowest x, y and z, then the highest x, y and z. Four corners tie
        // for each, and the expected one has its other two coordinates at -0.5.
        Assert.Equal([new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
            new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f)], piece.verticesForCol);
    }

    [Fact]
    public void ThinBackWallsCopyEverySubMeshBackwardsOntoBackVertices()
    {
        var box = TestMeshes.UnitBox(twoSubMeshes: true);
        var piece = Build(box, Select(Enumerable.Range(0, 8).ToArray()), TypeBackWall.thin);

        Assert.Equal(16, piece.newVertices.Length);
        Assert.Equal(box.Vertices, piece.newVertices[8..]);
        Assert.Equal(box.UV, piece.newUV1[8..]);
        // Front and back of a sub-mesh stay together, so the ranges double from 12 and 24 indices
        // to 24 and 48, and the second starts at 24 rather than 12.
        Assert.Equal([new SubMeshDescriptor(0, 24), new SubMeshDescriptor(24, 48)], piece.newSubMesh);
        var front = box.GetTriangles(1);
        var sub1 = piece.newTriangles[24..72];
        Assert.Equal(front, sub1[..24]);
        // Reversing the whole index list also reverses each triangle's winding, and adding 8 moves
        // it to the copied vertices: a last front triangle (a, b, c) opens the back as (c + 8, b +
        // 8, a + 8).
        Assert.Equal(front.Reverse().Select(i => i + 8), sub1[24..]);
        // The back copy faces inwards: the whole double-sided shell encloses nothing.
        Assert.Equal(0f, TestMeshes.Volume(piece.newVertices, piece.newTriangles), 5);
    }

    [Fact]
    public void OneVertexOfAGridPullsEveryNeighbourHalfwayToIt()
    {
        var grid = TestMeshes.Grid(4);
        // Row 2, column 2 of a grid with 5 vertices per row. This inner vertex touches six
        // triangles and six neighbours, hence the 7 vertices and 18 indices below.
        var centre = 2 * 5 + 2;
        var selection = Select(centre);
        var piece = Build(grid, selection);

        Assert.Equal(7, piece.newVertices.Length);
        Assert.Equal(6 * 3, piece.newTriangles.Length);
        // The builder has added the six neighbours to the caller's dictionary, and the loop below
        // relies on that to match old vertices with new ones.
        Assert.Equal(7, selection.Count);
        Assert.Equal(new Vector3(2, 0, 2), piece.newVertices[0]);
        foreach (var (old, k) in selection.Where(p => p.Key != centre))
            Assert.Equal((grid.Vertices[old] + grid.Vertices[centre]) * 0.5f, piece.newVertices[k]);
        // Texture coordinates are copied from the old vertex and do not follow the pulled
        // position.
        Assert.Equal(grid.UV[centre + 1], piece.newUV1[selection[centre + 1]]);
    }

    [Fact]
    public void AnOuterCornerSharedWithAOneOuterTriangleGoesToItsOtherInnerCorner()
    {
        // T = (i, a, b) has one inner corner; U = (j, i, a) has two. T finds U through a: b goes to i, a to j.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(4, 0, 0), new(2, 0, 2), new(-2, 0, 2)],
            Triangles = [0, 2, 3, 1, 0, 2],
        };
        var piece = Build(mesh, Select(0, 1));
        // Vertex 2 at (2, 0, 2) meets vertex 1 at (4, 0, 0) halfway, in (3, 0, 1); a pull towards
        // vertex 0 would have given (1, 0, 1). Vertex 3 goes halfway to vertex 0.
        Assert.Equal(new Vector3(3, 0, 1), piece.newVertices[2]);
        Assert.Equal(new Vector3(-1, 0, 1), piece.newVertices[3]);
    }

    [Fact]
    public void RandomPullsLandBetweenThreeAndSevenTenthsTowardsAnInnerCorner()
    {
        var grid = TestMeshes.Grid(6);
        // A block of two rows by three columns, as the grid has 7 vertices per row. Outer corners
        // can therefore border several inner ones, and the test accepts a pull towards any of
        // them.
        var inner = new[] { 15, 16, 17, 22, 23, 24 };
        var selection = Select(inner);
        var piece = Build(grid, selection, razrezaem: Razrezaem.random_3_7);

        var pulls = new List<float>();
        foreach (var (old, k) in selection.Where(p => !inner.Contains(p.Key)))
        {
            // Projecting the move onto the line to each inner corner gives the fraction t; the
            // distance check then rejects corners whose line the moved point does not lie on.
            var from = grid.Vertices[old];
            var to = piece.newVertices[k];
            // The fraction of the way to some inner corner that the moved corner lies on.
            var fractions = inner.Select(i => grid.Vertices[i])
                .Select(target => (target, t: Vector3.Dot(to - from, target - from) / (target - from).LengthSquared()))
                .Where(c => Vector3.Distance(from + (c.target - from) * c.t, to) < 1e-5f && c.t is >= 0.3f - 1e-5f and <= 0.7f + 1e-5f)
                .Select(c => c.t)
                .ToList();
            Assert.NotEmpty(fractions);
            pulls.Add(fractions[0]);
        }
        // A fixed pull would also pass the range check, so several different fractions are
        // required.
        Assert.True(pulls.Distinct().Count() > 3);
        Assert.All(inner, i => Assert.Equal(grid.Vertices[i], piece.newVertices[selection[i]]));
    }

    [Fact]
    public void FatWallsMoveTheBackShellInwardsAndJoinItWithSideWalls()
    {
        var mesh = new Mesh
        {
            Vertices = [new(1, -1, 0), new(3, -1, 0), new(1, -1, 2)],
            Triangles = [0, 1, 2],
        };
        var piece = Build(mesh, Select(0), TypeBackWall.fat);

        Assert.Equal(6, piece.newVertices.Length);
        // Each coordinate moves by the width 0.2 against its sign, with zero treated like a
        // positive one: (1, -1, 0) becomes (0.8, -0.8, -0.2).
        Assert.Equal(new Vector3(0.8f, -0.8f, -0.2f), piece.newVertices[3]);
        // front, back, and four side-wall triangles along the outer pair.
        Assert.Equal(3 + 3 + 12, piece.newTriangles.Length);
        // The wall is the quad between outer vertices 1, 2 and their back copies 4, 5. Its two
        // triangles appear in both windings, (1, 2, 4) with (2, 1, 4) and (2, 5, 4) with (5, 2,
        // 4), so it is visible from either side.
        Assert.Equal([1, 2, 4, 2, 5, 4, 2, 1, 4, 5, 2, 4], piece.newTriangles[6..]);
    }

    [Fact]
    public void RecentringPutsThePieceOnTheOriginAndKeepsTheOldCentre()
    {
        var mesh = TestMeshes.Box(new Vector3(2, 0, 0), new Vector3(4, 1, 1));
        var piece = Build(mesh, Select(Enumerable.Range(0, 8).ToArray()), centre: true);

        Assert.Equal(new Vector3(3, 0.5f, 0.5f), piece.offsetCenter);
        Assert.Equal(-1f, piece.newVertices.Min(v => v.X));
        Assert.Equal(1f, piece.newVertices.Max(v => v.X));
        // The collider points are shifted by the same centre as the vertices; entry 0 is the
        // lowest x and entry 3 the highest.
        Assert.Equal(new Vector3(-1, -0.5f, -0.5f), piece.verticesForCol[0]);
        Assert.Equal(new Vector3(1, -0.5f, -0.5f), piece.verticesForCol[3]);
    }

    [Fact]
    public void AMeshBeyondTheExtremeSearchKeepsTheOriginAsItsSmallestX()
    {
        var mesh = TestMeshes.Box(new Vector3(150, 0, 0), new Vector3(200, 1, 1));
        var piece = Build(mesh, Select(Enumerable.Range(0, 8).ToArray()), centre: true);

        Assert.Equal(150f, piece.offsetCenter.X);
        // Entry 0 is the origin minus the offset (150, 0.5, 0.5), not a corner of the box. Entry 3
        // is a real corner: 200 - 150 = 50.
        Assert.Equal(new Vector3(-150, -0.5f, -0.5f), piece.verticesForCol[0]);
        Assert.Equal(50f, piece.verticesForCol[3].X);
    }

    [Fact]
    public void TrianglesStayInTheSubMeshTheyCameFrom()
    {
        var box = TestMeshes.UnitBox(twoSubMeshes: true);
        // Corner 1 (x = 0.5) lies on +x faces (sub-mesh 0) and on side faces (sub-mesh 1).
        var piece = Build(box, Select(1));
        // Cuts out the first sub-mesh's range. Its expected size comes from the source triangles
        // that touch corner 1, because one selected corner is enough to keep a triangle.
        var sub0 = piece.newTriangles.AsSpan(piece.newSubMesh[0].IndexStart, piece.newSubMesh[0].IndexCount).ToArray();
        var inSub0 = box.GetTriangles(0).Chunk(3).Count(t => t.Contains(1));
        var inSub1 = box.GetTriangles(1).Chunk(3).Count(t => t.Contains(1));
        Assert.Equal(inSub0 * 3, sub0.Length);
        Assert.Equal(inSub1 * 3, piece.newSubMesh[1].IndexCount);
        Assert.Equal(piece.newSubMesh[0].IndexCount, piece.newSubMesh[1].IndexStart);
    }
}
