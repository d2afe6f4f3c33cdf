/*
 * Checks that game reports are appended to a file in the data folder, one JSON object per line,
 * and read back in order. Damage to the file or a failed write may cost a report but must not
 * throw. Each test works in a temporary folder of its own, which Dispose removes.
 */
using Loam.Devices;
using Loam.Hosting;

namespace Loam.Tests.Devices;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loam-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ReportsAreAppendedAsJsonLinesAndReadBackInOrder()
    {
        var host = new HeadlessHost();
        host.Engine.PersistentDataPath = _dir;
        var sink = host.Engine.Analytics;
        sink.GameStarted("7");
        sink.GameFinished(false, 10, "7");
        new AnalyticsSink(_dir).GameFinished(true, 10, "7"); // a later run appends to the same file

        Assert.Equal(Path.Combine(_dir, AnalyticsSink.FileName), sink.FilePath);
        Assert.Equal(
            [new AnalyticsReport("game_started", "7"), new AnalyticsReport("game_finished", "7", false, 10), new AnalyticsReport("game_finished", "7", true, 10)],
            sink.ReadAll());
        // A start report has no result or count, and those fields are left out of the line rather
        // than written as null.
        Assert.Equal("""{"event":"game_started","level":"7"}""", File.ReadLines(sink.FilePath).First());
    }

    [Fact]
    public void ATornLineIsSkippedAndAnUnwritableFileCostsOnlyTheReport()
    {
        var sink = new AnalyticsSink(_dir);
        sink.GameStarted("1");
        // A record cut off in the middle of a word; ReadAll has to drop it and still return the
        // whole one before it.
        File.AppendAllText(sink.FilePath, "{\"event\":\"game_fin");
        Assert.Equal([new AnalyticsReport("game_started", "1")], sink.ReadAll());

        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, AnalyticsSink.FileName)); // a folder where the file should be
        var warnings = new List<string>();
        // Warnings are collected for the length of this statement. An exception from the failed
        // write would end the test here, so the loss has to show up as a logged warning naming the
        // event.
        using (Log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); }))
            new AnalyticsSink(blocked).GameFinished(true, 10, "1");
        Assert.Contains(warnings, w => w.Contains("game_finished"));
    }

    [Fact]
    public void ChangingTheDataFolderMovesTheReports()
    {
        var host = new HeadlessHost();
        host.Engine.PersistentDataPath = _dir;
        // Kept for comparison: once the path changes, the engine hands out a different sink, so a
        // reference held across the change is no longer the engine's current one.
        var first = host.Engine.Analytics;
        host.Engine.PersistentDataPath = Path.Combine(_dir, "other");
        Assert.NotSame(first, host.Engine.Analytics);
        Assert.StartsWith(Path.Combine(_dir, "other"), host.Engine.Analytics.FilePath);
    }
}
