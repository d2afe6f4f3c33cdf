using System.Globalization;

namespace Loam.Hosting;

/// <summary>
/// Frame times of a run in a fixed histogram (0.05 ms steps up to 250 ms, longer frames in the last step), so a run
/// of any length keeps its percentiles without keeping every frame and adding a frame allocates nothing. The
/// longest frame and the sum are kept exactly.
/// </summary>
public sealed class FrameTimes
{
    private const double Step = 0.05;
    private readonly int[] _counts = new int[5000];

    /// <summary>Frames added.</summary>
    public long Count { get; private set; }

    /// <summary>The longest frame, in milliseconds.</summary>
    public double MaxMilliseconds { get; private set; }

    /// <summary>The last frame added, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>The mean frame, in milliseconds (0 before the first).</summary>
    public double MeanMilliseconds => Count == 0 ? 0 : _sum / Count;

    private double _sum;

    /// <summary>Adds one frame of <paramref name="milliseconds"/>.</summary>
    public void Add(double milliseconds)
    {
        if (!(milliseconds >= 0)) milliseconds = 0;
        var bin = (int)(milliseconds / Step);
        _counts[Math.Min(bin, _counts.Length - 1)]++;
        Count++;
        _sum += milliseconds;
        LastMilliseconds = milliseconds;
        if (milliseconds > MaxMilliseconds) MaxMilliseconds = milliseconds;
    }

    /// <summary>Forgets every frame (a warm-up, say).</summary>
    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        _sum = 0;
        MaxMilliseconds = LastMilliseconds = 0;
    }

    /// <summary>
    /// The frame time that <paramref name="percent"/> percent of the frames do not exceed, in milliseconds (the
    /// upper edge of its 0.05 ms step, never above the longest frame); 0 before the first frame.
    /// </summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        var rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * Count));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            // The last step gathers every longer frame, so the longest frame stands for it.
            if (seen >= rank) return i == _counts.Length - 1 ? MaxMilliseconds : Math.Min((i + 1) * Step, MaxMilliseconds);
        }
        return MaxMilliseconds;
    }

    /// <summary>One line: frames, fps from the mean, p50/p95/p99/max in milliseconds.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{Count} frames, {(MeanMilliseconds > 0 ? 1000.0 / MeanMilliseconds : 0):F1} fps, frame time p50 {Percentile(50):F2} ms, p95 {Percentile(95):F2} ms, p99 {Percentile(99):F2} ms, max {MaxMilliseconds:F2} ms");
}
