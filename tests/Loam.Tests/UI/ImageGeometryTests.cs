/*
 * Checks the pure geometry behind filled and sliced images: radial fans, linear fills, nine-part
 * slicing and aspect fitting. No scene or host is needed. RadialFill and Slice write into spans
 * the caller supplies, and RadialFill returns how many points it used, so tests read only that
 * part of the buffer. Radial and linear fills work in a unit square with y upwards.
 */
using System.Numerics;
using Loam.UI;

namespace Loam.Tests.UI;

public class ImageGeometryTests
{
    [Fact]
    public void QuarterRadialFromTheBottomClockwiseCoversTheBottomLeftQuarter()
    {
        // The buffer is reused by each call below, so only the first n points belong to the latest
        // result.
        Span<Vector2> p = stackalloc Vector2[ImageGeometry.MaxRadialPoints];
        var n = ImageGeometry.RadialFill(0.25f, origin: 0, clockwise: true, p);
        Assert.Equal(4, n);
        // The fan starts at the centre, then follows the edge: bottom middle, bottom-left corner,
        // left middle. Clockwise from the bottom therefore heads left.
        AssertPoints([new(0.5f, 0.5f), new(0.5f, 0), new(0, 0), new(0, 0.5f)], p[..n]);

        n = ImageGeometry.RadialFill(0.25f, origin: 2, clockwise: false, p);
        AssertPoints([new(0.5f, 0.5f), new(0.5f, 1), new(0, 1), new(0, 0.5f)], p[..n]);

        Assert.Equal(0, ImageGeometry.RadialFill(0f, 0, true, p));
        n = ImageGeometry.RadialFill(1f, 1, true, p);
        // A full turn needs the centre, the start point, four corners and the start point again to
        // close the fan, which makes 7. Points 1 and 6 are thus both the right middle.
        Assert.Equal(7, n);
        AssertPoints([new(1, 0.5f)], p[1..2]);
        AssertPoints([new(1, 0.5f)], p[6..7]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void RadialFanAreaEqualsTheAmountAtEveryEighth(int origin, bool clockwise)
    {
        Span<Vector2> p = stackalloc Vector2[ImageGeometry.MaxRadialPoints];
        for (var k = 1; k <= 8; k++)
        {
            var n = ImageGeometry.RadialFill(k / 8f, origin, clockwise, p);
            // Sums the fan's triangles as half the cross product of two edges from the centre. At
            // eighths the cut meets a corner or a side's middle, so each eighth adds one triangle
            // of 0.125 in the unit square.
            var area = 0f;
            for (var i = 1; i + 1 < n; i++)
            {
                var a = p[i] - p[0];
                var b = p[i + 1] - p[0];
                area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
            }
            Assert.Equal(k / 8f, area, 4);
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0, 0, 0.3f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.7f, 0, 0.3f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0, 0, 1, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 1.5f, 0, 0, 1, 1)]
    public void LinearFillKeepsTheOriginSide(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // Origin 1 keeps the far side, so 0.3 starts at 1 - 0.3 = 0.7, and an amount of 1.5 is cut
        // to the full square. X and width are rounded because that subtraction is not exact in
        // floats.
        var r = ImageGeometry.LinearFill(method, amount, origin);
        Assert.Equal(new Rect(x, y, w, h), r with { X = MathF.Round(r.X, 5), Width = MathF.Round(r.Width, 5) });
    }

    [Fact]
    public void SlicesKeepBordersAndShrinkThemWhenTheRectIsTooSmall()
    {
        Span<Rect> parts = stackalloc Rect[9];
        Span<Rect> uvs = stackalloc Rect[9];
        ImageGeometry.Slice(new Rect(0, 0, 300, 100), new Vector4(20), new Vector4(0.25f), parts, uvs);
        Assert.Equal(new Rect(0, 0, 20, 20), parts[0]);
        Assert.Equal(new Rect(20, 20, 260, 60), parts[4]);
        Assert.Equal(new Rect(280, 80, 20, 20), parts[8]);
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), uvs[4]);

        // Two borders of 20 do not fit in a width of 20, so each shrinks to 10 and the middle part
        // gets no width.
        ImageGeometry.Slice(new Rect(0, 0, 20, 100), new Vector4(20), new Vector4(0.25f), parts, uvs);
        Assert.Equal(10, parts[0].Width);
        Assert.Equal(0, parts[4].Width);

        Assert.Equal(new Rect(0, 25, 100, 50), ImageGeometry.FitAspect(new Rect(0, 0, 100, 100), 2f));
    }

    private static void AssertPoints(Vector2[] expected, ReadOnlySpan<Vector2> actual)
    {
        // The length check comes first, so a short result fails with a clear message instead of an
        // index error in the loop.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }
}
