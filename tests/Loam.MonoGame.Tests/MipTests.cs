namespace Loam.MonoGame.Tests;

/// <summary>The smaller copies a texture is drawn from at a distance.</summary>
public sealed class MipTests
{
    private static byte[] Picture(int w, int h, Func<int, int, int, byte> value)
    {
        var p = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var k = 0; k < 4; k++)
                    p[(y * w + x) * 4 + k] = value(x, y, k);
        return p;
    }

    [Theory]
    [InlineData(4, 2, 2, 1)] // even: four pixels to one
    [InlineData(3, 3, 1, 1)] // odd: the last row and column lie outside the 2x2 blocks and are dropped
    [InlineData(1, 4, 1, 2)] // one column: it stays one wide
    public void EachPixelOfTheSmallerCopyIsTheAverageOfTheTwoByTwoAboveIt(int w, int h, int nw, int nh)
    {
        var source = Picture(w, h, (x, y, k) => (byte)(10 * x + 50 * y + k));
        var target = new byte[nw * nh * 4];
        GpuCache.Halve(source, w, h, target);
        for (var y = 0; y < nh; y++)
            for (var x = 0; x < nw; x++)
                for (var k = 0; k < 4; k++)
                {
                    int At(int sx, int sy) => source[(Math.Min(sy, h - 1) * w + Math.Min(sx, w - 1)) * 4 + k];
                    var want = (At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1) + 2) / 4;
                    Assert.Equal(want, target[(y * nw + x) * 4 + k]);
                }
    }

    [Fact]
    public void AFineCheckerFadesToItsMeanColourInsteadOfOneOfItsColours()
    {
        // A one-pixel checker of white and black (premultiplied, opaque): from afar it must read grey, which a
        // sparse sample of the full-size picture never does.
        var source = Picture(8, 8, (x, y, k) => k == 3 ? (byte)255 : (x + y) % 2 == 0 ? (byte)255 : (byte)0);
        var target = new byte[4 * 4 * 4];
        GpuCache.Halve(source, 8, 8, target);
        for (var i = 0; i < target.Length; i += 4)
        {
            Assert.Equal(128, target[i]);
            Assert.Equal(255, target[i + 3]);
        }
    }
}
