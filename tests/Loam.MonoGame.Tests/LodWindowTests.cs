using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Loam.MonoGame.Tests;

/// <summary>
/// Draws the stand-in driver's rows of balls with stand-ins that look nothing like the ball, and again with each row
/// given outright the mesh its size on screen calls for, set up whole before the driver gets any of it: the pictures
/// are the same, so each renderer showed the stand-in its size chose, bouncing (batched) and still alike, and neither
/// that nor handing half the frame over early changed anything else in how it was drawn.
/// </summary>
public sealed class LodWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void EachBallShowsTheStandInItsSizeOnScreenCallsForDrawnAsThatMeshWouldBe()
    {
        var lod = Draw("lod", out var lodFigures);
        var expected = Draw("expected", out var expectedFigures);
        try
        {
            var (_, worst, differing) = PictureDifference.Of(lod, expected, tolerance: 1);
            output.WriteLine($"worst difference {worst}/255, {differing} pixels over 1/255");
            Assert.Equal(0, differing);

            // The middle and far rows drew stand-ins; the near one its own mesh. Nothing with stand-ins was merged.
            Assert.Equal(LodWindowDriver.Rows[1].Count + LodWindowDriver.Rows[2].Count, Figure(lodFigures, "lod"));
            Assert.Equal(0, Figure(lodFigures, "merged"));
            Assert.True(Figure(lodFigures, "moving") >= 6, lodFigures);
            Assert.Equal(0, Figure(expectedFigures, "lod"));
            Assert.Equal(1, Figure(lodFigures, "flushes"));
            Assert.Equal(0, Figure(expectedFigures, "flushes"));
        }
        finally
        {
            foreach (var f in new[] { lod, expected })
                if (File.Exists(f) && Environment.GetEnvironmentVariable("LOAM_KEEP_SCREENSHOT") is null) File.Delete(f);
        }
    }

    private string Draw(string mode, out string figures)
    {
        var png = Path.Combine(Path.GetTempPath(), $"loam-lod-{mode}-{Guid.NewGuid():N}.png");
        var (code, log) = VirtualDisplay.RunDotnet(typeof(WindowDriver).Assembly.Location, ["--lod-driver", mode, png], TimeSpan.FromSeconds(90));
        output.WriteLine(log);
        Assert.True(code == 0, $"the stand-in driver failed ({code}):\n{log}");
        figures = log;
        return png;
    }

    private static int Figure(string log, string name)
    {
        var m = Regex.Match(log, $@"(?<!\w){Regex.Escape(name)}=(\d+)");
        Assert.True(m.Success, $"no {name} in:\n{log}");
        return int.Parse(m.Groups[1].Value);
    }
}
