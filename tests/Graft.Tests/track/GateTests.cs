/*
 * Starts the track scene through TrackFixture and checks what the saw and colour gates settle on
 * at start-up and what Get_infoGate hands out for a given x. The fixture's constructor runs two
 * frames, so the gates' fields are filled in by the time a test reads them. Which opening is good
 * can differ between scenes, so the tests read isRightGateGood or isRightGood and pick the
 * matching side instead of presuming one. Tests that need a known row, column or colour narrow the
 * level's choices in the set callback, which runs before the first frame.
 */
using System.Numerics;

namespace Graft.Tests.track;

public class GateTests
{
    [Fact]
    public void ASawGateShowsTheGoodTreeOnItsGoodSideAndMirrorsItForALeftCut()
    {
        // Each pass builds a new scene, so the gates settle their sides afresh and the asserts
        // meet more than one layout.
        for (var run = 0; run < 8; run++)
        {
            using var f = new TrackFixture();
            var good = f.Level.targetTreeS[f.Level.index_good];
            var bad = f.Level.targetTreeS[f.Level.index_bad];
            foreach (var path in new[] { "Saw 1", "Saw 2" })
            {
                var gate = f.Element<Sub_gate>(path);
                // Sorting the two openings into good and bad first lets the same asserts serve
                // both layouts.
                var (goodFilter, badFilter) = gate.isRightGateGood ? (gate.meshFilterRight, gate.meshFilterLeft) : (gate.meshFilterLeft, gate.meshFilterRight);
                var (goodImage, badImage) = gate.isRightGateGood ? (gate.imageRight, gate.imageLeft) : (gate.imageLeft, gate.imageRight);
                Assert.Same(good.meshGate, goodFilter.Mesh);
                Assert.Same(bad.meshGate, badFilter.Mesh);
                Assert.Same(good.spriteTree, goodImage.Sprite);
                Assert.Same(bad.spriteTree, badImage.Sprite);
                // The mirror is a negated x scale on both openings alike: it follows the cut side
                // and has nothing to do with which opening is good.
                var scale = gate.isRightSideCut ? Vector3.One : new Vector3(-1, 1, 1);
                Assert.Equal(scale, gate.meshFilterLeft.Transform.LocalScale);
                Assert.Equal(scale, gate.meshFilterRight.Transform.LocalScale);
            }
            // Successive gates cut opposite sides whatever the player takes.
            Assert.NotEqual(f.Element<Sub_gate>("Saw 1").isRightSideCut, f.Element<Sub_gate>("Saw 2").isRightSideCut);
            Assert.True(f.Level.isNeedMesh);
        }
    }

    /// <summary>
    /// The middle of the gate counts as left: with the good tree on the right, x = 0 gives false
    /// and -0.8, while 0.0001 gives true and 0.8. The returned x is the centre of the opening, so
    /// 0.0001 and 0.9 both come back as 0.8.
    /// </summary>
    [Theory]
    [InlineData(true, -0.9f, false, -0.8f)]
    [InlineData(true, 0f, false, -0.8f)]
    [InlineData(true, 0.0001f, true, 0.8f)]
    [InlineData(true, 0.9f, true, 0.8f)]
    [InlineData(false, 0.9f, false, 0.8f)]
    [InlineData(false, 0f, true, -0.8f)]
    [InlineData(false, -0.3f, true, -0.8f)]
    public void TheOpeningTakenDecidesGoodOrBadButNeverTheCutSide(bool rightGood, float x, bool expectGood, float expectX)
    {
        using var f = new TrackFixture();
        var gate = f.Element<Sub_gate>("Saw 1");
        // The side is overwritten after start-up, so the rows hold only if Get_infoGate reads the
        // flag at the time of the call.
        gate.isRightGateGood = rightGood;
        var (isGood, isRight, posX) = gate.Get_infoGate(x);
        Assert.Equal(expectGood, isGood);
        Assert.Equal(gate.isRightSideCut, isRight);
        Assert.Equal(expectX, posX, 1e-5f);
    }

    [Fact]
    public void TheGoodRowOfAHorizontalGateBecomesTheTarget()
    {
        using var f = new TrackFixture(level =>
        {
            // Rows 0 and 1 are marked as used, which leaves row 2 for the gate. The Columns gate
            // is switched off, so the target checked below comes from Rows alone.
            level.colorIndexHorizontal[0] = level.colorIndexHorizontal[1] = true;
            TrackFixture.OnlyGoodColour(level, 3);
        }, before: scene => scene.Find("Columns")!.SetActive(false));
        var gate = f.Element<Sub_colorHoriz>("Rows");
        var goodGrid = gate.isRightGood ? gate.arrColor_right : gate.arrColor_left;
        // Cells run row by row, index = 3 * row + column, so row 2 is cells 6, 7 and 8; -1 marks
        // an unpainted cell.
        Assert.Equal([-1, -1, -1, -1, -1, -1, 3, 3, 3], goodGrid);

        var goodStripes = gate.isRightGood ? gate.GOB_rightS : gate.GOB_leftS;
        Assert.Equal([false, false, true], goodStripes.Select(s => s.ActiveSelf));
        TrackFixture.AssertColor(f.Gamma.Get_color(3).WithAlpha(0.8f), TrackFixture.StripeColor(goodStripes[2]));

        // The good grid is the target, reported at the gate's place on the track.
        Assert.Equal(goodGrid, f.Level.targetColor);
        Assert.Equal([0, 0, 0, 0, 0, 0, 30, 30, 30], f.Level.targetColor_posZ);
    }

    [Fact]
    public void TheBadOpeningPaintsOneWholeRowOrColumnInAnyColour()
    {
        for (var run = 0; run < 10; run++)
        {
            using var f = new TrackFixture();
            var rows = f.Element<Sub_colorHoriz>("Rows");
            var columns = f.Element<Sub_colorVert>("Columns");
            // The lambda turns a stripe number into its three cells: row 1 is 3, 4, 5 and column 1
            // is 1, 4, 7.
            AssertOneLine(rows.isRightGood ? rows.arrColor_left : rows.arrColor_right, rows.isRightGood ? rows.GOB_leftS : rows.GOB_rightS, a => [3 * a, 3 * a + 1, 3 * a + 2], f);
            AssertOneLine(columns.isRightGood ? columns.arrColor_left : columns.arrColor_right, columns.isRightGood ? columns.GOB_leftS : columns.GOB_rightS, a => [a, a + 3, a + 6], f);
        }

        static void AssertOneLine(int[] grid, Loam.Scenes.SceneObject[] stripes, Func<int, int[]> cells, TrackFixture f)
        {
            // Fails unless exactly one stripe is active; its index is also the number of the
            // painted line.
            var shown = Assert.Single(Enumerable.Range(0, 3), i => stripes[i].ActiveSelf);
            var colour = grid[cells(shown)[0]];
            // The lower bound of 0 rules out -1, so the shown stripe must stand for painted cells.
            Assert.InRange(colour, 0, f.Gamma.gammaS.Length - 1);
            for (var i = 0; i < 9; i++) Assert.Equal(cells(shown).Contains(i) ? colour : -1, grid[i]);
            TrackFixture.AssertColor(f.Gamma.Get_color(colour).WithAlpha(0.8f), TrackFixture.StripeColor(stripes[shown]));
        }
    }

    [Fact]
    public void AVerticalGateOnColumnZeroPaintsCellsZeroThreeAndSix()
    {
        using var f = new TrackFixture(level =>
        {
            // Leaves column 0 as the free one, with the Rows gate out of play.
            level.colorIndexVertical[1] = level.colorIndexVertical[2] = true;
            TrackFixture.OnlyGoodColour(level, 5);
        }, before: scene => scene.Find("Rows")!.SetActive(false));
        var gate = f.Element<Sub_colorVert>("Columns");
        Assert.Equal([5, -1, -1, 5, -1, -1, 5, -1, -1], gate.isRightGood ? gate.arrColor_right : gate.arrColor_left);
        Assert.Equal([5, -1, -1, 5, -1, -1, 5, -1, -1], f.Level.targetColor);
        // Cell 6 is the last cell of column 0, so it carries the z of this gate.
        Assert.Equal(40f, f.Level.targetColor_posZ[6]);
    }

    [Theory]
    [InlineData(-0.2f, false, -0.8f)]
    [InlineData(0f, false, -0.8f)]
    [InlineData(0.5f, true, 0.8f)]
    public void AColourGateHandsOutTheGridOfTheOpeningTaken(float x, bool right, float posX)
    {
        using var f = new TrackFixture();
        foreach (Sub_color gate in new Sub_color[] { f.Element<Sub_colorHoriz>("Rows"), f.Element<Sub_colorVert>("Columns") })
        {
            var (grid, isRight, at) = gate.Get_infoGate(x);
            // The grids are reached through the concrete gate types, hence the casts.
            var (left, rightGrid) = gate is Sub_colorHoriz h ? (h.arrColor_left, h.arrColor_right) : (((Sub_colorVert)gate).arrColor_left, ((Sub_colorVert)gate).arrColor_right);
            // Same, not Equal: the caller receives the gate's own array.
            Assert.Same(right ? rightGrid : left, grid);
            Assert.Equal(right, isRight);
            Assert.Equal(posX, at, 1e-5f);
        }
    }

    [Fact]
    public void HidingALineFadesTheTakenOpeningOnly()
    {
        using var f = new TrackFixture();
        var gate = f.Element<Sub_colorHoriz>("Rows");
        gate.HideLine(true);
        // At 0.15 s the fade from 0.8 must be under way but unfinished; by 0.35 s in all it must
        // have reached 0.
        f.Game.Host.RunSeconds(0.15f);
        Assert.All(gate.GOB_rightS, s => Assert.InRange(TrackFixture.StripeColor(s).A, 0.1f, 0.7f));
        f.Game.Host.RunSeconds(0.2f);
        Assert.All(gate.GOB_rightS, s => Assert.Equal(0f, TrackFixture.StripeColor(s).A, 1e-4f));
        Assert.All(gate.GOB_leftS, s => Assert.Equal(0.8f, TrackFixture.StripeColor(s).A, 1e-4f));
        // Each gate fades its own copies: the other gate's stripes keep their alpha.
        Assert.All(f.Element<Sub_colorVert>("Columns").GOB_rightS, s => Assert.Equal(0.8f, TrackFixture.StripeColor(s).A, 1e-4f));
    }
}
