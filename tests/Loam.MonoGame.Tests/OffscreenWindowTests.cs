using StbImageSharp;
using Xunit.Abstractions;

namespace Loam.MonoGame.Tests;

/// <summary>
/// A render texture whose canvas would draw the same picture again keeps the one it holds, and is drawn again the
/// frame its picture changes: an image's colour, or the pixels of the sprite it shows.
/// </summary>
public sealed class OffscreenWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void ARenderTextureIsDrawnAgainOnlyWhenItsPictureChanges()
    {
        var png = Path.Combine(Path.GetTempPath(), $"loam-offscreen-{Guid.NewGuid():N}.png");
        var (code, log) = VirtualDisplay.RunDotnet(typeof(WindowDriver).Assembly.Location, ["--offscreen-driver", png], TimeSpan.FromSeconds(90));
        output.WriteLine(log);
        Assert.True(code == 0, $"the render texture driver failed ({code}):\n{log}");
        var shots = new[] { 5, 8, 12 }.Select(n => Path.ChangeExtension(png, null) + $"-{n}.png").ToArray();
        try
        {
            var line = log.Split('\n').Single(l => l.StartsWith("offscreen draws:")).Trim();
            Assert.Equal("offscreen draws: 1 0 0 0 0 1 0 0 0 1 0 0", line);
            // What the cube shows in the middle of the window: red, then cyan, then cyan on yellow.
            Assert.Equal((255, 0, 0), Middle(shots[0]));
            Assert.Equal((0, 255, 255), Middle(shots[1]));
            Assert.Equal((0, 255, 0), Middle(shots[2]));
        }
        finally
        {
            foreach (var f in shots)
                if (File.Exists(f) && Environment.GetEnvironmentVariable("LOAM_KEEP_SCREENSHOT") is null) File.Delete(f);
        }
    }

    private static (int, int, int) Middle(string file)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var i = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
