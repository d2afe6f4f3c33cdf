using Loam.Rendering;
using StbImageSharp;
using Xunit.Abstractions;

namespace Loam.MonoGame.Tests;

/// <summary>Opens the real window under a virtual display, draws the driver's scene and checks the screenshot's pixels.</summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Window_draws_the_scene_in_the_left_handed_frame_and_writes_a_screenshot()
    {
        var png = Path.Combine(Path.GetTempPath(), $"loam-window-{Guid.NewGuid():N}.png");
        try
        {
            var (code, log) = VirtualDisplay.RunDotnet(typeof(WindowDriver).Assembly.Location, ["--window-driver", png], TimeSpan.FromSeconds(90));
            output.WriteLine(log);
            Assert.True(code == 0, $"the window driver failed ({code}):\n{log}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((WindowDriver.Width, WindowDriver.Height), (image.Width, image.Height));

            Color At(float fx, float fy)
            {
                // fx, fy from the top left, as fractions of the picture.
                var x = (int)(fx * (image.Width - 1));
                var y = (int)(fy * (image.Height - 1));
                var i = (y * image.Width + x) * 4;
                return new Color(image.Data[i] / 255f, image.Data[i + 1] / 255f, image.Data[i + 2] / 255f);
            }

            AssertNear(WindowDriver.SkyTop, At(0.5f, 0f), "sky at the top");
            AssertNear(WindowDriver.SkyHorizon, At(0.5f, 1f), "horizon at the bottom");
            AssertNear(Color.Red, At(0.5f, 0.5f), "red cube in the centre");
            // A cube at +x appears right of the centre; the growing one at −x on the left (re-uploaded mesh).
            var xRight = 0.5f + 1.1f / 5f / (MathF.Tan(30f * MathF.PI / 180f) * WindowDriver.Width / WindowDriver.Height) * 0.5f;
            AssertNear(Color.Green, At(xRight, 0.5f), "green cube right of centre");
            AssertNear(new Color(1, 0, 1), At(1f - xRight, 0.5f), "grown magenta cube left of centre");
            // The picture quad: its texture's top row is blue and shows at the top.
            var quadCentreY = 0.5f + 1.6f / 5f / MathF.Tan(30f * MathF.PI / 180f) * 0.5f;
            AssertNear(Color.Blue, At(0.5f, quadCentreY - 0.05f), "top half of the picture");
            AssertNear(Color.Yellow, At(0.5f, quadCentreY + 0.05f), "bottom half of the picture");

            // The three still meshes go up once; the growing one again before every frame, as it changes every frame.
            var stats = System.Text.RegularExpressions.Regex.Match(log, @"frames=(\d+) draws=\d+ uploads=(\d+)");
            Assert.True(stats.Success, log);
            Assert.Equal(3 + int.Parse(stats.Groups[1].Value), int.Parse(stats.Groups[2].Value));
        }
        finally
        {
            if (File.Exists(png) && Environment.GetEnvironmentVariable("LOAM_KEEP_SCREENSHOT") is null) File.Delete(png);
        }
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        var d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.12f, $"{what}: expected {expected.ToHex()}, got {actual.ToHex()}");
    }
}
