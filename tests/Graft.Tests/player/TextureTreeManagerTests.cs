/*
 * Checks the three-by-three colour grid that is drawn on a canvas and used as the texture of the
 * tree parts. Gates paint through Set_color, which takes nine cells in row order and leaves a cell
 * alone where the value is -1; toxic hits fade the treeFire overlay through Set_treeFire. Sample
 * stands in for drawing the texture, so the tests can ask which colour appears at a UV coordinate,
 * including the UVs of the grown trunk.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.UI;

namespace Graft.Tests.player;

public class TextureTreeManagerTests
{
    private static int[] Row(int row, int c)
    {
        // Cell index is 3 * row + column, and -1 marks cells the gate does not touch. Row(1, 4)
        // therefore sets cells 3, 4 and 5.
        var a = Enumerable.Repeat(-1, 9).ToArray();
        for (var col = 0; col < 3; col++) a[3 * row + col] = c;
        return a;
    }

    private static int[] Column(int col, int c)
    {
        var a = Enumerable.Repeat(-1, 9).ToArray();
        // A column takes every third cell: Column(2, 6) sets cells 2, 5 and 8.
        for (var row = 0; row < 3; row++) a[3 * row + col] = c;
        return a;
    }

    /// <summary>The colour the texture canvas draws at a texture coordinate: the last item covering it, overlay left out.</summary>
    private static Color Sample(Canvas canvas, TextureTreeManager t, Vector2 uv)
    {
        // Refreshing first makes the item list reflect cells that were coloured or switched on
        // just before the call.
        canvas.Refresh();
        var px = uv * canvas.PixelSize / canvas.ScaleFactor;
        var colour = canvas.ClearColor;
        // Items are visited in drawing order, so a later match replaces an earlier one and the
        // loop must not stop at the first. Nothing is blended, which is why treeFire is skipped:
        // even at alpha 0 its colour would be returned as if it were opaque.
        foreach (var item in canvas.Items)
            if (item.Graphic != t.treeFire && item.Graphic.RectTransform.CanvasRect.Contains(px)) colour = item.Graphic.Color;
        return colour;
    }

    [Fact]
    public void TheGridStartsEmptyOnTheBaseColourAndIsTheTextureTheTreePartsShow()
    {
        using var f = new TreeFixture();
        var t = f.Game.Get<TextureTreeManager>();
        var gamma = f.Game.Get<GammaManager>();
        Assert.Equal(gamma.gammaS[0], t.bg.Color);
        Assert.Equal(9, t.imageS.Length);
        Assert.All(t.imageS, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.Equal(Enumerable.Repeat(-1, 9), t.now_arrColor);
        Assert.Equal(0f, t.treeFire.Color.A);

        var canvas = t.GetComponent<Canvas>()!;
        Assert.NotNull(canvas.TargetTexture);
        // All three parts share the canvas's target texture, so painting the grid recolours the
        // whole and both halves without touching their materials.
        foreach (var part in new[] { f.Tree.GOB_treeBegin, f.Tree.GOB_treeHalf[0], f.Tree.GOB_treeHalf[1] })
            Assert.Same(canvas.TargetTexture, part.GetComponent<MeshRenderer>()!.SharedMaterial!.Texture);
    }

    [Fact]
    public void ARowThenACrossingColumnPaintTheCellsAndTheLaterGateWinsTheCrossing()
    {
        using var f = new TreeFixture();
        var t = f.Game.Get<TextureTreeManager>();
        var gamma = f.Game.Get<GammaManager>();
        t.Set_color(Row(1, 4));
        Assert.Equal([-1, -1, -1, 4, 4, 4, -1, -1, -1], t.now_arrColor);
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(i is 3 or 4 or 5, t.imageS[i].SceneObject.ActiveSelf);
            if (i is 3 or 4 or 5) Assert.Equal(gamma.gammaS[4], t.imageS[i].Color);
        }

        t.Set_color(Column(2, 6));
        // Cell 5 lies in row 1 and column 2, so it goes from 4 to 6. Cells 3 and 4 are -1 in the
        // column and keep the colour of the row.
        Assert.Equal([-1, -1, 6, 4, 4, 6, -1, -1, 6], t.now_arrColor);
        Assert.Equal(gamma.gammaS[6], t.imageS[5].Color);
        Assert.Equal(gamma.gammaS[4], t.imageS[4].Color);
    }

    [Theory]
    [InlineData(0.5f, 0.9f, 0, 1)]   // top middle: row 0
    [InlineData(0.05f, 0.5f, 1, 0)]  // left middle: row 1, column 0
    [InlineData(0.95f, 0.1f, 2, 2)]  // bottom right: row 2, column 2
    public void TheTextureShowsRowZeroAtTheTopAndColumnZeroAtTheTreesLeft(float u, float v, int row, int col)
    {
        using var f = new TreeFixture();
        var t = f.Game.Get<TextureTreeManager>();
        var gamma = f.Game.Get<GammaManager>();
        var canvas = t.GetComponent<Canvas>()!;
        Assert.Equal(gamma.gammaS[0], Sample(canvas, t, new Vector2(u, v)));
        var grid = Enumerable.Repeat(-1, 9).ToArray();
        grid[3 * row + col] = 5;
        t.Set_color(grid);
        Assert.Equal(gamma.gammaS[5], Sample(canvas, t, new Vector2(u, v)));
        // Elsewhere the texture still shows the base colour.
        Assert.Equal(gamma.gammaS[0], Sample(canvas, t, new Vector2((u + 0.5f) % 1f, (v + 0.5f) % 1f)));
    }

    [Fact]
    public void TheTrunksTopShowsTheTopRowThroughItsUVMapping()
    {
        using var f = new TreeFixture();
        f.Run(0.5f);
        // Ten bonuses match the fixture's default countBonusWater. The growth then gets 3 s to
        // play before the UVs are taken, because the mapping depends on the shape at that moment.
        for (var d = 0; d < 10; d++) f.Tree.PlusBonus();
        f.Run(3f);
        f.Tree.Set_UV();
        var t = f.Game.Get<TextureTreeManager>();
        var gamma = f.Game.Get<GammaManager>();
        t.Set_color(Row(0, 3));
        var canvas = t.GetComponent<Canvas>()!;
        var trunk = f.Trunk;
        // The vertex index is kept instead of the position because the same index addresses
        // mesh.UV.
        var top = trunk.vertices.Select((p, i) => (p, i)).MaxBy(x => x.p.Y).i;
        var foot = trunk.vertices.Select((p, i) => (p, i)).MinBy(x => x.p.Y).i;
        Assert.Equal(gamma.gammaS[3], Sample(canvas, t, trunk.mesh.UV[top]));
        Assert.Equal(gamma.gammaS[0], Sample(canvas, t, trunk.mesh.UV[foot]));
    }

    [Theory]
    [InlineData(new[] { 0.2f }, 0.2f)]
    [InlineData(new[] { 0.2f, 0.4f }, 0.4f)]
    [InlineData(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f }, 1f)]
    public void ToxicHitsInQuickSuccessionEndAtTheLastOpacity(float[] steps, float end)
    {
        using var f = new TreeFixture();
        var t = f.Game.Get<TextureTreeManager>();
        foreach (var s in steps)
        {
            t.Set_treeFire(s);
            // Hits come 0.1 s apart, less than the 0.3 s fade, so each one interrupts the fade
            // before it.
            f.Run(0.1f);
        }
        // The last fade replaced the ones before it: it runs its full 0.3 s from where the overlay stood.
        Assert.True(t.treeFire.Color.A < end);
        f.Run(0.25f);
        Assert.Equal(end, t.treeFire.Color.A, 5);
        // The extra second would reveal an older fade still running and pulling the opacity back
        // to its own end value, such as 0.8 after the hit for 1.
        f.Run(1f);
        Assert.Equal(end, t.treeFire.Color.A, 5);
    }
}
