using System.Globalization;
using Graft.Launch;
using Loam.Hosting;

namespace Graft.App;

/// <summary>
/// The --stats file: frame-time percentiles and draw calls of the run, one "name: value" line each, written when
/// the run ends. Its folder is checked when the run starts, so a wrong path fails before anything is played.
/// </summary>
internal sealed class RunStats
{
    private readonly string _path;

    private RunStats(string path) => _path = path;

    /// <summary>The stats file at <paramref name="path"/>, or null when none was asked for.</summary>
    public static RunStats? Open(string? path)
    {
        if (path is null) return null;
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new LaunchException($"--stats {path}: is a folder, not a file", LaunchException.BadFile);
        var folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder)) throw new LaunchException($"--stats {path}: the folder {folder} does not exist", LaunchException.BadFile);
        return new RunStats(full);
    }

    /// <summary>Writes the figures; draw calls are left out for a run that drew nothing.</summary>
    public void Write(FrameTimes times, double? meanDrawCalls, long? maxDrawCalls)
    {
        var text = new System.Text.StringBuilder();
        void Line(string name, double value, string format) =>
            text.Append(name).Append(": ").Append(value.ToString(format, CultureInfo.InvariantCulture)).Append('\n');
        Line("frames", times.Count, "F0");
        Line("fps", times.MeanMilliseconds > 0 ? 1000.0 / times.MeanMilliseconds : 0, "F1");
        Line("frame_ms_mean", times.MeanMilliseconds, "F3");
        Line("frame_ms_p50", times.Percentile(50), "F3");
        Line("frame_ms_p95", times.Percentile(95), "F3");
        Line("frame_ms_p99", times.Percentile(99), "F3");
        Line("frame_ms_max", times.MaxMilliseconds, "F3");
        if (meanDrawCalls is { } mean) Line("draw_calls_mean", mean, "F1");
        if (maxDrawCalls is { } max) Line("draw_calls_max", max, "F0");
        try
        {
            File.WriteAllText(_path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"--stats {_path}: cannot be written ({e.Message})", LaunchException.BadFile);
        }
    }
}
