using System.Buffers;
using System.Text.Json;

namespace Loam.Devices;

/// <summary>
/// The analytics service as the game sees it: the game-started and game-finished reports, each appended as one
/// JSON line to <see cref="FileName"/> in the persistent-data folder. Reports are fire-and-forget: a file that
/// cannot be written loses the report with a warning in the log, never the game.
/// </summary>
public sealed class AnalyticsSink
{
    /// <summary>The file the reports go to, inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The event name of the game-started report.</summary>
    public const string GameStartedEvent = "game_started";

    /// <summary>The event name of the game-finished report.</summary>
    public const string GameFinishedEvent = "game_finished";

    private readonly LineWriter _writer = new();

    /// <summary>Makes a sink that writes into <paramref name="dataFolder"/>.</summary>
    public AnalyticsSink(string dataFolder) => FilePath = Path.Combine(dataFolder, FileName);

    /// <summary>The full path of the report file.</summary>
    public string FilePath { get; }

    /// <summary>Reports that a level started; <paramref name="level"/> is the level number as text.</summary>
    public void GameStarted(string level) => Append(GameStartedEvent, level, null, null);

    /// <summary>Reports that a level ended, completed or not, with a score.</summary>
    public void GameFinished(bool completed, int score, string level) => Append(GameFinishedEvent, level, completed, score);

    /// <summary>Every report in the sink's file, oldest first (empty when there is none).</summary>
    public IReadOnlyList<AnalyticsReport> ReadAll() => Read(FilePath);

    /// <summary>Every report in <paramref name="filePath"/>, oldest first; lines that are not reports are skipped.</summary>
    public static IReadOnlyList<AnalyticsReport> Read(string filePath)
    {
        var list = new List<AnalyticsReport>();
        if (!File.Exists(filePath)) return list;
        foreach (var line in File.ReadLines(filePath))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (!root.TryGetProperty("event", out var ev) || ev.ValueKind != JsonValueKind.String) continue;
                if (!root.TryGetProperty("level", out var level) || level.ValueKind != JsonValueKind.String) continue;
                bool? completed = root.TryGetProperty("completed", out var c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False ? c.GetBoolean() : null;
                int? score = root.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : null;
                list.Add(new AnalyticsReport(ev.GetString()!, level.GetString()!, completed, score));
            }
            catch (JsonException)
            {
                // A torn last line (the process died mid-write) is not a report.
            }
        }
        return list;
    }

    private void Append(string ev, string level, bool? completed, int? score)
    {
        var line = _writer.Line(ev, level, completed, score);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics report '{ev}' was not written to '{FilePath}': {e.Message}");
        }
    }

    /// <summary>Builds one report line; the writer is kept so that reporting does not rebuild it each time.</summary>
    private sealed class LineWriter
    {
        private readonly ArrayBufferWriter<byte> _bytes = new(256);
        private readonly Utf8JsonWriter _json;

        public LineWriter() => _json = new Utf8JsonWriter(_bytes);

        public ReadOnlySpan<byte> Line(string ev, string level, bool? completed, int? score)
        {
            _bytes.ResetWrittenCount();
            _json.Reset(_bytes);
            _json.WriteStartObject();
            _json.WriteString("event", ev);
            _json.WriteString("level", level);
            if (completed is { } done) _json.WriteBoolean("completed", done);
            if (score is { } value) _json.WriteNumber("score", value);
            _json.WriteEndObject();
            _json.Flush();
            _bytes.Write("\n"u8);
            return _bytes.WrittenSpan;
        }
    }
}
