/*
 * Checks the sand surface: a grid of dunes in cells of 20 units, reaching 100 units from its
 * centre, with flat quads around it out to 1000. Each test starts from a SurfaceLevel whose first
 * frame has already built the surface, then moves the centre or edits vertex heights and reads the
 * result. Vertices, their whole-number keys and their UVs are parallel lists, so one index serves
 * all three. Heights are random, so the tests compare them with a snapshot or a range, or set them
 * by hand before an exact check.
 */
using System.Numerics;
using Loam;

namespace Bramble.Tests.toolkit.surfaces;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps them from
/// drawing on the random generator at the same time.
/// </summary>
[Collection("shared random generator")]
public class SandManagerTests
{
    /// <summary>
    /// The centre is set before the level's first frame, so the first build already lies around it.
    /// With tracked set, the extra object gets the component that moves the centre.
    /// </summary>
    private static SurfaceLevel<SandManager> Sand(int cx = 0, int cz = 0, bool tracked = false) => new(
        (m, main, bg) => { m.GOB_sandMain = main; m.GOB_sandBG = bg; m.CenterWAVE_X = cx; m.CenterWAVE_Z = cz; },
        tracked ? static (_, o) => o.AddComponent<SandCenWave>() : null);

    /// <summary>
    /// Names each triangle by its corners' grid keys instead of vertex indices, so two surfaces
    /// that store their vertices in a different order still compare equal. The corner order stays
    /// part of the key, so a flipped triangle would differ.
    /// </summary>
    private static HashSet<(Vector2Int, Vector2Int, Vector2Int)> TrianglesByKey(SandManager m)
    {
        var set = new HashSet<(Vector2Int, Vector2Int, Vector2Int)>();
        for (var t = 0; t < m.newTriangles.Count; t += 3)
            set.Add((m.posVertices[m.newTriangles[t]], m.posVertices[m.newTriangles[t + 1]], m.posVertices[m.newTriangles[t + 2]]));
        return set;
    }

    /// <summary>
    /// A key outside the grid gives -1, and the list access that follows then throws.
    /// </summary>
    private static int Index(SandManager m, int x, int z) => m.posVertices.IndexOf(new Vector2Int(x, z));

    /// <summary>
    /// Changes the list entry only. The uploaded mesh keeps its old height, which is enough for the
    /// height and normal queries tested here.
    /// </summary>
    private static void SetHeight(SandManager m, int x, int z, float y)
    {
        var i = Index(m, x, z);
        m.newVertices[i] = m.newVertices[i] with { Y = y };
    }

    [Fact]
    public void TheFirstFrameBuildsFlatQuadsAroundARandomDuneGrid()
    {
        var level = Sand();
        var m = level.Manager;
        // 200 units in cells of 20 give 11 x 11 = 121 grid points, and 8 more belong to the flat
        // surround. Likewise 10 x 10 cells of two triangles make 200, plus 8 for four quads.
        Assert.Equal((129, 208 * 3), (m.newVertices.Count, m.newTriangles.Count));
        Assert.Equal(129, m.isVerticesSAME.Length);
        Assert.Equal(129, m.posVertices.Distinct().Count());
        Assert.Equal((-100f, 100f, -100f, 100f), (m.endWave_x1, m.endWave_x2, m.endWave_z1, m.endWave_z2));
        Assert.Equal(new Vector3(0, -3, 0), level.Background.Transform.Position);

        for (var i = 0; i < m.newVertices.Count; i++)
        {
            var v = m.newVertices[i];
            Assert.Equal(Vector2Int.Truncate(v.X, v.Z), m.posVertices[i]);
            Assert.Equal(new Vector2(v.X / 1000f, v.Z / 1000f), m.newUV[i]);
            var onGrid = MathF.Abs(v.X) <= 100 && MathF.Abs(v.Z) <= 100;
            var gridCorner = MathF.Abs(v.X) == 100 && MathF.Abs(v.Z) == 100;
            // Points beyond the grid and its four corners lie at the flat level, so the dunes meet
            // the quads there without a step.
            if (!onGrid || gridCorner) Assert.Equal(-3f, v.Y);
            else Assert.InRange(v.Y, -3f, 3f);
        }
        // 121 grid points less the 4 corners leave 117 random heights, so more than 100 different
        // values are expected.
        Assert.True(m.newVertices.Select(v => v.Y).Distinct().Count() > 100, "the dunes are drawn, not flat");

        // The filter got its own mesh with the lists uploaded; the mesh it was given is left alone.
        var mesh = level.Mesh;
        Assert.NotSame(level.SharedMesh, mesh);
        Assert.Same(mesh, m._mesh);
        Assert.Equal(0, level.SharedMesh.VertexCount);
        Assert.Equal(m.newVertices, mesh.Vertices);
        Assert.Equal(m.newUV, mesh.UV);
        Assert.Equal(208 * 3, mesh.GetTriangles(0).Length);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f, "every triangle faces up"));
        Assert.Equal(-1000f, mesh.Bounds.Min.X);
    }

    /// <summary>
    /// The centre is the coordinate divided by 20, rounded and multiplied back: 29 / 20 = 1.45
    /// gives 20, and -31 / 20 = -1.55 gives -40. The borders follow at 100 units on either side.
    /// </summary>
    [Theory]
    [InlineData(29f, -11f, 20, -20)]
    [InlineData(30f, 0f, 40, 0)]     // 1.5 rounds to 2
    [InlineData(50f, 0f, 40, 0)]     // 2.5 rounds to 2 as well
    [InlineData(-10f, 10f, 0, 0)]    // -0.5 and 0.5 round to 0: nothing moves
    [InlineData(-31f, 9.9f, -40, 0)]
    public void TheCentreSnapsToTheNearestCellWithHalvesToEven(float x, float z, int cx, int cz)
    {
        var m = Sand().Manager;
        m.NewCenter(x, z);
        Assert.Equal((cx, cz), (m.CenterWAVE_X, m.CenterWAVE_Z));
        Assert.Equal((cx - 100f, cx + 100f, cz - 100f, cz + 100f), (m.endWave_x1, m.endWave_x2, m.endWave_z1, m.endWave_z2));
    }

    [Fact]
    public void ACentreInTheSameCellRebuildsNothing()
    {
        var level = Sand();
        var m = level.Manager;
        m.NewCenter(29, -11);
        // Taken after the first real move, so only the two calls below could change it.
        var version = level.Mesh.Version;
        var heights = m.newVertices.ToArray();
        // 22 / 20 = 1.1 and -25 / 20 = -1.25 round to 1 and -1, the same cell as 29 and -11. A
        // rebuild here would replace dunes under a nearly still player.
        m.NewCenter(22, -25);
        m.NewCenter(29, -11);
        Assert.Equal(version, level.Mesh.Version);
        Assert.Equal(heights, m.newVertices);
    }

    [Fact]
    public void AMoveOfOneCellKeepsSharedDunesAndRecyclesOneColumn()
    {
        var level = Sand();
        var m = level.Manager;
        // The move changes the manager's lists in place, so the old indices and vertices are
        // copied out by key first.
        var before = Enumerable.Range(0, m.newVertices.Count).ToDictionary(i => m.posVertices[i], i => (index: i, vertex: m.newVertices[i]));

        // The area now spans x = -80 to 120. The 11 points at x = -100 drop out and their slots
        // serve the new column, which keeps the vertex count at 129.
        m.NewCenter(20, 0);

        Assert.Equal((129, 208 * 3), (m.newVertices.Count, m.newTriangles.Count));
        Assert.Equal(129, m.posVertices.Distinct().Count());
        var fresh = new List<Vector2Int>();
        for (var i = 0; i < m.newVertices.Count; i++)
        {
            if (before.TryGetValue(m.posVertices[i], out var old))
            {
                Assert.Equal(old.index, i);
                Assert.Equal(old.vertex, m.newVertices[i]);
            }
            else fresh.Add(m.posVertices[i]);
        }
        // Only the column x = 120 is new; its two ends are corners of the flat quads and lie flat.
        Assert.Equal(Enumerable.Range(-5, 11).Select(k => new Vector2Int(120, 20 * k)).ToHashSet(), fresh.ToHashSet());
        Assert.Equal(-3f, m.newVertices[Index(m, 120, 100)].Y);
        Assert.Equal(-3f, m.newVertices[Index(m, 120, -100)].Y);
        // The nine points between the ends must not all share one height, which shows they got
        // dunes of their own.
        Assert.True(fresh.Where(k => MathF.Abs(k.Y) < 100).Select(k => m.newVertices[m.posVertices.IndexOf(k)].Y).Distinct().Count() > 1);
        // A former border point now on the area's edge, even a corner of the flat quads, keeps its dune height.
        Assert.Equal(before[new Vector2Int(-80, 100)].vertex, m.newVertices[Index(m, -80, 100)]);

        // The rebuilt triangles are those a first build around the new centre makes, and the mesh shows them.
        Assert.Equal(TrianglesByKey(Sand(20, 0).Manager), TrianglesByKey(m));
        Assert.Equal(m.newVertices, level.Mesh.Vertices);
    }

    [Fact]
    public void TheTrackedObjectMovesTheAreaWhileItsStateRuns()
    {
        var level = Sand(tracked: true);
        level.Tracked.Transform.Position = new Vector3(29, 5, -11);
        level.Host.Step();
        Assert.Equal((20, -20), (level.Manager.CenterWAVE_X, level.Manager.CenterWAVE_Z));
        // Around (20, -20) the area spans x = -80 to 120 and z = -120 to 80. This point is inside
        // it but was outside the first area.
        Assert.True(level.Manager.IS_CenterSand(new Vector3(115, 0, -115)));
    }

    /// <summary>
    /// Both coordinates must lie strictly between the borders, so exactly 100 or -100 on either
    /// axis is already outside. The height y = 7 plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(99.9f, -99.9f, true)]
    [InlineData(100f, 0f, false)]
    [InlineData(0f, -100f, false)]
    [InlineData(-100f, -100f, false)]
    [InlineData(150f, 0f, false)]
    public void TheAreaTestIsStrictOnTheBorder(float x, float z, bool inside) =>
        Assert.Equal(inside, Sand().Manager.IS_CenterSand(new Vector3(x, 7, z)));

    [Fact]
    public void HeightsFollowTheVerticesOfTheCellUnderThePoint()
    {
        var m = Sand().Manager;
        // Every grid vertex answers its own height, whatever y is asked with.
        for (var x = -80; x <= 80; x += 20)
            for (var z = -80; z <= 80; z += 20)
                Assert.Equal(new Vector3(x, m.newVertices[Index(m, x, z)].Y, z), m.Get_PosWave(new Vector3(x, 50, z)));

        // The cell from (20, 40) to (40, 60): A = -1, B = 3, the upper corner (20, 60) = 2, the side corner (40, 40) = 0.
        SetHeight(m, 20, 40, -1f);
        SetHeight(m, 40, 60, 3f);
        SetHeight(m, 20, 60, 2f);
        SetHeight(m, 40, 40, 0f);
        // Halfway between A and B the height is (-1 + 3) / 2 = 1. The three points after it sit
        // just inside the other corners and must come close to those heights.
        Assert.Equal(1f, m.Get_PosWave(new Vector3(30, 0, 50)).Y, 5);   // the diagonal's middle
        Assert.Equal(-1f, m.Get_PosWave(new Vector3(20.0001f, 0, 40.0001f)).Y, 3);
        Assert.Equal(2f, m.Get_PosWave(new Vector3(20.001f, 0, 59.999f)).Y, 2);
        Assert.Equal(0f, m.Get_PosWave(new Vector3(39.999f, 0, 40.001f)).Y, 2);
        // Between the upper corner and the diagonal's middle the height runs between theirs.
        Assert.InRange(m.Get_PosWave(new Vector3(25, 0, 55)).Y, 1f, 2f);
        // On a flat lower triangle this point has -1 + 15/20 * 1 + 5/20 * 3 = 0.5. The test asks
        // only for the range between the side corner's 0 and the middle's 1.
        Assert.InRange(m.Get_PosWave(new Vector3(35, 0, 45)).Y, 0f, 1f);

        // Outside the area the height is 0, not the flat level.
        Assert.Equal(new Vector3(300, 0, 5), m.Get_PosWave(new Vector3(300, -3, 5)));
        // A point on the border counts as outside, so it answers 0 even though a vertex with its
        // own height lies there.
        Assert.Equal(0f, m.Get_PosWave(new Vector3(100, 0, 0)).Y);
    }

    [Fact]
    public void NormalsFaceUpOnFlatCellsAndLeanAwayFromRisingGround()
    {
        var m = Sand().Manager;
        // Equal heights at the four corners make the cell level. The two points below lie on
        // opposite sides of its diagonal, so both triangles are asked.
        foreach (var (x, z) in new[] { (0, 0), (20, 0), (0, 20), (20, 20) }) SetHeight(m, x, z, 1.5f);
        Assert.Equal(Vector3.UnitY, m.Get_Normal(new Vector3(5, 0, 15)));
        Assert.Equal(Vector3.UnitY, m.Get_Normal(new Vector3(15, 0, 5)));
        Assert.Equal(Vector3.UnitY, m.Get_Normal(new Vector3(500, 0, 0)));

        // Ground rising toward +x by 0.1 per unit: both triangles of the cell share the tilted normal.
        foreach (var (x, z) in new[] { (-40, -40), (-20, -40), (-40, -20), (-20, -20) }) SetHeight(m, x, z, 0.1f * x);
        // The plane y = 0.1x has the normal (-0.1, 1, 0) before scaling to unit length.
        var tilted = Vector3.Normalize(new Vector3(-0.1f, 1, 0));
        foreach (var p in new[] { new Vector3(-35, 0, -25), new Vector3(-25, 0, -35) })
        {
            var n = m.Get_Normal(p);
            Assert.True(Vector3.Distance(tilted, n) < 1e-5f, $"{n} at {p}");
        }
    }
}
