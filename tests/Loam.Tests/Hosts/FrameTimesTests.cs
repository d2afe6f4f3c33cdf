/*
 * Checks frame time statistics: percentiles read from a histogram of 0.05 ms steps, along with the
 * mean, the longest and last frame, and the count.
 */
using Loam.Hosting;

namespace Loam.Tests.Hosts;

public class FrameTimesTests
{
    /// <summary>Frames (ms), the percent asked, the answer: the upper edge of the 0.05 ms step, never past the longest frame.</summary>
    [Theory]
    [InlineData(new double[] { 16.6 }, 50, 16.6)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 40 }, 50, 10.05)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 40 }, 90, 10.05)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 40 }, 95, 40)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 40 }, 100, 40)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0, 1.05)]
    [InlineData(new double[] { 900, 5 }, 99, 900)]
    [InlineData(new double[] { -3, double.NaN }, 50, 0)]
    public void PercentilesComeFromTheHistogram(double[] frames, double percent, double expected)
    {
        var times = new FrameTimes();
        foreach (var f in frames) times.Add(f);
        // Of ten frames, nine at 10 ms already cover 90 percent, so the answer is the upper edge
        // of their step, 10.05. Asking for 95 needs the tenth frame, and the cap at the longest
        // frame makes that exactly 40.
        Assert.Equal(expected, times.Percentile(percent), 6);
        // Negative and NaN times still count as frames, though they read as 0.
        Assert.Equal(frames.Length, times.Count);
    }

    [Fact]
    public void MeanMaxAndClear()
    {
        var times = new FrameTimes();
        // With no frames yet the answer is 0, not an error.
        Assert.Equal(0, times.Percentile(95));
        times.Add(10);
        times.Add(30);
        Assert.Equal(20, times.MeanMilliseconds, 6);
        Assert.Equal(30, times.MaxMilliseconds);
        Assert.Equal(30, times.LastMilliseconds);
        // The rate comes from the mean: 1000 / 20 = 50.
        Assert.Contains("50.0 fps", times.Summary());
        times.Clear();
        Assert.Equal(0, times.Count);
        Assert.Equal(0, times.Percentile(50));
        Assert.Equal(0, times.MaxMilliseconds);
    }
}
