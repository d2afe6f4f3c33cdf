/*
 * Checks what saw cuts do to a grown tree. Pila creates a half for one side, lays it on the
 * trunk's surface and, after a delay, morphs it into that side of the good or bad target model;
 * meanwhile a first cut flattens the trunk's own mesh and a second shrinks it away. The tests grow
 * a trunk with Grown, cut with a 0.5 s morph after a 0.1 s delay, and run 0.7 s so that the morph
 * is over before they read. Each cut depends on how many came before it, so their order within a
 * test matters.
 */
using System.Numerics;
using Loam.Rendering;
using static Graft.PL_MeshTree;

namespace Graft.Tests.player;

public class PL_MeshTreePilaTests
{
    /// <summary>A fixture whose trunk took <paramref name="drops"/> of its ten drops and settled.</summary>
    private static TreeFixture Grown(int drops = 10, Action<PL_MeshTree>? set = null)
    {
        var f = new TreeFixture(set: set);
        // The budget per drop has to be set before the first drop, or the drops would barely raise
        // the trunk.
        f.Run(0.5f);
        for (var d = 0; d < drops; d++) f.Tree.PlusBonus();
        f.Run(3f);
        return f;
    }

    private static Vector3[] Model(TreeFixture f, bool good) =>
        f.Level.targetTreeS[good ? f.Level.index_good : f.Level.index_bad].meshTree.Vertices;

    /// <summary>
    /// Cloned so that later writes to the mesh cannot alter the values a test compares against.
    /// </summary>
    private static Vector3[] Snapshot(Tree t) => (Vector3[])t.mesh.Vertices.Clone();

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AFullCutReplacesTheSideWithThatSideOfTheTargetModel(bool good, bool right)
    {
        using var f = Grown();
        f.Tree.Pila(good, right, 0.5f, 0.1f);
        f.Run(0.7f);
        // Halves are stored by side, 0 for left and 1 for right, in all the arrays read below.
        var index = right ? 1 : 0;
        var half = f.Tree.treeHalfS[index];
        Assert.True(f.Tree.isTreeHalfS[index]);
        Assert.False(f.Tree.isTreeHalfS[1 - index]);
        Assert.Equal((index, good, right), (half.index, half.isGood, half.isRight));
        Assert.Equal(1f, half.KOF_TRANSFORM);
        Assert.Same(half.mesh, f.Tree.GOB_treeHalf[index].GetComponentInChildren<MeshFilter>()!.Mesh);
        Assert.True(f.Tree.GOB_treeHalf[index].ActiveSelf);
        Assert.False(f.Tree.GOB_treeHalf[1 - index].ActiveSelf);

        // Every vertex on the half's side sits where the target model has it; the rest lie flat just across the plane.
        var model = Model(f, good);
        var shown = half.mesh.Vertices;
        Assert.Equal(model.Length, shown.Length);
        var across = right ? -0.01f : 0.01f;
        for (var i = 0; i < model.Length; i++)
        {
            var m = model[i];
            var kept = right ? m.X > -0.01f : m.X < 0.01f;
            // A vertex from the other side keeps its height but loses its depth and sits 0.01 past
            // the plane. For a right cut, (-0.3, 0.6, 0.2) becomes (-0.01, 0.6, 0), while (0.3,
            // 0.6, 0.2) stays as it is.
            var expected = kept ? m : new Vector3(across, m.Y, 0);
            Assert.True(Vector3.Distance(expected, shown[i]) < 1e-5f, $"vertex {i}: {shown[i]}, expected {expected}");
        }
    }

    [Fact]
    public void BeforeTheDelayTheHalfShowsOnTheTrunksSurfaceAndTheTrunkIsUnchanged()
    {
        using var f = Grown();
        var trunkBefore = Snapshot(f.Trunk);
        f.Tree.Pila(true, true, 0.5f, 0.1f);
        var leaves = f.Tree.pl_Main.pl_Leaves.PS_leave;
        var half = f.Tree.treeHalfS[1];
        Assert.True(f.Tree.GOB_treeHalf[1].ActiveSelf);
        Assert.Equal(EtapTree.cut_need, f.Tree.etapTree);
        Assert.Equal(1, f.Tree.numberTransform);
        var trunkPoints = f.Trunk.mesh.Vertices.ToHashSet();
        // The set lookup demands exact trunk positions, so the half covers the surface without a
        // visible jump when it appears. The origin is accepted as well, and the side limit has the
        // same 0.01 of slack as the finished half.
        Assert.All(half.mesh.Vertices, v => Assert.True(v == Vector3.Zero || (trunkPoints.Contains(v) && v.X >= -0.01f), $"{v} is not a trunk point on the right"));

        f.Run(0.05f);
        Assert.Equal(trunkBefore, f.Trunk.mesh.Vertices);
        Assert.Equal(0f, half.KOF_TRANSFORM);
        Assert.False(leaves.SceneObject.ActiveSelf);
        // Now 0.15 s after the cut, which is 0.05 s into the morph: far enough to have started,
        // far from finished.
        f.Run(0.1f);
        Assert.True(leaves.SceneObject.ActiveSelf, "the leaves burst when the morph starts");
        Assert.InRange(half.KOF_TRANSFORM, 0.01f, 0.99f);
    }

    [Fact]
    public void TheFirstCutPressesTheTrunksCutSideOntoThePlaneAndKeepsTheOtherSide()
    {
        using var f = Grown();
        var before = Snapshot(f.Trunk);
        f.Tree.Pila(true, true, 0.5f, 0.1f);
        f.Run(0.7f);
        var after = f.Trunk.mesh.Vertices;
        for (var i = 0; i < before.Length; i++)
        {
            var b = before[i];
            // The trunk's cut side loses only its X: (0.3, 0.6, 0.2) becomes (0, 0.6, 0.2),
            // keeping its depth, unlike the flattened vertices of a half. Points with negative X
            // stay untouched.
            var expected = b.X >= 0 ? new Vector3(0, b.Y, b.Z) : b;
            Assert.Equal(expected, after[i]);
        }
        Assert.True(f.Tree.GOB_treeBegin.ActiveSelf);
        Assert.Equal(EtapTree.cut_need, f.Tree.etapTree);
        // Growth of the trunk mesh is over: a drop now moves only the stem.
        f.Tree.PlusBonus();
        f.Run(1f);
        Assert.Equal(after, f.Trunk.mesh.Vertices);
    }

    [Fact]
    public void TheSecondCutShrinksTheTrunkAwayAndAThirdLeavesThePhaseAtCutNeed()
    {
        using var f = Grown();
        f.Tree.Pila(true, true, 0.5f, 0.1f);
        f.Run(0.7f);
        f.Tree.Pila(false, false, 0.5f, 0.1f);
        // Still inside the second morph: the trunk must stay visible until the end, or a gap would
        // open while the new half is taking shape.
        f.Run(0.3f);
        Assert.True(f.Tree.GOB_treeBegin.ActiveSelf);
        Assert.Equal(EtapTree.cut_need, f.Tree.etapTree);
        f.Run(0.4f);
        Assert.Equal(EtapTree.cut_end, f.Tree.etapTree);
        Assert.False(f.Tree.GOB_treeBegin.ActiveSelf);
        // All vertices collapse onto one point, so the trunk has already shrunk to nothing when
        // its object is switched off.
        Assert.All(f.Trunk.mesh.Vertices, v => Assert.Equal(TrunkVanishPoint, v));
        Assert.Equal([true, true], f.Tree.isTreeHalfS);
        Assert.False(f.Tree.treeHalfS[0].isGood);
        Assert.True(f.Tree.treeHalfS[1].isGood);

        f.Tree.Pila(true, false, 0.5f, 0.1f);
        f.Run(0.7f);
        Assert.Equal(3, f.Tree.numberTransform);
        // Starting a cut sets the phase back to cut_need, and only the second cut moves it on to
        // cut_end, so after a third it remains here. The trunk does not come back, and the left
        // half is replaced by a good one.
        Assert.Equal(EtapTree.cut_need, f.Tree.etapTree);
        Assert.False(f.Tree.GOB_treeBegin.ActiveSelf);
        Assert.True(f.Tree.treeHalfS[0].isGood);
    }

    [Fact]
    public void TwoCutsOnOneSideLeaveTheNewerHalfAndNoTrunk()
    {
        using var f = Grown();
        f.Tree.Pila(false, true, 0.5f, 0.1f);
        f.Run(0.7f);
        var first = f.Tree.treeHalfS[1];
        f.Tree.Pila(true, true, 0.5f, 0.1f);
        f.Run(0.7f);
        // The second cut builds a new half rather than morphing the old one, so a reference kept
        // from before a cut goes stale.
        Assert.NotSame(first, f.Tree.treeHalfS[1]);
        Assert.True(f.Tree.treeHalfS[1].isGood);
        Assert.Same(f.Tree.treeHalfS[1].mesh, f.Tree.GOB_treeHalf[1].GetComponentInChildren<MeshFilter>()!.Mesh);
        Assert.Equal([false, true], f.Tree.isTreeHalfS);
        // The number of cuts removes the trunk, not the sides covered: it is gone although the
        // left side has no half.
        Assert.False(f.Tree.GOB_treeBegin.ActiveSelf);
        // With a half in place, only halves get colliders and are measured.
        f.Tree.Set_Collider();
        Assert.False(f.Trunk.myCollider.Enabled);
        Assert.True(f.Tree.treeHalfS[1].myCollider.Enabled);
        Assert.Equal(f.Tree.treeHalfS[1].vertices.Max(v => v.Y), f.Tree.Get_topPoint());
    }

    [Fact]
    public void ACutWithoutDropsMorphsIntoAPointAtTheFoot()
    {
        using var f = Grown(drops: 0);
        f.Tree.Pila(true, false, 0.5f, 0.1f);
        f.Run(0.7f);
        // With no drops taken the target height is zero, leaving only the 0.01 offset past the
        // plane, plus rounding.
        Assert.All(f.Tree.treeHalfS[0].mesh.Vertices, v => Assert.True(v.Length() <= 0.01f + 1e-6f, $"{v}"));
    }

    [Fact]
    public void AHalfIsAsTallAsTheGrowthSoFarAndDropsAfterACutMakeTheNextOneTaller()
    {
        using var f = Grown(drops: 4);
        f.Tree.Pila(true, true, 0.5f, 0.1f);
        f.Run(0.7f);
        // Four of ten drops give a half 0.4 high; the eight taken by the next cut give 0.8. The
        // first half keeps the height it was cut with.
        Assert.InRange(f.Tree.treeHalfS[1].mesh.Bounds.Max.Y, 0.39f, 0.4001f);
        // These drops no longer grow the trunk mesh, but they are still counted, and the count
        // sets the height of the next half.
        for (var d = 0; d < 4; d++) f.Tree.PlusBonus();
        Assert.Equal(8, f.Tree.myCOUNT_BONUS_NOW);
        f.Tree.Pila(true, false, 0.5f, 0.1f);
        f.Run(0.7f);
        Assert.InRange(f.Tree.treeHalfS[0].mesh.Bounds.Max.Y, 0.79f, 0.8001f);
        // Both halves measured: the left one wins.
        Assert.Equal(f.Tree.treeHalfS[0].vertices.Max(v => v.Y), f.Tree.Get_topPoint());
    }

    [Fact]
    public void AHalfPointStartsAtTheTrunkPointNearestWithHeightCountingDoubleOnItsOwnSide()
    {
        // Trunk points (model positions at 7 stages): the half's point on the axis at 0.5 is nearer to p2 in plain
        // distance, to p1 with height doubled; p0 is nearer still but on the other side of the plane; p3 is as near
        // as p1, and the lower group wins the tie.
        Vector3[] trunk = [new(-0.05f, 0.5f, 0), new(0.12f, 0.5f, 0), new(0, 0.57f, 0), new(0, 0.5f, 0.12f)];
        // From here p0 is 0.05 away, p1 and p3 are 0.12, and p2 is 0.07, or 0.14 with height
        // doubled. With p0 ruled out by its side, plain distance would choose p2, and the doubled
        // height makes it p1.
        var target = new Vector3(0, 0.5f, 0);
        using var f = new TreeFixture(sapling: Mesh(trunk), countBonusWater: 1);
        f.Level.targetTreeS[f.Level.index_good] = new Table_TargetTree { meshTree = Mesh([target, new(0.3f, 0.2f, 0.1f)]) };
        Assert.Equal(4, f.Trunk.COUNT_GROUP);
        // The sapling stands at half a stage, so its groups are moved by hand to the full
        // positions that the distances assume.
        for (var g = 0; g < f.Trunk.COUNT_GROUP; g++) f.Trunk.Set_group(g, trunk[g]);
        // One drop out of the one expected counts as full growth, so the target points are used at
        // their full height.
        f.Tree.myCOUNT_BONUS_NOW = 1;

        f.Tree.Pila(true, true, 0.5f, 0.1f);
        var half = f.Tree.treeHalfS[1];
        Assert.Equal(trunk[1], half.groupV_SRART[0]);
        Assert.Equal(trunk[1], half.mesh.Vertices[0]);
        // Low on the far right: p1 (0.4024) is nearer than p3 (0.4504) and p2 (0.6476).
        Assert.Equal(trunk[1], half.groupV_SRART[1]);
    }

    /// <summary>Each point a collapsed triangle, so each welds into one group.</summary>
    private static Mesh Mesh(Vector3[] points)
    {
        // Twelve vertices for the four trunk points give four groups, numbered in the order of the
        // points, which lets a test address group g as point g.
        var v = points.SelectMany(p => new[] { p, p, p }).ToArray();
        var m = new Mesh("points") { Vertices = v };
        m.SetTriangles(Enumerable.Range(0, v.Length).ToArray(), 0);
        return m;
    }
}
