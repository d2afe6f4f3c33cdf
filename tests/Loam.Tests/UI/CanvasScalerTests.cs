using System.Numerics;
using Loam.Rendering;
using Loam.UI;

namespace Loam.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1280, 1024, 0f, 1280f / 1080f)]
    [InlineData(1280, 1024, 1f, 1024f / 1920f)]
    [InlineData(2160, 960, 0.5f, 1f)] // twice as wide, half as high: the log blend cancels out
    [InlineData(1280, 1024, 0.5f, 0.7950464f)] // the geometric mean of the two ratios
    public void ScaleFactorBlendsWidthAndHeightMatching(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas(match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / expected, canvas.Size);
        Assert.Equal(new Vector2(10, 20), canvas.PixelToCanvas(new Vector2(10, 20) * expected));
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]     // the reference's own shape
    [InlineData(540, 1260, 0.5f)]    // taller: the width still decides, the canvas gains height
    [InlineData(1280, 720, 0.375f)]  // landscape: the height decides, the canvas gains width
    [InlineData(2520, 1080, 0.5625f)] // 21:9
    public void ExpandFitsTheWholeReferenceOnTheScreen(int w, int h, float expected)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Size.X >= 1080f - 0.01f && canvas.Size.Y >= 1920f - 0.01f, $"the reference fits in {canvas.Size}");
    }

    [Fact]
    public void ConstantPixelSizeAndTextureTargetsAndNestedCanvases()
    {
        var ui = new UiFixture(720, 1280);
        var constant = ui.Canvas("constant");
        constant.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        constant.ConstantScaleFactor = 2f;
        Assert.Equal(new Vector2(360, 640), constant.Size);

        // A canvas drawn into a texture measures the texture, not the screen.
        var grid = ui.Canvas("grid");
        grid.TargetTexture = new RenderTexture(256, 256);
        grid.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Assert.Equal(new Vector2(256, 256), grid.Size);
        var cell = UiFixture.Element(grid, "cell", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cell.AnchorMax = new Vector2(1f / 3, 1f / 3);
        Assert.Equal(256f / 3, cell.CanvasRect.Width, 3);

        // A canvas inside another belongs to it and shares its scale.
        var inner = ui.Scene.CreateObject("inner", constant.Transform).AddComponent<Canvas>();
        Assert.False(inner.IsRoot);
        Assert.Equal(2f, inner.ScaleFactor);
        Assert.Same(constant, inner.RootCanvas);
    }
}
