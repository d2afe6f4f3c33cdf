using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Loam.MonoGame.Tests;

/// <summary>
/// Draws the merge driver's scene with still meshes merged and moving ones batched, and again with every renderer
/// on its own: the pictures match, bouncing parts are never merged, changed parts leave their merges and come back
/// once still, far merges are culled, and the merged frame takes far fewer draws.
/// </summary>
public sealed class MergeWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void MergedAndBatchedMeshesDrawTheSamePictureWithFewerDraws()
    {
        var on = Draw(true, out var merged);
        var off = Draw(false, out var alone);
        try
        {
            // Colours baked into vertices round to 1/255 once more; an edge pixel may fall the other way.
            var (pixels, worst, differing) = PictureDifference.Of(on, off, tolerance: 3);
            output.WriteLine($"worst difference {worst}/255, {differing} pixels over 3/255");
            Assert.True(differing <= pixels / 1000, $"{differing} pixels differ by more than 3/255 (worst {worst})");

            Assert.Equal(MergeWindowDriver.MergedAtShot, Figure(merged, "merged"));
            Assert.Equal(0, Figure(merged, "bouncingMerged"));
            Assert.True(Figure(merged, "moving") >= 6, merged);
            Assert.Equal(0, Figure(merged, "changedMerged"));
            // Moved and recoloured come back once still; the faded one, transparent now, stays out.
            Assert.Equal(2, Figure(merged, "later changedMerged"));
            Assert.InRange(Figure(merged, "drawn"), 1, Figure(merged, "merges") - 1);
            Assert.True(Figure(merged, "draws") * 2 < Figure(alone, "draws"), $"merged: {merged}\nalone: {alone}");
            Assert.Equal(0, Figure(alone, "merged"));
        }
        finally
        {
            foreach (var f in new[] { on, off })
                if (File.Exists(f) && Environment.GetEnvironmentVariable("LOAM_KEEP_SCREENSHOT") is null) File.Delete(f);
        }
    }

    private string Draw(bool batch, out string figures)
    {
        var png = Path.Combine(Path.GetTempPath(), $"loam-merge-{(batch ? "on" : "off")}-{Guid.NewGuid():N}.png");
        var (code, log) = VirtualDisplay.RunDotnet(typeof(WindowDriver).Assembly.Location, ["--merge-driver", batch ? "on" : "off", png], TimeSpan.FromSeconds(90));
        output.WriteLine(log);
        Assert.True(code == 0, $"the merge driver failed ({code}):\n{log}");
        figures = log;
        return png;
    }

    private static int Figure(string log, string name)
    {
        // "changedMerged" of the shot, not the later line's.
        var m = Regex.Match(log, $@"(?<!\w)(?<!later ){Regex.Escape(name)}=(\d+)");
        Assert.True(m.Success, $"no {name} in:\n{log}");
        return int.Parse(m.Groups[1].Value);
    }
}
