/*
 * Runs the UI driver in a child process, which lays out one case per patch of the screen and saves
 * a PNG, then reads that picture back and samples single points. The points are in the driver's
 * canvas units, so they must change together with the layout in UiWindowDriver.Build. At turns a
 * point into a pixel's colour and AssertNear compares it; text is judged by its share of bright
 * samples instead.
 */
using Loam.Rendering;
using StbImageSharp;
using Xunit.Abstractions;

namespace Loam.MonoGame.Tests;

/// <summary>Draws the UI driver's canvases in a real window and checks what landed on which pixels.</summary>
public sealed class UiWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Canvases_draw_images_fills_groups_texture_canvases_and_text()
    {
        var png = Path.Combine(Path.GetTempPath(), $"loam-ui-{Guid.NewGuid():N}.png");
        try
        {
            var (code, log) = VirtualDisplay.RunDotnet(typeof(WindowDriver).Assembly.Location, ["--ui-driver", png], TimeSpan.FromSeconds(90));
            output.WriteLine(log);
            // A timeout gives -1 and a run without a screenshot gives 1, so both stop here with
            // the log, before the file is read.
            Assert.True(code == 0, $"the UI driver failed ({code}):\n{log}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

            // Canvas units of the 1080 x 1920 reference, y up, to the screenshot's pixels.
            Color At(float x, float y)
            {
                var px = (int)(x / 1080f * image.Width);
                // In the 360 x 640 window (540, 1740) becomes pixel (180, 60). y must stay above
                // 0: y = 0 gives the row just past the last.
                var py = (int)((1920f - y) / 1920f * image.Height);
                var i = (py * image.Width + px) * 4;
                return new Color(image.Data[i] / 255f, image.Data[i + 1] / 255f, image.Data[i + 2] / 255f);
            }

            var bg = UiWindowDriver.Background;
            AssertNear(Color.Red, At(180, 1740), "plain image");
            AssertNear(Color.Yellow, At(540, 1740), "the higher canvas on top");
            // x = 430 is inside the green square (390 to 690) but left of the yellow one (465 to
            // 615).
            AssertNear(Color.Green, At(430, 1740), "the lower canvas around it");
            AssertNear(bg, At(900, 1740), "a group with alpha 0 hides its image");

            AssertNear(Color.Blue, At(180 - 75, 1380 - 75), "radial quarter: bottom left");
            AssertNear(bg, At(180 + 75, 1380 + 75), "radial quarter: top right empty");
            AssertNear(bg, At(180 - 75, 1380 + 75), "radial quarter: top left empty");
            AssertNear(Color.Green, At(720 - 200, 1380), "horizontal fill: left half");
            AssertNear(bg, At(720 + 200, 1380), "horizontal fill: right half empty");

            AssertNear(Color.White, At(270, 1000), "rounded panel middle");
            AssertNear(Color.White, At(270 - 235, 1000), "rounded panel edge keeps its width");
            // Two units in from the panel's corner at (30, 1150), which the radius of 40 cuts
            // away.
            AssertNear(bg, At(270 - 238, 1000 + 148), "rounded panel corner is cut");

            AssertNear(Color.Yellow, At(810 - 75, 1000 + 75), "texture canvas: top left");
            AssertNear(Color.Red, At(810 + 75, 1000 + 75), "texture canvas: top right");
            AssertNear(Color.Blue, At(810 - 75, 1000 - 75), "texture canvas: bottom left");
            AssertNear(Color.Green, At(810 + 75, 1000 - 75), "texture canvas: bottom right");

            // Text: a good share of the text box is ink, and nothing is drawn well outside it.
            var ink = 0;
            var samples = 0;
            for (var y = 420f; y <= 580f; y += 6)
            for (var x = 240f; x <= 840f; x += 6)
            {
                samples++;
                var c = At(x, y);
                if (c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) ink++;
            }
            // 27 rows of 101 make 2727 samples, so 272 to 2045 must be bright: missing text falls
            // below, a solid box above.
            Assert.InRange(ink, samples / 10, samples * 3 / 4);
            AssertNear(bg, At(540, 700), "above the text");
        }
        finally
        {
            if (File.Exists(png) && Environment.GetEnvironmentVariable("LOAM_KEEP_SCREENSHOT") is null) File.Delete(png);
        }
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        // The largest channel difference decides, so one wrong channel is enough to fail.
        var d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.12f, $"{what}: expected {expected.ToHex()}, got {actual.ToHex()}");
    }
}
