/*
 * Checks how drops grow the trunk mesh. A drop raises the needed stage of some vertex groups, each
 * group's current stage climbs to it over the following frames, and the group's vertices are
 * placed at their target scaled by stage out of seven. The number of stages a drop may spend is
 * fixed about half a second after the start, so tests that rely on it run that long before the
 * first PlusBonus. The rest cover the crown and stem that move with each drop, the finish, and the
 * collider and UV set-up of an uncut tree.
 */
using System.Numerics;
using Loam.Rendering;
using static Graft.PL_MeshTree;

namespace Graft.Tests.player;

public class PL_MeshTreeGrowthTests
{
    /// <summary>
    /// The needs start at zero, so after a single drop this sum is exactly what that drop spent.
    /// </summary>
    private static float SumNeed(Tree t) => t.groupV_ROSTA_need.Sum();

    [Fact]
    public void TheBudgetPerDropIsSetHalfASecondInFromTheTrunksStages()
    {
        using var f = new TreeFixture(countBonusWater: 19, sapling: TreeFixture.Points(40));
        Assert.Equal(EtapTree.rost_need, f.Tree.etapTree);
        Assert.Equal(40, f.Trunk.COUNT_GROUP);
        // 40 groups times 7 stages each.
        Assert.Equal(280, f.Tree.myETAPOV_ROSTA_ALL);
        Assert.Equal(1f / 7f, f.Tree.myWIDTH_ETAPOV_0_1);
        f.Run(0.45f);
        Assert.Equal(0, f.Tree.myCOUNT_ROSTA_in_ONE_BONUS);
        f.Run(0.1f);
        // 280 stages over 19 drops are 14.7 each, which becomes a whole budget of 15.
        Assert.Equal(15, f.Tree.myCOUNT_ROSTA_in_ONE_BONUS);
    }

    [Fact]
    public void TheSaplingStartsAtHalfAStageAndRestsUntilTheFirstDrop()
    {
        using var f = new TreeFixture();
        var model = f.Level.targetTreeS[0].meshTree.Vertices;
        var shown = f.Trunk.mesh.Vertices;
        Assert.Same(f.Trunk.mesh, f.Tree.GOB_treeBegin.GetComponent<MeshFilter>()!.Mesh);
        // Growth rewrites vertices, so the trunk needs a mesh of its own; writing to the level's
        // model would spoil the shape every cut and later growth is measured against.
        Assert.NotSame(f.Level.targetTreeS[0].meshTree, f.Trunk.mesh);
        for (var i = 0; i < model.Length; i++)
            Assert.True(Vector3.Distance(model[i] * (0.5f / 7f), shown[i]) < 1e-6f, $"vertex {i}");
        // An unchanged version shows that the mesh is not rewritten at all while resting, which
        // comparing positions alone would not reveal.
        var version = f.Trunk.mesh.Version;
        f.Run(2f);
        Assert.Equal(version, f.Trunk.mesh.Version);
        Assert.False(f.Tree.isNEED_ROSTA);
    }

    [Fact]
    public void AGroupRunsUpToItsNeededValueAtTheGrowthSpeed()
    {
        using var f = new TreeFixture();
        var t = f.Trunk;
        t.groupV_ROSTA_need[3] = 1;
        // Done by hand as a drop would do it: a raised need has no effect until this flag lets the
        // growth step run.
        f.Tree.isNEED_ROSTA = true;
        // The group starts at 0.5 and covers 0.25 in three frames, so six frames bring it to 1
        // within rounding. The seventh makes the value exact.
        f.Game.Host.Run(3);
        Assert.Equal(0.75f, t.groupV_ROSTA_now[3], 4);
        f.Game.Host.Run(3);
        Assert.Equal(1f, t.groupV_ROSTA_now[3], 5);
        f.Game.Host.Run(1);
        Assert.Equal(1f, t.groupV_ROSTA_now[3]);
        Assert.True(f.Tree.isNEED_ROSTA, "the frame a group arrives still counts as growing");
        Assert.Equal(t.groupV_TARGET[3] * (1f / 7f), t.mesh.Vertices[t.groupV[3][0]]);
        // This group's need is still 0, below its 0.5: a lower need holds a group where it is and
        // never shrinks it.
        Assert.Equal(0.5f, t.groupV_ROSTA_now[4]);
        f.Game.Host.Run(1);
        Assert.False(f.Tree.isNEED_ROSTA);
        // Not every expected drop was taken: growth is not over.
        Assert.Equal(EtapTree.rost_need, f.Tree.etapTree);
    }

    [Fact]
    public void ADropBeforeTheBudgetIsSetStillRaisesOneGroupPerStageLevel()
    {
        using var f = new TreeFixture();
        f.Tree.PlusBonus();
        // With a budget of zero each of the seven levels still makes one pick, so the drop spends
        // 7 stages.
        Assert.Equal(7f, SumNeed(f.Trunk));
        Assert.Equal(1, f.Tree.myCOUNT_BONUS_NOW);
        Assert.True(f.Tree.isNEED_ROSTA);
    }

    [Fact]
    public void ADropSpendsItsBudgetBreadthFirstAndMovesTheRestToTheNextLevel()
    {
        // 8 groups, 7 stages, 4 drops: 14 stages per drop. Level 1 takes 8, level 2 the 6 left, and the five
        // levels after the budget ran out make one pick each, which always finds a group below them.
        using var f = new TreeFixture(countBonusWater: 4, sapling: Primitives.Cube(0.5f));
        f.Run(0.5f);
        Assert.Equal(14, f.Tree.myCOUNT_ROSTA_in_ONE_BONUS);
        f.Tree.PlusBonus();
        var need = f.Trunk.groupV_ROSTA_need;
        // 8 at level one, 6 at level two, then one pick at each of the remaining five levels.
        Assert.Equal(19f, SumNeed(f.Trunk));
        Assert.All(need, n => Assert.True(n >= 1));
        // A lower bound only, because a later single pick may land on one of the groups that level
        // two left at 1.
        Assert.True(need.Count(n => n >= 2) >= 6);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void WithManyGroupsADropRaisesItsBudgetAtLevelOneThenOnePickPerLevel(int seed)
    {
        using var f = new TreeFixture(countBonusWater: 19, sapling: TreeFixture.Points(40), seed: seed);
        f.Run(0.5f);
        f.Tree.PlusBonus();
        var need = f.Trunk.groupV_ROSTA_need;
        // Level one has 40 groups to choose from and uses up all 15 stages; the six levels above
        // it add one pick each.
        Assert.Equal(15f + 6f, SumNeed(f.Trunk));
        Assert.True(need.Count(n => n >= 1) >= 15);
        // Even if all the single picks hit the same group, it ends at 1 + 6 = 7, the full model.
        Assert.True(need.Max() <= 7);
    }

    [Fact]
    public void AllExpectedDropsGrowTheTrunkAndEndGrowthOnceSettled()
    {
        using var f = new TreeFixture(countBonusWater: 10);
        f.Run(0.5f);
        for (var d = 0; d < 10; d++)
        {
            f.Tree.PlusBonus();
            f.Run(0.3f);
        }
        f.Run(2f);
        // Growth ends only when both conditions hold: all expected drops are taken and no group is
        // still climbing.
        Assert.Equal(EtapTree.rost_end, f.Tree.etapTree);
        var t = f.Trunk;
        for (var g = 0; g < t.COUNT_GROUP; g++)
        {
            Assert.Equal(t.groupV_ROSTA_need[g], t.groupV_ROSTA_now[g]);
            // The tree scales by the width of one stage (1/7) times the stage count, which can round one unit in
            // the last place away from a division by 7.
            var expected = t.groupV_TARGET[g] * (t.groupV_ROSTA_now[g] / 7f);
            Assert.True(Vector3.Distance(expected, t.vertices[t.groupV[g][0]]) < 1e-5f, $"group {g}: {expected} vs {t.vertices[t.groupV[g][0]]}");
        }
        // On average each group got the seven stages of the full model.
        Assert.InRange(t.groupV_ROSTA_need.Average(), 6.5f, 8f);
        Assert.Equal(t.vertices.Max(v => v.Y), f.Tree.Get_topPoint());

        // Growth is over for good: a further drop raises the needs but not the mesh.
        var version = t.mesh.Version;
        f.Tree.PlusBonus();
        f.Run(1f);
        Assert.Equal(version, t.mesh.Version);
        Assert.Equal(11, f.Tree.myCOUNT_BONUS_NOW);
    }

    /// <summary>
    /// Values run linearly with drops taken out of ten. Five drops are halfway: the crown between
    /// 0.27 and 0.12 at 0.195, the stem's width between 0.1 and 1 at 0.55, its height between 1 and
    /// 0.5 at 0.75. Thirteen drops give the same as ten, so the share is capped at one.
    /// </summary>
    [Theory]
    [InlineData(0, 0.27f, 0.1f, 1f)]
    [InlineData(5, 0.195f, 0.55f, 0.75f)]
    [InlineData(10, 0.12f, 1f, 0.5f)]
    [InlineData(13, 0.12f, 1f, 0.5f)]
    public void TheCrownSinksAndTheStemWidensWithTheDrops(int drops, float crownY, float stemWidth, float stemHeight)
    {
        using var f = new TreeFixture(countBonusWater: 10);
        for (var d = 0; d < drops; d++) f.Tree.PlusBonus();
        if (drops > 0)
        {
            // Each drop restarts a one-second tween from where the last one stood.
            f.Run(0.5f);
            Assert.NotEqual(crownY, f.Tree.GOB_allTree.Transform.LocalPosition.Y, 3);
        }
        // Longer than a whole tween, so it also settles the case without drops and leaves room for
        // rounding of frames.
        f.Run(1.1f);
        Assert.Equal(new Vector3(0, crownY, 0), f.Tree.GOB_allTree.Transform.LocalPosition, new Tolerance());
        Assert.Equal(new Vector3(stemWidth, stemHeight, stemWidth), f.Tree.GOB_trunk.Transform.LocalScale, new Tolerance());
    }

    [Fact]
    public void TheFinishScalesTheCrownThenSpinsItFromRealTimeOnAtEightyDegreesASecond()
    {
        using var f = new TreeFixture();
        var crown = f.Tree.GOB_allTree.Transform;
        crown.LocalScale = new Vector3(0.8f);
        f.Game.Engine.Time.TimeScale = 0.5f;
        f.Tree.Finish(0.7f);
        // 0.7 s of real time: the scaled-time scale tween is only half done, and nothing has turned.
        f.Run(0.68f);
        Assert.Equal(0f, Loam.Angles.ToEuler(crown.LocalRotation).Y, 3);
        Assert.InRange(crown.LocalScale.X, 0.81f, 0.99f);
        // Crosses the 0.7 s mark, after which the spin may begin; normal speed is restored so that
        // degrees per second can be measured directly.
        f.Run(0.04f);
        f.Game.Engine.Time.TimeScale = 1f;
        f.Run(1f);
        Assert.Equal(Vector3.One, crown.LocalScale, new Tolerance());
        var before = Loam.Angles.ToEuler(crown.LocalRotation).Y;
        f.Run(1f);
        var after = Loam.Angles.ToEuler(crown.LocalRotation).Y;
        // Adding 360 before the remainder keeps the difference positive when the heading wraps:
        // from 350 to 70 gives -280 + 360 = 80.
        Assert.Equal(80f, (after - before + 360f) % 360f, 0.5f);
        // Round after round without end.
        f.Run(9f);
        // The nine seconds just run are 720 degrees, two full rounds, so a spin that stopped after
        // one round would be caught here.
        var later = Loam.Angles.ToEuler(crown.LocalRotation).Y;
        f.Run(1f);
        Assert.Equal(80f, (Loam.Angles.ToEuler(crown.LocalRotation).Y - later + 360f) % 360f, 0.5f);
    }

    [Fact]
    public void WithoutHalvesTheTrunkGetsTheColliderAndTheUVMapping()
    {
        using var f = new TreeFixture();
        Assert.False(f.Trunk.myCollider.Enabled);
        f.Tree.Set_Collider();
        Assert.True(f.Trunk.myCollider.Enabled);
        Assert.Same(f.Trunk.mesh, f.Trunk.myCollider.SharedMesh);
        f.Tree.Set_UV();
        Assert.True(f.Trunk.isSetUV);
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// A constant hash keeps the contract with a tolerant Equals, under which unequal bit
        /// patterns can count as equal.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
