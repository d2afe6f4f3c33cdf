/*
 * Checks the static mesh functions that the cutting tools are built from, without a scene.
 * Write_SplitMeshInfo loads a mesh into an editable SplitMeshInfo, OneSide_newVertices keeps one
 * side of an axis plane and records the cut edges, and Fill_hole or the crush functions then use
 * those records to finish the opening. The order matters: a cap can only be built from the records
 * of a cut made before it, and Fill_hole empties them. Creat_mesh and Creat_meshCollider_light
 * finally write the result back to a mesh. Closedness, volume and face normals serve as the
 * measures of a correct result.
 */
using System.Numerics;
using Loam.Rendering;

namespace Bramble.Tests.toolkit.cutting;

public class MeshPrimitivesTests
{
    /// <summary>
    /// Stops before any cap is made, so callers can still inspect the hole records or choose how to
    /// finish the opening. With right set, the side with coordinates above value is kept, otherwise
    /// the side below.
    /// </summary>
    private static SplitMeshInfo Cut(Mesh mesh, KordinataSplit axis, float value, bool right)
    {
        var info = Fun_Mesh.Write_SplitMeshInfo(mesh);
        Fun_CatMesh.OneSide_newVertices(ref info, axis, value, right);
        return info;
    }

    private static float On(Vector3 v, KordinataSplit axis) => axis switch { KordinataSplit.XXX => v.X, KordinataSplit.YYY => v.Y, _ => v.Z };

    [Fact]
    public void ABoxCutThroughItsMiddleSharesOneVertexPerCutEdgeAndTheCapClosesIt()
    {
        var info = Cut(TestMeshes.UnitBox(), KordinataSplit.XXX, 0f, true);

        // Four kept corners and one vertex on each of the eight cut edges (four box edges, four face diagonals).
        Assert.Equal(12, info.vertices.Count);
        // The dictionary is keyed by old edge and yields the index of the new vertex. Two
        // triangles that meet at a cut edge thus find the same vertex, which keeps the side
        // surface free of cracks.
        Assert.Equal(8, info.HOLE_dic_granOld_newN.Count);
        // Each of the four side faces has one triangle with a single kept corner and one with two.
        // The first kind is clipped to one triangle, the second to a quad of two, hence 4 + 2 * 4
        // new triangles beside the two whole ones of the +x face.
        Assert.Equal(4, info.HOLE_trianglesOld_1_0_0.Count / 3);
        Assert.Equal(4, info.HOLE_trianglesOld_1_1_0.Count / 3);
        Assert.Equal(2 * 3, info.SUB_trianglesNew[0].Count);
        Assert.Equal((4 + 2 * 4) * 3, info.SUB_trianglesNew2[0].Count);
        Assert.Equal([new SubMeshDescriptor(0, 14 * 3)], info.subMesh);
        Assert.All(info.vertices, v => Assert.True(v.X >= 0f));
        Assert.All(info.HOLE_dic_granOld_newN.Values, i => Assert.Equal(0f, info.vertices[i].X));
        Assert.NotEmpty(TestMeshes.OpenEdges(info.vertices, info.triangles)); // open before the cap

        Fun_Mesh.Fill_hole(ref info, KordinataSplit.XXX);

        // The cap adds a centre at index 12 and its own copies of the eight rim vertices, 13 to
        // 20. Separate copies let it carry planar UVs without disturbing those of the sides.
        // OpenEdges must therefore match vertices by position, as cap and sides share no index.
        Assert.Equal(12 + 1 + 8, info.vertices.Count);
        Assert.Equal(new SubMeshDescriptor(42, 8 * 3), info.subMesh[1]);
        // The cap's indices follow the 14 * 3 = 42 of the cut surface and form a fan of eight
        // triangles.
        var cap = info.triangles.GetRange(42, 24);
        for (var t = 0; t < 8; t++)
        {
            Assert.Contains(12, cap.GetRange(3 * t, 3)); // each joins two cut vertices to the centre
            // The kept half lies at positive x, so an outward cap has to face negative x.
            var n = TestMeshes.FaceNormal(info.vertices, cap, t);
            Assert.True(n.X < 0 && MathF.Abs(n.Y) < 1e-6f && MathF.Abs(n.Z) < 1e-6f, $"cap triangle {t} faces {n}");
        }
        Assert.Empty(TestMeshes.OpenEdges(info.vertices, info.triangles));
        Assert.Equal(0.5f, TestMeshes.Volume(info.vertices, info.triangles), 5);
        // The records must be gone after capping, or a later cap could be built from edges that
        // are already closed.
        Assert.Empty(info.HOLE_dic_granOld_newN);
        Assert.Empty(info.HOLE_trianglesOld_1_0_0);
        Assert.Empty(info.HOLE_trianglesOld_1_1_0);
        Assert.Equal(new Vector3(0, 0, 0), info.vertices[12]);
        Assert.Equal(new Vector2(0.5f, 0.5f), info.uv[12]);
        // The rim consists of the square's corners and the midpoints where the face diagonals
        // cross the plane, so its planar UVs can only be 0, 0.5 or 1.
        Assert.All(info.uv.Skip(13), uv => Assert.True(uv.X is 0f or 0.5f or 1f && uv.Y is 0f or 0.5f or 1f));
    }

    /// <summary>
    /// The box runs from -0.5 to 0.5 with a cross-section of 1, so the volume equals the kept
    /// length: keeping the right of 0.2 leaves 0.5 - 0.2 = 0.3, and keeping the left leaves 0.7.
    /// </summary>
    [Theory]
    [InlineData(KordinataSplit.XXX, 0.2f, true, 0.3f)]
    [InlineData(KordinataSplit.XXX, 0.2f, false, 0.7f)]
    [InlineData(KordinataSplit.YYY, -0.25f, true, 0.75f)]
    [InlineData(KordinataSplit.YYY, 0.4f, false, 0.9f)]
    [InlineData(KordinataSplit.ZZZ, 0.1f, true, 0.4f)]
    [InlineData(KordinataSplit.ZZZ, -0.45f, false, 0.05f)]
    public void EitherSideOfAnyAxisIsAClosedPieceOnItsSideOfThePlane(KordinataSplit axis, float value, bool right, float volume)
    {
        var info = Cut(TestMeshes.UnitBox(), axis, value, right);
        Assert.All(info.vertices, v => Assert.True(right ? On(v, axis) >= value - 1e-6f : On(v, axis) <= value + 1e-6f, $"{v} on the wrong side"));
        Fun_Mesh.Fill_hole(ref info, axis);

        Assert.Empty(TestMeshes.OpenEdges(info.vertices, info.triangles));
        Assert.Equal(volume, TestMeshes.Volume(info.vertices, info.triangles), 4);
        // The cap is appended last, so the final triangle belongs to it.
        var capNormal = TestMeshes.FaceNormal(info.vertices, info.triangles, info.triangles.Count / 3 - 1);
        Assert.Equal(right ? -1f : 1f, MathF.Sign(On(capNormal, axis)));
    }

    [Fact]
    public void APlaneMissingTheKeptSideLeavesNothingAndOneBeyondTheOtherSideKeepsAll()
    {
        var none = Cut(TestMeshes.UnitBox(), KordinataSplit.YYY, 2f, true);
        Assert.Empty(none.vertices);
        Assert.Empty(none.triangles);

        var all = Cut(TestMeshes.UnitBox(), KordinataSplit.YYY, 2f, false);
        Assert.Equal(8, all.vertices.Count);
        Assert.Equal(36, all.triangles.Count);
        Assert.Empty(all.HOLE_dic_granOld_newN);
        // Capping with no cut edges still appends a sub-mesh, with zero indices starting at 36.
        // Sub-mesh count therefore grows by one per cap whether or not the plane touched the mesh,
        // and callers can add one material without checking.
        Fun_Mesh.Fill_hole(ref all, KordinataSplit.YYY);
        Assert.Equal(2, all.subMesh.Count);
        Assert.Equal(new SubMeshDescriptor(36, 0), all.subMesh[1]);
    }

    /// <summary>
    /// The side test is strict in both directions: a vertex whose coordinate equals the plane's is
    /// kept by neither side.
    /// </summary>
    [Fact]
    public void AVertexOnThePlaneIsDroppedFromBothSidesAndItsEdgesCutAtIt()
    {
        var right = Cut(TestMeshes.UnitBox(), KordinataSplit.XXX, 0.5f, true);
        Assert.Empty(right.vertices);

        var left = Cut(TestMeshes.UnitBox(), KordinataSplit.XXX, 0.5f, false);
        // The four corners at x = -0.5 stay, and the eight edges leaving them are cut exactly at
        // their dropped ends.
        Assert.Equal(4 + 8, left.vertices.Count);
        // In the edge key, Y is the index of the dropped end in the mesh before the cut, which is
        // why it is looked up in a fresh box. The new vertex coincides with it, so no volume is
        // lost.
        foreach (var (edge, i) in left.HOLE_dic_granOld_newN)
            Assert.Equal(TestMeshes.UnitBox().Vertices[edge.Y], left.vertices[i]);
        Fun_Mesh.Fill_hole(ref left, KordinataSplit.XXX);
        Assert.Equal(1f, TestMeshes.Volume(left.vertices, left.triangles), 5);
    }

    [Fact]
    public void ACutVertexTakesTheDroppedEndsUVAndWindingIsKept()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(2, 0, 0)],
            UV = [new(0.1f, 0.1f), new(0.2f, 0.2f), new(0.9f, 0.9f)],
            Triangles = [0, 1, 2],
        };
        var info = Cut(mesh, KordinataSplit.XXX, 0.5f, false);

        // The kept vertices come first. The edge from (0, 1, 0) to (2, 0, 0) is cut a quarter of
        // the way along, giving (0.5, 0.75, 0); the lower edge gives (0.5, 0, 0).
        Assert.Equal([new(0, 0, 0), new(0, 1, 0), new(0.5f, 0.75f, 0), new(0.5f, 0, 0)], info.vertices);
        // UVs are taken over, not interpolated: blending a quarter of the way from 0.2 to 0.9
        // would have given 0.375.
        Assert.Equal(new Vector2(0.9f, 0.9f), info.uv[2]);
        Assert.Equal(new Vector2(0.9f, 0.9f), info.uv[3]);
        // Normalised because the new triangles are smaller; only the direction has to match, which
        // shows that the winding was not flipped.
        var before = Vector3.Normalize(TestMeshes.FaceNormal(mesh.Vertices, mesh.Triangles, 0));
        for (var t = 0; t < info.triangles.Count / 3; t++)
            Assert.Equal(before, Vector3.Normalize(TestMeshes.FaceNormal(info.vertices, info.triangles, t)));
    }

    [Fact]
    public void CutFacesKeepTheirSubMeshAndTheCapComesLast()
    {
        // The 36 indices of sub-mesh 1 are the twelve triangles left of the four cut side faces;
        // the cap's 24 follow at 42.
        var info = Cut(TestMeshes.UnitBox(twoSubMeshes: true), KordinataSplit.XXX, 0.1f, true);
        // Sub-mesh 0 (the x faces) keeps its +x face whole; the side faces of sub-mesh 1 are all cut.
        Assert.Equal([new SubMeshDescriptor(0, 6), new SubMeshDescriptor(6, 36)], info.subMesh);
        Fun_Mesh.Fill_hole(ref info, KordinataSplit.XXX);
        Assert.Equal(new SubMeshDescriptor(42, 24), info.subMesh[2]);

        var mesh = new Mesh();
        Fun_Mesh.Creat_mesh(ref info, ref mesh);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([6, 36, 24], Enumerable.Range(0, 3).Select(i => mesh.GetTriangles(i).Length));
        Assert.Equal(info.vertices.Count, mesh.Normals.Length);
        Assert.Equal(info.vertices.Count, mesh.UV.Length);
        // The bounds must have shrunk to the cut plane at x = 0.1 rather than still describing the
        // whole box.
        Assert.True(Vector3.Distance(new Vector3(0.1f, -0.5f, -0.5f), mesh.Bounds.Min) < 1e-6f);
        Assert.Equal(0.4f, TestMeshes.Volume(mesh.Vertices, mesh.Triangles), 4);
    }

    [Fact]
    public void CrushedHoleOnTheGroundThenItsOwnSubMeshWithPlanarUVs()
    {
        var info = Cut(TestMeshes.UnitBox(twoSubMeshes: true), KordinataSplit.XXX, 0f, true);
        // Copied before crushing, so the checks below do not depend on what the later calls do to
        // the records.
        var cutVertices = info.HOLE_dic_granOld_newN.Values.ToList();
        Fun_Mesh.Crush_hole(ref info, KordinataSplit.YYY, 0f);
        Assert.All(cutVertices, i => Assert.Equal(0f, info.vertices[i].Y));
        Assert.All(cutVertices, i => Assert.Equal(0f, info.vertices[i].X));

        var count = info.vertices.Count;
        Fun_Mesh.CreatNewSub_from_CrushHole(ref info, KordinataSplit.XXX);

        // The side faces were all cut, so their old sub-mesh is left empty but stays in the list.
        // That preserves the positions of the existing sub-meshes, and with them the pairing with
        // materials, while the cut triangles move to a new last one.
        Assert.Equal([new SubMeshDescriptor(0, 6), new SubMeshDescriptor(6, 0), new SubMeshDescriptor(6, 36)], info.subMesh);
        var cut = info.triangles.GetRange(6, 36);
        // Indices from count upwards are copies made by this call. The cut triangles need their
        // own vertices because they receive new UVs, which must not leak into the uncut faces.
        Assert.All(cut, i => Assert.True(i >= count));
        // Every vertex the cut triangles used has exactly one copy.
        Assert.Equal(cut.Distinct().Count(), info.vertices.Count - count);
        Assert.All(cut, i => Assert.InRange(info.uv[i].X, 0f, 1f));
        // Finding both corners shows that the planar UVs are stretched over the full 0 to 1 range
        // instead of merely lying within it.
        Assert.Contains(cut, i => info.uv[i] == Vector2.Zero);
        Assert.Contains(cut, i => info.uv[i] == Vector2.One);
    }

    [Fact]
    public void SquashAndStretchScaleOneAxisOnly()
    {
        var info = Fun_Mesh.Write_SplitMeshInfo(TestMeshes.UnitBox());
        // The scale is a plain factor about zero: 0.5 * 5 = 2.5. The later z scale works on the
        // same data, so the stretched y stays in place.
        Fun_Mesh.IncreaseCoordinate(ref info, KordinataSplit.YYY, 5f);
        Assert.All(info.vertices, v => Assert.True(MathF.Abs(v.Y) == 2.5f && MathF.Abs(v.X) == 0.5f && MathF.Abs(v.Z) == 0.5f));
        Fun_Mesh.IncreaseCoordinate(ref info, KordinataSplit.ZZZ, 0.8f);
        Assert.All(info.vertices, v => Assert.Equal(0.4f, MathF.Abs(v.Z), 6));
    }

    [Fact]
    public void TheBoxFilterKeepsWholeTrianglesStrictlyInsideWithoutNewVertices()
    {
        var info = Fun_Mesh.Write_SplitMeshInfo(TestMeshes.Grid(4));
        // The filter covers 0.5 to 3.5 in x and z and ignores the centre's y of 7. Old vertices
        // are renumbered, so index 0 is now grid point (1, 1), whose UV is 1 / 4 on both axes.
        Fun_CatMesh.PointXZ_onlyOldVertices(ref info, new Vector3(2, 7, 2), 1.5f);

        // Vertices with x and z in 1..3: a 3 × 3 patch, 2 × 2 cells of two triangles.
        Assert.Equal(9, info.vertices.Count);
        Assert.Equal(8 * 3, info.triangles.Count);
        Assert.Equal([new SubMeshDescriptor(0, 24)], info.subMesh);
        Assert.Equal(info.triangles, info.SUB_trianglesNew[0]);
        Assert.Equal(new Vector2(0.25f, 0.25f), info.uv[0]);

        // A box face through a vertex row drops the row.
        var edge = Fun_Mesh.Write_SplitMeshInfo(TestMeshes.Grid(4));
        Fun_CatMesh.PointXZ_onlyOldVertices(ref edge, new Vector3(2, 0, 2), 1f);
        Assert.Single(edge.vertices);
        Assert.Empty(edge.triangles);
    }

    [Fact]
    public void TheColliderMeshHasOnlyPositionsAndOneTriangleList()
    {
        var info = Cut(TestMeshes.UnitBox(twoSubMeshes: true), KordinataSplit.ZZZ, 0f, false);
        Fun_Mesh.Fill_hole(ref info, KordinataSplit.ZZZ);
        // The mesh starts with a UV so that the test can tell clearing old data from never writing
        // any.
        var mesh = new Mesh { UV = [Vector2.One] };
        Fun_Collider.Creat_meshCollider_light(ref info, ref mesh);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(info.triangles, mesh.Triangles);
        Assert.Equal(info.vertices, mesh.Vertices);
        Assert.Empty(mesh.UV);
        Assert.Empty(mesh.Normals);
    }

    [Fact]
    public void ASecondCutWithoutACapStartsFreshHoleRecords()
    {
        var info = Cut(TestMeshes.UnitBox(), KordinataSplit.YYY, 0.3f, false);
        // The first opening, at 0.3, was never capped. Its records have to be dropped by this cut,
        // or Fill_hole would use indices from before the vertices were renumbered.
        Fun_CatMesh.OneSide_newVertices(ref info, KordinataSplit.YYY, -0.3f, true);
        Assert.All(info.vertices, v => Assert.InRange(v.Y, -0.3f, 0.3f));
        Assert.All(info.HOLE_dic_granOld_newN.Values, i => Assert.Equal(-0.3f, info.vertices[i].Y, 6));
        Fun_Mesh.Fill_hole(ref info, KordinataSplit.YYY);
        Assert.All(info.triangles, i => Assert.InRange(i, 0, info.vertices.Count - 1));
    }
}
