using System.Text.Json;
using System.Text.Json.Serialization;

namespace Graft.Launch;

/// <summary>
/// The result line of a ride: what a headless autoplay or replay prints as one line of JSON, and one row of the
/// balance report. Numbers are rounded so that the same level, seed and input print the same line on any machine.
/// </summary>
public sealed record RideResult
{
    public required int Level { get; init; }
    public required string Scene { get; init; }
    public required int Seed { get; init; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Autoplay { get; init; }
    public required float Score { get; init; }
    public required int Percentage { get; init; }

    /// <summary>"win", "lost", or "unfinished" when the run stopped before the verdict.</summary>
    public required string Verdict { get; init; }

    public required TakenOf Drops { get; init; }
    public required GoodBad Halves { get; init; }
    public required RightWrong Cells { get; init; }
    public required RightWrong Balls { get; init; }
    public required RightWrong Toppers { get; init; }
    public required int Toxic { get; init; }

    /// <summary>The score's factor that cost most points ("drops", "shape", ...), or null when none did.</summary>
    public string? Costliest { get; init; }

    /// <summary>Seconds from the first touch to the verdict (or to the end of the run).</summary>
    public required double RideSeconds { get; init; }

    /// <summary>Drops taken of the level's count.</summary>
    public readonly record struct TakenOf(int Taken, int Of);

    /// <summary>Halves grafted on from the good and from the bad tree.</summary>
    public readonly record struct GoodBad(int Good, int Bad);

    /// <summary>Cells, balls or toppers that match the target and that do not.</summary>
    public readonly record struct RightWrong(int Right, int Wrong);

    [JsonIgnore] public bool Won => Verdict == "win";
    [JsonIgnore] public ScoreParts Parts { get; init; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>
    /// The line of a ride that ended as <paramref name="o"/> says, or that had got that far when the run stopped
    /// (then "unfinished", with no score: a tree is only scored at the finish).
    /// </summary>
    public static RideResult From(int level, string scene, int seed, string? autoplay, RideOutcome? o, double seconds)
    {
        var ended = o is { Won: true } or { Lost: true };
        return new()
        {
            Level = level,
            Scene = scene,
            Seed = seed,
            Autoplay = autoplay,
            Score = ended ? MathF.Round(o!.Score, 4) : 0f,
            Percentage = ended ? (int)MathF.Round(o!.Score * 100f) : 0,
            Verdict = !ended ? "unfinished" : o!.Won ? "win" : "lost",
            Drops = new(o?.Drops ?? 0, o?.DropsCounted ?? 0),
            Halves = new(o?.GoodHalves ?? 0, o?.BadHalves ?? 0),
            Cells = new(o?.RightCells ?? 0, o?.WrongCells ?? 0),
            Balls = new((o?.Balls ?? 0) - (o?.WrongBalls ?? 0), o?.WrongBalls ?? 0),
            Toppers = new((o?.Toppers ?? 0) - (o?.WrongToppers ?? 0), o?.WrongToppers ?? 0),
            Toxic = o?.Toxic ?? 0,
            Costliest = ended && o is { Parts.Costliest: >= 0 and var i } ? ScoreParts.Names[i] : null,
            RideSeconds = Math.Round(seconds, 2),
            Parts = ended ? o!.Parts : default,
        };
    }

    /// <summary>The one line of JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
