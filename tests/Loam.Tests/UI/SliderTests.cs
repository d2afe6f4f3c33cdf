/*
 * Checks that a slider keeps its value in range, turns it into the fill element's anchors and
 * notifies listeners. The fill is a child of the bar with no offset or size of its own, so its
 * anchors alone decide its rectangle. Assertions read the result right after each assignment,
 * without stepping the host, so the slider has to update the fill at once.
 */
using System.Numerics;
using Loam.UI;

namespace Loam.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0, 0, 0.25f, 1)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 0.75f, 0, 1, 1)]
    [InlineData(SliderDirection.BottomToTop, 0.6f, 0, 0, 1, 0.6f)]
    [InlineData(SliderDirection.TopToBottom, 0.6f, 0, 0.4f, 1, 1)]
    public void FillAnchorsFollowTheNormalisedValue(SliderDirection dir, float n, float minX, float minY, float maxX, float maxY)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var bar = UiFixture.Element(canvas, "bar", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 60));
        var fill = UiFixture.Element(bar, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.Direction = dir;
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        // The range has to be set before the value, as the default one ends at 1 and would clamp
        // it. With n = 0.25 the value is 12.5, which normalises back to 0.25; from right to left
        // the fill then spans 0.75 to 1.
        slider.Value = 10 + 10 * n;
        Assert.Equal(n, slider.NormalizedValue, 5);
        Assert.Equal(minX, fill.AnchorMin.X, 5);
        Assert.Equal(minY, fill.AnchorMin.Y, 5);
        Assert.Equal(maxX, fill.AnchorMax.X, 5);
        Assert.Equal(maxY, fill.AnchorMax.Y, 5);
    }

    [Fact]
    public void ValueIsClampedAndFillWidthTracksItWithListenersOnChangeOnly()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var bar = UiFixture.Element(canvas, "bar", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 60));
        var fill = UiFixture.Element(bar, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.55f;
        // The bar is 800 wide and centred at 540, so its left edge is at 140 and 0.55 of it is 440
        // wide.
        Assert.Equal(440f, fill.CanvasRect.Width, 3);
        Assert.Equal(140f, fill.CanvasRect.X, 3);
        slider.Value = 0.55f;
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(800f, fill.CanvasRect.Width, 3);
        slider.Value = -1f;
        Assert.Equal(0f, fill.CanvasRect.Width, 3);
        slider.SetValueWithoutNotify(0.5f);
        // The repeated 0.55 adds nothing, 7 and -1 arrive as their clamped values 1 and 0, and the
        // last assignment is silent.
        Assert.Equal([0.55f, 1f, 0f], seen);
    }
}
