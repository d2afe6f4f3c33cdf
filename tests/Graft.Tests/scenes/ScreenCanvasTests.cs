using Loam.UI;

namespace Graft.Tests.scenes;

/// <summary>
/// Every screen the player sees is laid out for the portrait reference and fitted into the window whatever its
/// shape: a screen canvas that scaled to the width alone would grow past its neighbours in a landscape window (the
/// pause button once covered the target panel at 1280x720).
/// </summary>
public sealed class ScreenCanvasTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    public void EveryScreenCanvasFitsTheLayoutIntoTheWindow(int level)
    {
        using var g = new ShippedGame(level: level);
        Assert.True(g.RunUntilLevelShows(), $"level {level} opened");
        var canvases = g.Level.FindAll<Canvas>(includeInactive: true).Concat(g.Engine.ProjectScene.FindAll<Canvas>(includeInactive: true))
            .Where(c => c.IsRootScreenCanvas && c.TargetTexture is null).ToList(); // not the tree's own picture
        Assert.NotEmpty(canvases);
        Assert.All(canvases, c => Assert.True(c.ScaleMode == CanvasScaleMode.Expand, $"{c.SceneObject.Path} scales by {c.ScaleMode}"));
    }
}
