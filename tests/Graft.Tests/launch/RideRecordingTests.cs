/*
 * Checks the text format of recorded rides in both directions. One test writes random frames and
 * reads them back, then does the same with a fixed sample in the opposite order; the other damages
 * one line of that sample and expects an error that names the file and line.
 */
using System.Numerics;
using Graft.Launch;
using Loam.Input;

namespace Graft.Tests.launch;

public sealed class RideRecordingTests
{
    /// <summary>
    /// Six header lines, then frame lines of repeat count, x, y and flags. The repeat counts 2 + 1
    /// + 1 + 1 add up to the five frames announced.
    /// </summary>
    private const string Good = "graft-ride 1\nlevel 7\nseed -12\nspeed 1.25\nstep 0.016666668\nframes 5\n2 0.5 0.5 0\n1 0.5 0.5 3\n1 0.62 0.5 1\n1 0.62 0.5 4\n";

    [Fact]
    public void ARecordingReadsBackAsItWasWritten()
    {
        var frames = new List<PointerSample>();
        // The fixed seed gives the same frames on each run, so a failure can be repeated.
        var random = new Random(4);
        for (var i = 0; i < 500; i++)
        {
            // Runs of equal readings, as a held finger gives, between moves.
            var s = new PointerSample(new Vector2(MathF.Round(random.NextSingle(), 6), MathF.Round(random.NextSingle(), 6)), random.Next(2) == 0, random.Next(5) == 0, random.Next(7) == 0);
            // The upper bound of Next is exclusive, so a reading is added one to three times.
            for (var k = random.Next(1, 4); k > 0; k--) frames.Add(s);
        }
        var written = new RideRecording(12, int.MinValue, 0.7f, 1f / 60f, frames);
        var read = RideRecording.Parse(written.Write(), "ride.txt");
        Assert.Equal((12, int.MinValue, 0.7f, 1f / 60f), (read.Level, read.Seed, read.Speed, read.Step));
        Assert.Equal(frames, read.Frames);
        Assert.True(written.Write().Split('\n').Length < frames.Count, "repeated readings are written once");

        var good = RideRecording.Parse(Good, "ride.txt");
        Assert.Equal(5, good.Frames.Count);
        // The first frame line stands for two frames, so index 2 comes from the second, whose
        // flags value 3 sets the first two booleans.
        Assert.Equal(new PointerSample(new Vector2(0.5f, 0.5f), true, true), good.Frames[2]);
        Assert.Equal(Good, good.Write());
    }

    [Theory]
    [InlineData("graft-ride 1", "graft-ride 2", 1, "format 2")]
    [InlineData("graft-ride 1", "a recording", 1, "graft-ride")]
    [InlineData("level 7", "level 0", 2, "the level")]
    [InlineData("level 7", "level", 2, "'level'")]
    [InlineData("seed -12", "seed twelve", 3, "the seed")]
    [InlineData("speed 1.25", "speed 9", 4, "speed factor")]
    [InlineData("speed 1.25", "speed NaN", 4, "speed factor")]
    [InlineData("step 0.016666668", "step 0", 5, "frame step")]
    [InlineData("frames 5", "frames -1", 6, "frame count")]
    [InlineData("frames 5", "frames 6", 11, "expected 4 values")] // the file ends a frame early
    [InlineData("frames 5", "frames 4", 10, "more lines")]
    [InlineData("frames 5", "frames 3", 9, "more lines")]
    [InlineData("2 0.5 0.5 0", "9 0.5 0.5 0", 7, "more frames")]
    [InlineData("2 0.5 0.5 0", "0 0.5 0.5 0", 7, "repeat count")]
    [InlineData("2 0.5 0.5 0", "2 0.5 0.5", 7, "expected 4 values")]
    [InlineData("2 0.5 0.5 0", "2 0.5 Infinity 0", 7, "pointer y")]
    [InlineData("1 0.5 0.5 3", "1 0.5 0.5 8", 8, "flags")]
    public void ABrokenRecordingIsRefusedNamingItsLine(string line, string broken, int at, string says)
    {
        // The line break is part of the search text, so the match has to run to the end of a line.
        var text = Good.Replace(line + "\n", broken + "\n");
        var e = Assert.Throws<LaunchException>(() => RideRecording.Parse(text, "ride.txt"));
        Assert.StartsWith($"ride.txt:{at}: ", e.Message);
        Assert.Contains(says, e.Message);
        Assert.Equal(1, e.ExitCode);
    }
}
