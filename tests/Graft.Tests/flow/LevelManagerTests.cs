/*
 * Checks how LevelManager settles a level's random or scene-set choices and hands them to gates,
 * panels, meshes and toppers. A test builds a CatalogueFixture, whose callback edits the
 * LevelManager fields before they are resolved, and then compares the level's answers with the
 * panel objects the fixture exposes. Several getters change state when called: they flip the cut
 * side, use up a colour or show the ball, so the number and order of calls in a test matter. The
 * later tests cover the nine-cell target grid, the toppers, the drop budget and the palette those
 * colours come from.
 */
using Loam.Rendering;

namespace Graft.Tests.flow;

public class LevelManagerTests
{
    /// <summary>
    /// Names in the order of the catalogue's target trees, so that an index from the level can be
    /// turned into a template name: index 3 gives "Tree_column". Reordering either side breaks the
    /// name checks.
    /// </summary>
    private static readonly string[] Trees = ["sapling", "round", "pine", "column", "heart", "cloud"];

    [Fact]
    public void SceneSetTreesAreShownAsTargetAndOfferedOnAlternatingSawGates()
    {
        using var f = new CatalogueFixture(l => { l.index_good = 3; l.index_bad = 5; });
        var level = f.Level;
        Assert.Equal(3, level.index_good);
        Assert.Equal(5, level.index_bad);
        // The flag is false here and true at the end of the test, after the gates have been
        // fetched. ResultManager.Score leaves the tree halves out while it is false.
        Assert.False(level.isNeedMesh);

        // The panel holds the good tree's template and shows its picture as the silhouette, in the base colour.
        Assert.Equal(["Tree_column"], f.Place.Children.Select(c => c.SceneObject.Name));
        Assert.Same(level.targetTreeS[3].spriteTree, f.Silhouette.Sprite);
        Assert.Equal(f.Gamma.gammaS[0], f.Silhouette.Color);

        // The starting side is read, not assumed. One call flips it and the next flips it back, so
        // side1 must be the opposite of first and side2 equal to it.
        var first = level.isRightSideCut;
        level.Get_Gates(out var gateGood, out var gateBad, out var spriteGood, out var spriteBad, out var side1);
        level.Get_Gates(out _, out _, out _, out _, out var side2);
        Assert.Same(level.targetTreeS[3].meshGate, gateGood);
        Assert.Same(level.targetTreeS[5].meshGate, gateBad);
        Assert.Same(level.targetTreeS[3].spriteTree, spriteGood);
        Assert.Same(level.targetTreeS[5].spriteTree, spriteBad);
        Assert.Equal(!first, side1);
        Assert.Equal(first, side2);
        Assert.True(level.isNeedMesh);
    }

    /// <summary>
    /// An index of -1 asks for a random draw, while zero or above is kept as set. The rows cover
    /// both drawn, only the good one drawn, and only the bad one drawn.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-1, 2)]
    [InlineData(4, -1)]
    public void RandomTargetTreesAreNeverEntryZeroAndNeverTheSame(int good, int bad)
    {
        // The draw is random, so one pass could succeed by luck. Fifteen fresh levels make a draw
        // of entry 0 or of the same tree twice likely to show up.
        for (var run = 0; run < 15; run++)
        {
            using var f = new CatalogueFixture(l => { l.index_good = good; l.index_bad = bad; });
            var level = f.Level;
            Assert.InRange(level.index_good, 1, Trees.Length - 1);
            Assert.InRange(level.index_bad, 1, Trees.Length - 1);
            Assert.NotEqual(level.index_good, level.index_bad);
            if (good >= 0) Assert.Equal(good, level.index_good);
            if (bad >= 0) Assert.Equal(bad, level.index_bad);
            Assert.Equal($"Tree_{Trees[level.index_good]}", Assert.Single(f.Place.Children).SceneObject.Name);
        }
    }

    /// <summary>
    /// Entry 0 cannot be drawn as a target. With two entries and good set to 1, nothing is left for
    /// the bad tree; with one entry, a bad index of 2 lies past the end; with six entries the last
    /// valid index is 5, so 6 is refused.
    /// </summary>
    [Theory]
    [InlineData(2, -1, -1)] // a good and a bad tree drawn from entries other than 0: three entries at least
    [InlineData(2, -1, 1)]  // the one candidate left is the bad tree
    [InlineData(2, 1, -1)]
    [InlineData(1, -1, 2)]
    [InlineData(6, 6, 2)]   // a set entry past the end of the table
    public void ALevelWithTooFewTargetTreesIsRefusedNamingTheSceneFile(int entries, int good, int bad)
    {
        // The refusal comes while the fixture is being built, so the body needs no further steps.
        // ThrowsAny accepts derived exception types, which leaves the exact type open.
        var e = Assert.ThrowsAny<Exception>(() =>
        {
            using var f = new CatalogueFixture(l =>
            {
                l.targetTreeS = l.targetTreeS[..entries];
                l.index_good = good;
                l.index_bad = bad;
            });
        });
        // ToString also prints inner exceptions, so the file and field names are found even if the
        // loader wraps the first error in another.
        var message = e.ToString();
        Assert.Contains("catalogue.yaml", message);
        Assert.Contains("targetTreeS", message);
    }

    [Fact]
    public void TreeMeshesAreNamedIndependentCopiesOfTheAssets()
    {
        // Entry 0 may be the starting tree although it is barred as a random target. Three
        // different entries make a mix-up between the getters visible in the geometry.
        using var f = new CatalogueFixture(l => { l.index_begin = 0; l.index_good = 1; l.index_bad = 2; });
        var level = f.Level;
        var begin = level.Get_MeshBegin();
        var good = level.Get_MeshTarget(true);
        var bad = level.Get_MeshTarget(false);
        Assert.Equal(["meshBegin", "meshGood", "meshBad"], new[] { begin.Name, good.Name, bad.Name });

        // Equal contents in a different object are what show a copy: NotSame rules out handing
        // over the asset itself, and the four comparisons rule out lost mesh data.
        foreach (var (copy, entry) in new[] { (begin, 0), (good, 1), (bad, 2) })
        {
            var asset = level.targetTreeS[entry].meshTree;
            Assert.NotSame(asset, copy);
            Assert.Equal(asset.Vertices, copy.Vertices);
            Assert.Equal(asset.Triangles, copy.Triangles);
            Assert.Equal(asset.Normals, copy.Normals);
            Assert.Equal(asset.UV, copy.UV);
        }

        // Deforming a copy leaves the asset and the next copy alone.
        var before = level.targetTreeS[1].meshTree.Vertices[0];
        // Vector3 is a value type, so the position saved above does not move with this change and
        // can serve as the reference for both checks below.
        good.Vertices[0] += new System.Numerics.Vector3(5, 5, 5);
        Assert.Equal(before, level.targetTreeS[1].meshTree.Vertices[0]);
        Assert.Equal(before, level.Get_MeshTarget(true).Vertices[0]);
    }

    [Fact]
    public void GoodColoursAreDistinctAndNeverTheBaseUntilThePaletteRunsOut()
    {
        using var f = new CatalogueFixture();
        var level = f.Level;
        // ToArray makes the six calls happen once. A lazy sequence would draw new colours again
        // whenever it was enumerated.
        var six = Enumerable.Range(0, 6).Select(_ => level.Get_nGamma_good()).ToArray();
        // The palette has seven colours, 0 to 6, and 0 is the base. That leaves six to hand out,
        // and sorting removes the random order.
        Assert.Equal([1, 2, 3, 4, 5, 6], six.Order());
        // A seventh request and the ball colour still get a colour, necessarily a used one.
        Assert.InRange(level.Get_nGamma_good(), 1, 6);
        Assert.InRange(level.Get_nGammaBall(), 1, 6);
    }

    [Fact]
    public void TheBallColourIsChosenOnceDiffersFromTheGatesAndIsShownOnce()
    {
        using var f = new CatalogueFixture();
        var level = f.Level;
        // The ball picture starts hidden, and the first request for the ball colour is what shows
        // it, so this must be checked before that request.
        Assert.False(f.Ball.SceneObject.ActiveSelf);
        // Two gate colours are taken first, so the ball's draw has used colours to avoid.
        var gates = new[] { level.Get_nGamma_good(), level.Get_nGamma_good() };
        var ball = level.Get_nGammaBall();
        Assert.DoesNotContain(ball, gates);
        Assert.True(f.Ball.SceneObject.ActiveSelf);
        Assert.Equal(f.Gamma.Get_color(ball), f.Ball.Color);

        // Later generators get the same colour; the panel is not told again (a repaint would show here).
        f.Ball.Color = Color.Black;
        Assert.Equal(ball, level.Get_nGammaBall());
        Assert.Equal(ball, level.Get_nGammaBall());
        Assert.Equal(Color.Black, f.Ball.Color);
        Assert.Equal(ball, level.nGammaBall);
    }

    [Fact]
    public void RowsAndColumnsAreHandedOutDistinctlyAndSeparately()
    {
        using var f = new CatalogueFixture();
        var level = f.Level;
        var rows = Enumerable.Range(0, 3).Select(_ => level.Get_colorIndexHorizontal()).ToArray();
        var columns = Enumerable.Range(0, 3).Select(_ => level.Get_colorIndexVertical()).ToArray();
        Assert.Equal([0, 1, 2], rows.Order());
        Assert.Equal([0, 1, 2], columns.Order());
        // With the three rows used up, a fourth request still returns a valid row, necessarily a
        // repeated one.
        Assert.InRange(level.Get_colorIndexHorizontal(), 0, 2);
    }

    /// <summary>
    /// Builds a gate's report as nine cells stored row by row, with -1 for cells it leaves alone.
    /// Row(1, 2) fills indexes 3, 4 and 5 with colour 2.
    /// </summary>
    private static int[] Row(int r, int nGamma)
    {
        var grid = Enumerable.Repeat(-1, 9).ToArray();
        for (var c = 0; c < 3; c++) grid[3 * r + c] = nGamma;
        return grid;
    }

    /// <summary>
    /// Steps by three through the same layout: Column(1, 4) fills indexes 1, 4 and 7 with colour 4.
    /// </summary>
    private static int[] Column(int c, int nGamma)
    {
        var grid = Enumerable.Repeat(-1, 9).ToArray();
        for (var r = 0; r < 3; r++) grid[3 * r + c] = nGamma;
        return grid;
    }

    [Fact]
    public void TheFarthestGateWinsEachCellWhateverOrderTheyReportIn()
    {
        using var f = new CatalogueFixture();
        var level = f.Level;
        Assert.Empty(f.ShownCells());

        // The column gate farther along the track reports first; the nearer row gate cannot take the crossing cell.
        level.Add_newColorTarget(Column(1, 4), 30f);
        Assert.Equal([1, 4, 7], f.ShownCells());
        level.Add_newColorTarget(Row(1, 2), 12f);
        // Both gates cover cell 4. The column set it at 30 and the row reports from 12, so it
        // stays 4 while cells 3 and 5 take colour 2.
        Assert.Equal([-1, 4, -1, 2, 4, 2, -1, 4, -1], level.targetColor);
        Assert.Equal(f.Gamma.Get_color(4), f.Cel(4).Color);
        Assert.Equal(f.Gamma.Get_color(2), f.Cel(3).Color);

        // At equal positions the later report wins; a gate behind the start sets nothing.
        level.Add_newColorTarget(Row(0, 5), 30f);
        level.Add_newColorTarget(Row(0, 6), 30f);
        level.Add_newColorTarget(Row(2, 3), -1f);
        // Row 0 was set to 5 and then to 6 at the same position 30, which also takes cell 1 from
        // the column. The report from -1 changes nothing, so cells 6 and 8 stay unset and cell 7
        // keeps the column's 4.
        Assert.Equal([6, 6, 6, 2, 4, 2, -1, 4, -1], level.targetColor);
        Assert.Equal(30f, level.targetColor_posZ[1]);
        Assert.Equal([0, 1, 2, 3, 4, 5, 7], f.ShownCells());
        Assert.Equal(f.Gamma.Get_color(6), f.Cel(1).Color);
    }

    [Fact]
    public void ALevelWithoutGatesBallsOrToppersShowsTheSilhouetteAlone()
    {
        using var f = new CatalogueFixture();
        Assert.Empty(f.ShownCells());
        Assert.False(f.Ball.SceneObject.ActiveInHierarchy);
        Assert.True(f.Silhouette.SceneObject.ActiveInHierarchy);
        Assert.Equal(-1, f.Level.Target_nListAllTop);
        // The topper picture is switched off in this level, so the search has to include inactive
        // objects to find it.
        var top = f.Place.SceneObject.GetComponentInChildren<TargetTop>(true)!;
        Assert.False(top.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ToppersGetDistinctModelsAndMaterialsAndTheTargetIsOneOfThem()
    {
        using var f = new CatalogueFixture(toppers: 3);
        var level = f.Level;
        var table = level.table_Top;
        // Sorting by registered number lines toppers[i] up with entry i of the level's two lists,
        // whatever order the fixture lists them in.
        var toppers = f.Toppers.OrderBy(t => t.Registered.n).ToList();
        Assert.Equal([0, 1, 2], toppers.Select(t => t.Registered.n));
        Assert.Equal(3, level.listAllTop.Distinct().Count());
        Assert.Equal(3, level.listAllTopColor.Distinct().Count());
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(table.mesh[level.listAllTop[i]], toppers[i].Registered.mesh);
            Assert.Same(table.table_topColor.materials[level.listAllTopColor[i]], toppers[i].Registered.material);
        }

        // The target is a position in the level's lists, not in the model table. Picture and
        // colour are therefore looked up in two steps, through listAllTop[t] and
        // listAllTopColor[t].
        var t = level.Target_nListAllTop;
        Assert.InRange(t, 0, 2);
        var top = f.Place.SceneObject.GetComponentInChildren<TargetTop>(true)!;
        Assert.True(top.SceneObject.ActiveInHierarchy);
        Assert.Same(table.sprite[level.listAllTop[t]], top.image.Sprite);
        Assert.Equal(table.table_topColor.colors[level.listAllTopColor[t]], top.image.Color);
    }

    [Fact]
    public void MoreToppersThanModelsRepeatAModelInsteadOfFailing()
    {
        using var f = new CatalogueFixture(toppers: 8);
        Assert.Equal(8, f.Level.listAllTop.Count);
        // Eight toppers share six models, so all six must be in use and two toppers repeat one.
        Assert.Equal(6, f.Level.listAllTop.Distinct().Count());
        Assert.All(f.Level.listAllTopColor, m => Assert.InRange(m, 0, 5));
    }

    /// <summary>
    /// A scene value of -1 means unset, and then 95 % of the active drops counts: 20 gives 19, 10
    /// gives 9.5 and so 10, and 1 gives 0.95 and so 1. The five hidden drops in the third row leave
    /// the result at 10. A scene value of 7 wins over the 19 that would be computed.
    /// </summary>
    [Theory]
    [InlineData(20, 0, -1, 19)]
    [InlineData(1, 0, -1, 1)]
    [InlineData(10, 5, -1, 10)]
    [InlineData(20, 0, 7, 7)]
    [InlineData(0, 0, -1, 1)] // no drops: a budget of one keeps growth and the score finite
    [InlineData(0, 3, 0, 1)]
    public void FullGrowthIsNinetyFivePercentOfTheActiveDropsUnlessTheSceneSetsIt(int drops, int hidden, int sceneValue, int expected)
    {
        using var f = new CatalogueFixture(l => l.countBonusWater = sceneValue, drops: drops, inactiveDrops: hidden);
        Assert.Equal(expected, f.Level.countBonusWater);
    }

    [Fact]
    public void ThePaletteTreatsUnsetAsBaseAndRedrawsAwayFromAnExcludedIndex()
    {
        using var f = new CatalogueFixture();
        var gamma = f.Gamma;
        Assert.Equal(7, gamma.gammaS.Length);
        Assert.Equal(new Color(0f, 1f, 0.09638781f, 1f), gamma.Get_color(-1));
        Assert.Equal(new Color(1f, 0f, 1f, 1f), gamma.Get_color(6));
        // Repeated because the draw is random: a version that ignored the excluded index would hit
        // 3 about once in seven draws.
        for (var i = 0; i < 200; i++)
        {
            Assert.NotEqual(3, gamma.Get_nGammaRandom(3));
            Assert.InRange(gamma.Get_nGammaRandom(), 0, 6);
        }
    }
}
