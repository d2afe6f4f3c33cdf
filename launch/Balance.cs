using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Loam.Hosting;

namespace Graft.Launch;

/// <summary>
/// How hard every level is: each level ridden a number of times by players of each skill, headless, side by side over
/// the cores, each ride on an engine of its own and with a seed of its own, so that a report can be made again to the
/// same figures.
/// </summary>
public static class Balance
{
    /// <summary>The longest a ride is given before it counts as unfinished.</summary>
    public const float MaxRideSeconds = 240f;

    /// <summary>One ride of the report.</summary>
    public sealed record Ride(int Level, float Skill, int Run, RideResult Result);

    /// <summary>The seed of run <paramref name="run"/> of <paramref name="level"/> for the skill at <paramref name="skillIndex"/>: fixed, so that the report repeats.</summary>
    public static int SeedOf(int level, int skillIndex, int run) => unchecked(level * 1_000_003 + skillIndex * 10_007 + run * 101 + 7);

    /// <summary>
    /// Rides every level of <paramref name="levels"/> <paramref name="runs"/> times for every skill, on up to
    /// <paramref name="parallelism"/> threads; <paramref name="progress"/> hears of each ride as it ends (from any thread).
    /// </summary>
    public static IReadOnlyList<Ride> Play(IReadOnlyList<int> levels, IReadOnlyList<float> skills, int runs, int parallelism, Action<Ride>? progress = null)
    {
        var work = new List<(int Level, int Skill, int Run)>();
        // The longer levels first and one ride at a time to each thread, so that no core waits for a long ride
        // handed out last while the others are done.
        foreach (var level in levels.OrderByDescending(l => l))
            for (var s = 0; s < skills.Count; s++)
                for (var r = 0; r < runs; r++)
                    work.Add((level, s, r));
        var rides = new ConcurrentBag<Ride>();
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) }, w =>
        {
            var skill = skills[w.Skill];
            var result = RideOnce(w.Level, Autoplay.Player(skill), SeedOf(w.Level, w.Skill, w.Run));
            var ride = new Ride(w.Level, skill, w.Run, result);
            rides.Add(ride);
            progress?.Invoke(ride);
        });
        return rides.OrderBy(r => r.Level).ThenBy(r => r.Skill).ThenBy(r => r.Run).ToList();
    }

    /// <summary>One headless ride from launch to its verdict, on a scratch save, on the calling thread.</summary>
    public static RideResult RideOnce(int level, Autoplay style, int seed, float? speed = null)
    {
        var host = new HeadlessHost();
        using var run = Launcher.Start(host.Engine, new LaunchSettings { Level = level, Seed = seed, Scratch = true, Speed = speed });
        host.Engine.PointerSource = new SteeringBot(host.Engine, style, seed);
        var frames = (int)(MaxRideSeconds / host.FrameSeconds);
        for (var i = 0; i < frames && run.VerdictAt is null; i++)
        {
            host.Step();
            run.Watch();
        }
        var result = run.Result(style.ToString());
        host.Engine.Shutdown();
        return result;
    }

    /// <summary>What the rides of one level by one skill came to.</summary>
    public sealed record Summary(int Level, string Scene, float Skill, int Runs, int Wins, float MeanScore, float P10Score, float P90Score,
        float MeanDrops, int DropsOf, string? Costliest)
    {
        public float WinRate => Runs == 0 ? 0f : (float)Wins / Runs;
    }

    /// <summary>The rides gathered by level and skill.</summary>
    public static IReadOnlyList<Summary> Summarise(IEnumerable<Ride> rides) =>
        rides.GroupBy(r => (r.Level, r.Skill)).OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Skill).Select(g =>
        {
            var results = g.Select(r => r.Result).ToList();
            var scores = results.Select(r => r.Score).Order().ToArray();
            // The factor with the lowest mean over the rides: where the points went.
            var means = Enumerable.Range(0, ScoreParts.Names.Length).Select(i => results.Average(r => r.Parts[i])).ToArray();
            var lowest = Array.IndexOf(means, means.Min());
            return new Summary(g.Key.Level, results[0].Scene, g.Key.Skill, results.Count, results.Count(r => r.Won), scores.Average(),
                Percentile(scores, 0.1f), Percentile(scores, 0.9f), (float)results.Average(r => r.Drops.Taken), results[0].Drops.Of,
                means[lowest] < 0.9999f ? ScoreParts.Names[lowest] : null);
        }).ToList();

    /// <summary>The <paramref name="p"/> quantile of sorted values, interpolated between neighbours.</summary>
    public static float Percentile(IReadOnlyList<float> sorted, float p)
    {
        if (sorted.Count == 0) return 0f;
        var at = p * (sorted.Count - 1);
        var lo = (int)MathF.Floor(at);
        var hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    /// <summary>The summaries as comma-separated values, one line per level and skill.</summary>
    public static string Csv(IEnumerable<Summary> summaries)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder("level,scene,skill,runs,wins,win_rate,mean_score,p10_score,p90_score,mean_drops,drops_of,costliest\n");
        foreach (var s in summaries)
            text.Append(c, $"{s.Level},{s.Scene},{s.Skill:0.###},{s.Runs},{s.Wins},{s.WinRate:0.###},{s.MeanScore:0.####},{s.P10Score:0.####},{s.P90Score:0.####},{s.MeanDrops:0.##},{s.DropsOf},{s.Costliest ?? ""}\n");
        return text.ToString();
    }
}
