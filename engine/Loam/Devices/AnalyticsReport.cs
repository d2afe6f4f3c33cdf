namespace Loam.Devices;

/// <summary>
/// One report read back from an analytics file. <see cref="Completed"/> and <see cref="Score"/> are set only for
/// the game-finished report.
/// </summary>
/// <param name="Event">The report's kind: <see cref="AnalyticsSink.GameStartedEvent"/> or <see cref="AnalyticsSink.GameFinishedEvent"/>.</param>
/// <param name="Level">The level as the game wrote it (decimal text).</param>
/// <param name="Completed">Whether the level was completed (game-finished only).</param>
/// <param name="Score">The score sent with the report (game-finished only).</param>
public sealed record AnalyticsReport(string Event, string Level, bool? Completed = null, int? Score = null);
