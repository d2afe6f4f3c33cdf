/*
 * Checks sprite tag parsing, line breaking, alignment and the Text component's use of its layout.
 * Build splits a string into runs, and each run gives its start and length in the source text, a
 * sprite index or -1, its line, and its rectangle with y upwards. The shared measurer has fixed
 * character widths, so each expected position can be worked out by hand.
 */
using Loam.Rendering;
using Loam.UI;

namespace Loam.Tests.UI;

public class TextLayoutTests
{
    // Every character is 10 units wide at size 10 and lines are 20 apart: exact arithmetic.
    private static readonly ApproximateTextMeasurer Measure = new() { CharWidth = 1f, LineHeightFactor = 2f };

    [Theory]
    [InlineData("<sprite=3>", true, 3, 10)]
    [InlineData("<sprite=15> and more", true, 15, 11)]
    [InlineData("<sprite index=7>", true, 7, 16)]
    [InlineData("<sprite=\"2\">", true, 2, 12)]
    [InlineData("<SPRITE=4>", true, 4, 10)]
    [InlineData("<sprite=>", false, -1, 0)]
    [InlineData("<sprite=x>", false, -1, 0)]
    [InlineData("<sprite=3", false, -1, 0)]
    [InlineData("<b>", false, -1, 0)]
    public void SpriteTagsAreRecognised(string s, bool ok, int index, int length)
    {
        // The length counts the whole tag including its closing bracket and none of the text after
        // it, so a caller can skip past it. A tag that is not recognised gives -1 and 0.
        Assert.Equal(ok, TextLayout.TryParseSpriteTag(s, out var i, out var len));
        Assert.Equal(index, i);
        Assert.Equal(length, len);
    }

    [Fact]
    public void WordsWrapAtSpacesAndLinesAlign()
    {
        var layout = new TextLayout();
        // Rect 100 wide: "Pretty" (60) + " " (10) + "Close!" (60) = 130 does not fit.
        layout.Build("Pretty Close! So", new Rect(0, 0, 100, 200), 10, HorizontalAlignment.Center, VerticalAlignment.Top, true, 1f, Measure, null);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(60, layout.LineWidth(0));
        Assert.Equal(90, layout.LineWidth(1)); // "Close! So"
        Assert.Equal(40, layout.Height);
        var runs = layout.Runs;
        Assert.Equal(2, runs.Count);
        // Six characters are 60 wide, so centring leaves (100 - 60) / 2 = 20 on the left, and the
        // top line sits at 200 - 20 = 180. The next run starts at 7 because the space at the
        // break, index 6, belongs to no run.
        Assert.Equal(new TextRun(0, 6, -1, 0, 20, 180, 60, 20), runs[0]);
        Assert.Equal(new TextRun(7, 9, -1, 1, 5, 160, 90, 20), runs[1]);

        // No wrapping: one line, right-aligned, centred vertically; '\n' still breaks.
        layout.Build("Pretty Close!\nSo", new Rect(0, 0, 100, 200), 10, HorizontalAlignment.Right, VerticalAlignment.Middle, false, 1f, Measure, null);
        Assert.Equal(2, layout.LineCount);
        // Thirteen characters are 130 wide, so right alignment starts at 100 - 130 = -30 and
        // overflows to the left. Two lines take 40 of 200, so the block spans 80 to 120 and the
        // first line is the upper one, at 100.
        Assert.Equal(new TextRun(0, 13, -1, 0, -30, 100, 130, 20), layout.Runs[0]);
        Assert.Equal(new TextRun(14, 2, -1, 1, 80, 80, 20, 20), layout.Runs[1]);

        // A word longer than the line stands alone; spaces at the break vanish.
        layout.Build("a   incredible b", new Rect(0, 0, 50, 100), 10, HorizontalAlignment.Left, VerticalAlignment.Bottom, true, 1f, Measure, null);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal([10f, 100f, 10f], new[] { layout.LineWidth(0), layout.LineWidth(1), layout.LineWidth(2) });
        // Bottom alignment puts the last of the three lines at 0 and the first two line heights
        // above it.
        Assert.Equal(40, layout.Runs[0].Y);
        Assert.Equal(0, layout.Runs[2].Y);
    }

    [Fact]
    public void InlineSpritesTakeAFontSizeBoxAndMissingCellsTakeNone()
    {
        var tex = new Texture2D(64, 32);
        var sheet = new SpriteSheet(tex, [new Sprite(tex, 0, 0, 32, 32), new Sprite(tex, 32, 0, 32, 16)]);
        var layout = new TextLayout();
        layout.Build("Hi <sprite=1><sprite=9>!", new Rect(0, 0, 500, 20), 10, HorizontalAlignment.Left, VerticalAlignment.Top, true, 1f, Measure, sheet);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(3, layout.Runs.Count);
        Assert.Equal(new TextRun(0, 3, -1, 0, 0, 0, 30, 20), layout.Runs[0]);
        // Cell 1 is twice as wide as high: 20 by 10, centred in the 20-high line.
        Assert.Equal(new TextRun(3, 10, 1, 0, 30, 5, 20, 10), layout.Runs[1]);
        // Sprite 9 is not in the sheet, so it has no run and no width, yet its ten characters
        // still count in the source: the mark starts at 3 + 10 + 10 = 23 but is drawn right after
        // the first sprite, at 50.
        Assert.Equal(new TextRun(23, 1, -1, 0, 50, 0, 10, 20), layout.Runs[2]);
        Assert.Equal(60, layout.Width);

        // A sprite glued to a word wraps with it.
        layout.Build("aaaa bb<sprite=0>", new Rect(0, 0, 60, 100), 10, HorizontalAlignment.Left, VerticalAlignment.Top, true, 1f, Measure, sheet);
        Assert.Equal(2, layout.LineCount);
        // The second line holds two letters and a square sprite of font size, 20 + 10.
        Assert.Equal(30, layout.LineWidth(1));
        Assert.Equal(1, layout.Runs[^1].Line);
    }

    [Fact]
    public void TextComponentRebuildsOnlyWhenSomethingChanges()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var t = UiFixture.Element(canvas, "t", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), default, new System.Numerics.Vector2(200, 50))
            .SceneObject.AddComponent<Text>();
        t.Measurer = Measure;
        t.FontSize = 10;
        t.Value = "7 Level";
        var first = t.Layout.Runs[0];
        Assert.Equal(70, first.Width);
        // Two reads with no change between them must return the same object.
        Assert.Same(t.Layout, t.Layout);
        t.Value = "12 Level";
        Assert.Equal(80, t.Layout.Runs[0].Width);
        t.RectTransform.SizeDelta = new System.Numerics.Vector2(50, 50);
        // "12 Level" is 80 wide and no longer fits in 50, while "Level" alone fits exactly. The
        // resize goes through the RectTransform, so the layout must notice changes made outside
        // the Text component too.
        Assert.Equal(2, t.Layout.LineCount);
    }
}
