/*
 * Checks how anchors, pivots, offsets and sizes become canvas rectangles, and how those map to
 * world positions in screen pixels. Each test builds elements through UiFixture; CanvasRect is in
 * canvas units from the bottom left, while Transform.Position is the pivot times the canvas scale.
 * Some tests read results straight after a change and others step the host first, which separates
 * what is worked out on demand from what the layout pass writes into the transforms.
 */
using System.Numerics;
using Loam.UI;

namespace Loam.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The scales are 1, 2/3 and about 1.185. The last screen is wider than high, which leaves a
    /// canvas only 864 units tall.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1080, 1920 }, { 720, 1280 }, { 1280, 1024 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchorsAndPivotsPlaceElementsInCanvasUnitsAtEveryScreenSize(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        var s = canvas.ScaleFactor;
        // Dividing by the scale turns pixels into canvas units, so the expected values below hold
        // for each screen.
        var cw = width / s;
        var ch = height / s;
        Assert.Equal(1080f, cw, 3); // match width: the layout is always 1080 units wide

        // Top-left corner badge, pivot at its own top left, 20 units in.
        var badge = UiFixture.Element(canvas, "badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 100));
        // The anchor is the canvas's top left and the pivot is the badge's own, so its top is at
        // ch - 20 and its bottom 100 lower, at ch - 120.
        AssertRect(new Rect(20, ch - 120, 200, 100), badge.CanvasRect);

        // Bottom-right, pivot at the centre.
        var corner = UiFixture.Element(canvas, "corner", new Vector2(1, 0), new Vector2(0.5f), new Vector2(-100, 60), new Vector2(80, 40));
        // The pivot lands at (cw - 100, 60) and is the centre, so half the size, 40 by 20, comes
        // off to reach the lower left.
        AssertRect(new Rect(cw - 140, 40, 80, 40), corner.CanvasRect);

        // Stretched bar across the top, inset 10 left and right, 150 high from the top edge.
        var bar = UiFixture.Element(canvas, "bar", Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        // Between split anchors SizeDelta is added to the anchored span: the width is cw - 20. The
        // vertical anchors coincide, so 150 is the height itself.
        bar.SizeDelta = new Vector2(-20, 150);
        AssertRect(new Rect(10, ch - 150, cw - 20, 150), bar.CanvasRect);

        // A child stretched inside the bar with insets, whatever its pivot.
        var fill = UiFixture.Element(bar, "fill", Vector2.Zero, new Vector2(0.25f, 0.8f), Vector2.Zero, Vector2.Zero);
        // The insets count from the bar, not the canvas: left is 10 + 5, the width loses 5 + 7 and
        // the height 6 + 8.
        fill.Stretch(left: 5, bottom: 6, right: 7, top: 8);
        AssertRect(new Rect(15, ch - 150 + 6, cw - 20 - 12, 150 - 14), fill.CanvasRect);

        // The transforms carry the layout: world position is the pivot in screen pixels.
        ui.Host.Step();
        var p = badge.Transform.Position;
        Assert.Equal(20 * s, p.X, 2);
        Assert.Equal((ch - 20) * s, p.Y, 2);
        var q = fill.Transform.Position;
        // The pivot (0.25, 0.8) is a fraction of the element's own rectangle, measured from its
        // lower left, and only then scaled to pixels.
        var fr = fill.CanvasRect;
        Assert.Equal((fr.X + fr.Width * 0.25f) * s, q.X, 2);
        Assert.Equal((fr.Y + fr.Height * 0.8f) * s, q.Y, 2);
    }

    [Fact]
    public void ScreenResizeReflowsStretchedElementsButKeepsAnchoredOffsets()
    {
        var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var top = UiFixture.Element(canvas, "top", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 80));
        ui.Host.Step();
        Assert.Equal(1920 - 50f, top.Transform.Position.Y, 2);

        ui.Engine.Screen.Width = 540;
        ui.Engine.Screen.Height = 1200; // taller than 9:16: the canvas grows to 1080 x 2400 units
        ui.Host.Step();
        Assert.Equal(new Vector2(0, -50), top.AnchoredPosition);
        // The offset of -50 is kept from the new top edge, so the bottom is at 2400 - 50 - 80 =
        // 2270. The left is 540 - 150 = 390, since the canvas is still 1080 units wide.
        AssertRect(new Rect(390, 2400 - 130, 300, 80), top.CanvasRect);
        Assert.Equal((2400 - 50) * 0.5f, top.Transform.Position.Y, 2);
    }

    [Fact]
    public void PositionWrittenIntoTheTransformBecomesTheAnchoredPosition()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var hand = UiFixture.Element(canvas, "hand", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        ui.Host.Step();

        // A world placement in pixels (a tap at pixel 270 + 50, 480 - 25) at scale 0.5.
        hand.Transform.Position = new System.Numerics.Vector3(320, 455, 0);
        // The canvas centre is at pixel (270, 480), so the hand is 50 right and 25 down; divided
        // by the scale 0.5, that gives (100, -50). The step that follows checks that layout keeps
        // the written position instead of putting the old one back.
        Assert.Equal(new Vector2(100, -50), hand.AnchoredPosition);
        ui.Host.Step();
        Assert.Equal(new System.Numerics.Vector3(320, 455, 0), hand.Transform.Position);

        // And setting the anchored position moves the transform at once.
        hand.AnchoredPosition = new Vector2(-200, 0);
        Assert.Equal(270 - 100f, hand.Transform.Position.X, 3);
    }

    [Fact]
    public void TransformScaleAndRotationChangeTheDrawnCornersNotTheLayout()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var star = UiFixture.Element(canvas, "star", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        ui.Host.Step();
        star.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        // The layout rectangle ignores the scale of 2 and stays 100 by 50 around (540, 960). The
        // drawn corners grow about the pivot to 200 by 100, from (440, 910) to (640, 1010).
        AssertRect(new Rect(490, 935, 100, 50), star.CanvasRect);
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        star.GetWorldCorners(corners);
        Assert.Equal(440, corners[0].X, 3);
        Assert.Equal(910, corners[0].Y, 3);
        Assert.Equal(640, corners[2].X, 3);
        // This point is outside the unscaled rectangle, which ends at 590 by 985, so the hit test
        // must use the scaled corners. The next one is 10 units beyond them.
        Assert.True(star.ContainsWorldPoint(new Vector2(630, 1000)));
        Assert.False(star.ContainsWorldPoint(new Vector2(650, 960)));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // The tolerance of 0.01 units absorbs the rounding from scales such as 2/3, which floats
        // cannot hold exactly.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
