/*
 * Checks how BreakObManager turns a mesh object into pooled pieces: whole breaks, point breaks and
 * the slab breaks of BreakObManager_ZY, done at once or spread over frames. A Level holds the
 * fixture's scene and one manager, and its Breakable method adds a wall to break. Tests then call
 * BreakObject, or BreakObject_LazyStart and BreakObject_LazyFinish with the handle between them,
 * and read the result from ListActivBreakOb, the handle and the wall's own mesh. Each piece
 * carries its mesh on its first child. Destroying the wall shows only after a further step.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using static Bramble.BreakObManager;

namespace Bramble.Tests.toolkit.breakable;

public class BreakObManagerTests
{
    private static readonly Material Stone = new("stone");

    private sealed class Level
    {
        public readonly BreakPieceFixture Fixture;
        public readonly BreakObManager Manager;

        public Level(bool zy = false)
        {
            // The fixture calls back with its scene while it is being constructed, and a lambda
            // may not assign a readonly field, so the manager travels through this local and is
            // stored afterwards.
            BreakObManager manager = null!;
            Fixture = new BreakPieceFixture(BreakPieceFixture.Template<BreakOb_std>(), poolSize: 4,
                more: scene => manager = zy ? scene.CreateObject("Services").AddComponent<BreakObManager_ZY>() : scene.CreateObject("Services").AddComponent<BreakObManager>());
            Manager = manager;
        }

        public SceneObject Breakable(Mesh mesh, Action<BreakObTarget> set, Vector3 position = default, float scale = 1f, float parentScale = 1f)
        {
            var scene = Fixture.Scene;
            var obj = scene.CreateObject("Wall");
            if (parentScale != 1f)
            {
                var parent = scene.CreateObject("Holder");
                parent.Transform.LocalScale = new Vector3(parentScale);
                obj.Transform.SetParent(parent.Transform, false);
            }
            // Set after parenting, so this is a world position whatever the holder's scale. The
            // scale below is local and multiplies with the holder's. The target is configured
            // before the step, so its first frame already sees the test's settings.
            obj.Transform.Position = position;
            obj.Transform.LocalScale = new Vector3(scale);
            obj.AddComponent<MeshFilter>().Mesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterials = [Stone];
            set(obj.AddComponent<BreakObTarget>());
            Fixture.Host.Step();
            return obj;
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Fixture.Host.Step();
        }
    }

    /// <summary>A 3 × 1 × 1 box: its eight corners and one tiny triangle at the centre of each 1 × 1/3 × 1/3 cell.</summary>
    private static Mesh CellMesh()
    {
        // Only the box's vertices are taken, not its triangles. The corners stretch the bounds to
        // the full 3 × 1 × 1; without them the bounds would shrink to the tiny triangles and the
        // cells would be cut in other places.
        var box = TestMeshes.Box(Vector3.Zero, new Vector3(3, 1, 1));
        var v = box.Vertices.ToList();
        var tris = new List<int>();
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        for (var k = 0; k < 3; k++)
        {
            var c = new Vector3(i + 0.5f, (j + 0.5f) / 3f, (k + 0.5f) / 3f);
            tris.AddRange([v.Count, v.Count + 1, v.Count + 2]);
            v.AddRange([c, c + new Vector3(0.01f, 0, 0), c + new Vector3(0, 0.01f, 0)]);
        }
        var mesh = new Mesh { Vertices = [.. v], UV = new Vector2[v.Count], Triangles = [.. tris] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The lattice point a piece came from: its first front vertex, placed back where the builder took it from.</summary>
    private static Vector3 Origin(AbstractBreakOb piece)
    {
        // TestMeshes.Lattice puts a triangle's first vertex 0.01 to the left of its point, hence
        // the 0.01 added back, and the body's local position undoes the shift given to the piece's
        // mesh. Rounding removes the float error. The result is in the wall's mesh space, not in
        // world space, and holds only for lattice meshes.
        var body = piece.SceneObject.GetChild(0);
        var p = body.GetComponent<MeshFilter>()!.Mesh!.Vertices[0] + body.Transform.LocalPosition + new Vector3(0.01f, 0, 0);
        return new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
    }

    /// <summary>
    /// The x size after both scales, divided by the edge, gives the cell count used on all three
    /// axes. Row one: 3 / 1 = 3, so 27 cells. Row two: 3 / 1.5 = 2, so 8. Row three: 3 × 0.5 / 1 =
    /// 1.5, which becomes 2, so 8 again. Row four: 3 × 2 / 2 = 3, so 27.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 27)]
    [InlineData(1.5f, 1f, 1f, 8)]
    [InlineData(1f, 0.5f, 1f, 8)]
    [InlineData(2f, 1f, 2f, 27)]
    public void AWholeBreakCutsTheMeshBoxIntoCellsCountedOnX(float edge, float scale, float parentScale, int pieces)
    {
        var level = new Level();
        var wall = level.Breakable(CellMesh(), t => { t.typeBreakOb = TypeBreakOb.all; t.lengthPowerBox = edge; }, new Vector3(4, 5, 6), scale, parentScale);
        var position = wall.Transform.Position;

        level.Manager.BreakObject(wall, Vector3.Zero);

        Assert.Equal(pieces, level.Manager.ListActivBreakOb.Count);
        Assert.Equal(pieces, level.Fixture.Factory.Pool.NumActive);
        Assert.All(level.Manager.ListActivBreakOb, p =>
        {
            Assert.Equal(position, p.Transform.Position);
            Assert.Equal(new Vector3(scale), p.Transform.LocalScale);
            Assert.Equal([Stone], p.SceneObject.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterials);
        });
        level.Step();
        Assert.True(wall.IsDestroyed);
    }

    [Fact]
    public void RecolouringABreakPieceLeavesTheBrokenObjectsAssetAndTheOtherPiecesAlone()
    {
        var level = new Level();
        // Uses a material of its own, because Stone is static and shared by the tests in this
        // class, so a colour that leaked into it would reach them too.
        var asset = new Material("brick");
        var wall = level.Breakable(CellMesh(), t => { t.typeBreakOb = TypeBreakOb.all; t.lengthPowerBox = 1.5f; });
        wall.GetComponent<MeshRenderer>()!.SharedMaterials = [asset];
        level.Manager.BreakObject(wall, Vector3.Zero);
        var renderers = level.Manager.ListActivBreakOb.Select(p => p.SceneObject.GetChild(0).GetComponent<MeshRenderer>()!).ToList();

        // Reading Material gives the renderer its own instance, unlike SharedMaterials, so the
        // colour must reach neither the asset nor the other pieces cut from the same wall.
        renderers[0].Material!.Color = new Color(1, 0, 0, 1);

        Assert.Equal(Color.White, asset.Color);
        Assert.All(renderers.Skip(1), r => Assert.Equal(Color.White, r.Material!.Color));
    }

    /// <summary>A flat square of 4 × 4 unit cells, two triangles each, in the x-z plane or (upright) in the x-y plane.</summary>
    private static Mesh FlatGrid(bool upright)
    {
        var v = new List<Vector3>();
        for (var a = 0; a <= 4; a++)
        for (var b = 0; b <= 4; b++)
            v.Add(upright ? new Vector3(a, b, 0) : new Vector3(a, 0, b));
        var tris = new List<int>();
        for (var a = 0; a < 4; a++)
        for (var b = 0; b < 4; b++)
        {
            // Vertices run five to a row. Cell a = 1, b = 2 has i = 7 and corners 7, 8, 12 and 13,
            // giving the triangles 7, 8, 12 and 8, 13, 12.
            var i = a * 5 + b;
            tris.AddRange([i, i + 1, i + 5, i + 1, i + 6, i + 5]);
        }
        var mesh = new Mesh("flat") { Vertices = [.. v], UV = new Vector2[v.Count], Triangles = [.. tris] };
        mesh.RecalculateBounds();
        return mesh;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AWholeBreakOfAFlatMeshMakesOnePiecePerCellOfItsPlane(bool upright, bool lazy)
    {
        // The mesh has no thickness on one axis, which must count as a single layer: 4 × 4 cells
        // give 16 pieces, neither none nor a multiple. Back walls are off so that each piece's
        // bounds cover its patch alone.
        var level = new Level();
        var panel = level.Breakable(FlatGrid(upright), t => { t.typeBreakOb = TypeBreakOb.all; t.lengthPowerBox = 1f; t.typeBackWallOskol = TypeBackWall.not; });
        if (lazy)
        {
            var handle = level.Manager.BreakObject_LazyStart(panel, Vector3.Zero)!;
            level.Manager.BreakObject_LazyFinish(handle);
            level.Step(10);
        }
        else level.Manager.BreakObject(panel, Vector3.Zero);

        Assert.Equal(16, level.Manager.ListActivBreakOb.Count);
        // Each piece is one cell's patch, not a whole column of the plane.
        var centres = level.Manager.ListActivBreakOb.Select(p =>
        {
            var body = p.SceneObject.GetChild(0);
            var b = body.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            var c = b.Center + body.Transform.LocalPosition;
            // The floor of the centre is the cell's index in the plane. Sixteen pieces with
            // sixteen different indexes prove that no two share a cell, which the piece count
            // alone would not.
            return (MathF.Floor(c.X), MathF.Floor(upright ? c.Y : c.Z));
        }).ToHashSet();
        Assert.Equal(16, centres.Count);
    }

    [Fact]
    public void ALazyBreakOfAnotherTypeKeepsNoHandle()
    {
        var level = new Level();
        // The manager has no break for the value 5. The start still returns a handle, so a caller
        // need not check for null here, but the handle is not registered; finishing it makes no
        // pieces and leaves the object in place.
        var odd = level.Breakable(TestMeshes.UnitBox(), t => t.typeBreakOb = (TypeBreakOb)5);
        var handle = level.Manager.BreakObject_LazyStart(odd, Vector3.Zero);
        Assert.NotNull(handle);
        Assert.Empty(level.Manager.handlesLazy);
        level.Manager.BreakObject_LazyFinish(handle!);
        level.Step(3);
        Assert.Empty(level.Manager.handlesLazy);
        Assert.Empty(level.Manager.ListActivBreakOb);
        Assert.False(odd.IsDestroyRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APointBreakThatTakesEveryVertexLeavesNoEmptyObject(bool lazy)
    {
        var level = new Level();
        // A block of edge 3 centred on (0.5, 0.5, 0.5) reaches from -1 to 2 on each axis and
        // swallows all eight lattice points. Nothing is left for the stand, so the wall goes even
        // though isNeedDelOb is false.
        var wall = level.Breakable(TestMeshes.Lattice(2, 2, 2), t => { t.isNeedDelOb = false; t.countPowerBox = 2; t.lengthPowerBox = 3f; });
        if (lazy)
        {
            var handle = level.Manager.BreakObject_LazyStart(wall, new Vector3(0.5f, 0.5f, 0.5f))!;
            level.Manager.BreakObject_LazyFinish(handle);
            level.Step(5);
            Assert.Empty(level.Manager.handlesLazy);
        }
        else level.Manager.BreakObject(wall, new Vector3(0.5f, 0.5f, 0.5f));
        level.Step();

        Assert.NotEmpty(level.Manager.ListActivBreakOb);
        Assert.True(wall.IsDestroyed);
    }

    [Fact]
    public void WholeBreakCellsAreAThirdAsHighAsTheyAreWide()
    {
        var level = new Level();
        var wall = level.Breakable(CellMesh(), t => { t.typeBreakOb = TypeBreakOb.all; t.lengthPowerBox = 1f; t.typeBackWallOskol = TypeBackWall.not; });
        level.Manager.BreakObject(wall, Vector3.Zero);
        // Each cell holds one centre triangle (plus a box corner for corner cells): pieces never span two cells.
        Assert.All(level.Manager.ListActivBreakOb, p =>
        {
            // The limits come from a corner cell: its piece runs from the box corner to the centre
            // triangle, 0.5 by 1/6 by 1/6, plus the triangle's own 0.01. A piece spanning two
            // cells would be about twice that. Back walls are off because their depth would add to
            // the bounds.
            var b = p.SceneObject.GetChild(0).GetComponent<MeshFilter>()!.Mesh!.Bounds;
            Assert.True(b.Size.X <= 0.51f && b.Size.Y <= 1 / 6f + 0.01f && b.Size.Z <= 1 / 6f + 0.01f, $"piece spans {b.Size}");
        });
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 25)]
    public void APointBreakKnocksOutADiamondAndRebuildsTheStand(int count, int pieces)
    {
        var level = new Level();
        var wall = level.Breakable(TestMeshes.Lattice(9, 9, 9), t => { t.isNeedDelOb = false; t.countPowerBox = count; t.lengthPowerBox = 2f; },
            new Vector3(10, 0, 0), scale: 2f);

        // The hit point is in world space: (10, 0, 0) + 2 × (4, 4, 4) = (18, 8, 8), which is
        // lattice point (4, 4, 4). Edge 2 at scale 2 is one lattice step, so each block holds one
        // triangle.
        level.Manager.BreakObject(wall, new Vector3(10, 0, 0) + 2f * new Vector3(4, 4, 4));

        var expected = new HashSet<Vector3>();
        for (var i = -count + 1; i < count; i++)
        for (var j = -count + 1; j < count; j++)
        for (var k = -count + 1; k < count; k++)
            if (Math.Abs(i) + Math.Abs(j) + Math.Abs(k) <= count - 1) expected.Add(new Vector3(4 + i, 4 + j, 4 + k));
        // Blocks are taken up to count - 1 steps from the centre, summed over the axes. Count 2
        // takes the centre and its 6 neighbours, 7 in all; count 3 adds the 18 blocks two steps
        // away, making 25.
        Assert.Equal(pieces, expected.Count);
        Assert.Equal(expected, level.Manager.ListActivBreakOb.Select(Origin).ToHashSet());
        Assert.All(level.Manager.ListActivBreakOb, p => Assert.Equal(new Vector3(2), p.Transform.LocalScale));

        var stand = wall.GetComponent<MeshFilter>()!.Mesh!;
        // The lattice has 9 × 9 × 9 = 729 triangles. What remains is given a back face as well, so
        // each surviving triangle counts twice, with three indices each: for 7 pieces, 722 × 6 =
        // 4332.
        Assert.Equal((729 - pieces) * 2 * 3, stand.Triangles.Length);
        var target = wall.GetComponent<BreakObTarget>()!;
        // The stand now has its back faces in the mesh, so both settings are switched off;
        // otherwise the next break would add them a second time.
        Assert.Equal((TypeBackWall.not, TypeBackWall.not), (target.typeBackWallOskol, target.typeBackWallStand));
        level.Step();
        Assert.False(wall.IsDestroyRequested);
    }

    [Fact]
    public void ASecondPointBreakMakesPiecesWithoutBackWalls()
    {
        var level = new Level();
        // The back wall type is left at its default, fat, which the first piece shows. The second
        // piece is cut from a stand that already has two faces per point, so it has 6 vertices
        // without any shell; another back copy would make 12.
        var wall = level.Breakable(TestMeshes.Lattice(5, 5, 5), t => { t.isNeedDelOb = false; t.countPowerBox = 1; t.lengthPowerBox = 1f; });

        level.Manager.BreakObject(wall, new Vector3(1, 1, 1));
        var first = level.Manager.ListActivBreakOb.Single();
        // Fat: the front triangle and its back copy.
        Assert.Equal(6, first.SceneObject.GetChild(0).GetComponent<MeshFilter>()!.Mesh!.VertexCount);

        level.Manager.BreakObject(wall, new Vector3(3, 3, 3));
        var second = level.Manager.ListActivBreakOb.Single(p => p != first);
        // The stand's own two faces, and no shell added on top.
        var mesh = second.SceneObject.GetChild(0).GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.Equal((125 - 2) * 2 * 3, wall.GetComponent<MeshFilter>()!.Mesh!.Triangles.Length);
    }

    [Fact]
    public void ALazyBreakBuildsFivePiecesAFrameKeepsThemParkedAndRevealsThemWhenTheCallerFinishes()
    {
        var level = new Level();
        var wall = level.Breakable(CellMesh(), t => { t.typeBreakOb = TypeBreakOb.all; t.lengthPowerBox = 1f; }, new Vector3(0, 3, 0));

        var handle = level.Manager.BreakObject_LazyStart(wall, Vector3.Zero)!;
        // The start call itself builds the first five pieces. Four steps bring the count to 25,
        // and the fifth adds the last two and marks the handle ready.
        Assert.Equal(5, handle.ListBreakOb.Count);
        for (var frame = 1; frame <= 4; frame++)
        {
            level.Step();
            Assert.Equal(5 + 5 * frame, handle.ListBreakOb.Count);
        }
        Assert.False(handle.isAllMeshRedy);
        level.Step();
        Assert.Equal(27, handle.ListBreakOb.Count);
        Assert.True(handle.isAllMeshRedy);

        // Being ready is not enough: until the caller finishes, the pieces wait far below the
        // scene and the wall stays whole, however many frames pass.
        level.Step(10);
        Assert.All(handle.ListBreakOb, p => Assert.Equal(new Vector3(0, -1000, 0), p.Transform.Position));
        Assert.False(wall.IsDestroyRequested);
        Assert.Contains(handle, level.Manager.handlesLazy);

        // The work is already done, so this call reveals the pieces itself: it moves them to the
        // wall's position, lets their bodies fall under physics and drops the handle, all without
        // a step.
        level.Manager.BreakObject_LazyFinish(handle);
        Assert.All(handle.ListBreakOb, p =>
        {
            Assert.Equal(new Vector3(0, 3, 0), p.Transform.Position);
            Assert.False(p.SceneObject.GetChild(0).GetComponent<Rigidbody>()!.IsKinematic);
        });
        Assert.Empty(level.Manager.handlesLazy);
        level.Step();
        Assert.True(wall.IsDestroyed);
    }

    [Fact]
    public void ACallerThatFinishesFirstSeesEverythingInTheFrameTheWorkEnds()
    {
        var level = new Level();
        var lattice = TestMeshes.Lattice(7, 7, 7);
        var wall = level.Breakable(lattice, t => { t.isNeedDelOb = false; t.countPowerBox = 3; t.lengthPowerBox = 1f; });
        // A clone is needed, since an edit made in place would also change the array it is
        // compared with.
        var before = (Vector3[])wall.GetComponent<MeshFilter>()!.Mesh!.Vertices.Clone();

        var handle = level.Manager.BreakObject_LazyStart(wall, new Vector3(3, 3, 3))!;
        // Finishing before the work is done only records the wish: pieces stay parked and the
        // wall's mesh stays unchanged. The next step then builds the remaining 20 pieces together,
        // rebuilds the stand and reveals everything in that same frame, so no half-broken wall is
        // seen.
        level.Manager.BreakObject_LazyFinish(handle);
        Assert.Equal(5, handle.ListBreakOb.Count);
        Assert.All(handle.ListBreakOb, p => Assert.Equal(new Vector3(0, -1000, 0), p.Transform.Position));
        Assert.Equal(before, wall.GetComponent<MeshFilter>()!.Mesh!.Vertices);

        level.Step();
        Assert.Equal(25, handle.ListBreakOb.Count);
        Assert.All(handle.ListBreakOb, p => Assert.Equal(Vector3.Zero, p.Transform.Position));
        Assert.True(handle.isMeshStand);
        Assert.Equal((343 - 25) * 2 * 3, wall.GetComponent<MeshFilter>()!.Mesh!.Triangles.Length);
        Assert.Equal(TypeBackWall.not, wall.GetComponent<BreakObTarget>()!.typeBackWallOskol);
        Assert.Empty(level.Manager.handlesLazy);
    }

    [Fact]
    public void EmptyBlocksCostOneEachAndABreakWithoutPiecesLeavesTheObject()
    {
        var level = new Level();
        // Count 4 gives 1 + 6 + 18 + 38 = 63 blocks. With no piece made, the stand is not rebuilt
        // and the back wall type stays fat, so a later break can still give the wall its back
        // faces.
        var wall = level.Breakable(TestMeshes.Lattice(2, 2, 2), t => { t.isNeedDelOb = false; t.countPowerBox = 4; t.lengthPowerBox = 1f; });
        var mesh = wall.GetComponent<MeshFilter>()!.Mesh!;
        var triangles = mesh.Triangles.Length;

        // 63 blocks far from every vertex: 21 per frame.
        var handle = level.Manager.BreakObject_LazyStart(wall, new Vector3(50, 50, 50))!;
        level.Step(2);
        Assert.False(handle.isAllMeshRedy);
        level.Step();
        Assert.True(handle.isAllMeshRedy);
        Assert.False(handle.isMeshStand);
        level.Manager.BreakObject_LazyFinish(handle);
        Assert.Empty(level.Manager.handlesLazy);
        Assert.Empty(level.Manager.ListActivBreakOb);
        Assert.Equal(triangles, mesh.Triangles.Length);
        Assert.Equal(TypeBackWall.fat, wall.GetComponent<BreakObTarget>()!.typeBackWallOskol);
    }

    [Fact]
    public void ObjectsThatAreNotBreakableAndStrangersHandlesAreIgnored()
    {
        var level = new Level();
        var plain = level.Fixture.Scene.CreateObject("Plain");
        plain.AddComponent<MeshFilter>().Mesh = TestMeshes.UnitBox();
        level.Manager.BreakObject(plain, Vector3.Zero);
        // Without a BreakObTarget there is nothing to start and the result is null, in contrast to
        // the odd type below, which does return a handle. A handle this manager never issued is
        // ignored when finished.
        Assert.Null(level.Manager.BreakObject_LazyStart(plain, Vector3.Zero));
        level.Manager.BreakObject_LazyFinish(new HandleLazyBreakOb());
        Assert.Empty(level.Manager.ListActivBreakOb);

        var odd = level.Breakable(TestMeshes.UnitBox(), t => t.typeBreakOb = (TypeBreakOb)5);
        level.Manager.BreakObject(odd, Vector3.Zero);
        var handle = level.Manager.BreakObject_LazyStart(odd, Vector3.Zero);
        Assert.NotNull(handle);
        level.Manager.BreakObject_LazyFinish(handle!);
        level.Step();
        Assert.Empty(level.Manager.ListActivBreakOb);
        Assert.False(odd.IsDestroyRequested);
    }

    [Fact]
    public void TheSlabBreakKnocksOutAWholeLayerAndMakesTheStandSolid()
    {
        var level = new Level(zy: true);
        var wall = level.Breakable(TestMeshes.Lattice(5, 5, 5), t => { t.isNeedDelOb = false; t.countPowerBox = 1; t.lengthPowerBox = 1f; });
        wall.AddComponent<BoxCollider>().IsTrigger = true;

        level.Manager.BreakObject(wall, new Vector3(2, 2, 2));

        // Count 1 would take a single block with the standard manager; here it takes the whole
        // layer at x = 2, 5 × 5 = 25 pieces. The direct break also turns the stand's trigger into
        // a solid collider and moves it to layer 10.
        Assert.Equal(25, level.Manager.ListActivBreakOb.Count);
        Assert.All(level.Manager.ListActivBreakOb, p => Assert.Equal(2f, Origin(p).X));
        Assert.False(wall.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(10, wall.Layer);

        var other = level.Breakable(TestMeshes.Lattice(5, 5, 5), t => { t.isNeedDelOb = false; t.countPowerBox = 1; t.lengthPowerBox = 1f; });
        other.AddComponent<BoxCollider>().IsTrigger = true;
        var handle = level.Manager.BreakObject_LazyStart(other, new Vector3(2, 2, 2))!;
        level.Manager.BreakObject_LazyFinish(handle);
        // The lazy path runs to its end, as the empty handle list shows, but leaves the trigger
        // and the layer as they were; only the direct break changes them.
        level.Step(3);
        Assert.Empty(level.Manager.handlesLazy);
        Assert.True(other.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(0, other.Layer);
    }
}
