/*
 * Rides a grid of levels and skills and reports how often each pairing is won. Build attaches the
 * options and the action to the command. While the command line is parsed, the Parse methods turn
 * text into values or add an error; CommandLine.Run prints the first error and exits before the
 * action starts, so Run can take its values as checked. Run then prepares the folder, plays the
 * rides through Balance, and makes the tables, the CSV and the chart from one list of summaries.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Graft.Launch;
using Graft.Report;
using Spectre.Console;

namespace Graft.App;

/// <summary>
/// "balance --runs K [--levels 1-10] [--skills 0.2,0.5,0.8,1] [--out DIR]": rides every level K times per skill,
/// headless and side by side over the cores, with a progress bar; then prints a table per level and writes
/// balance.csv and balance.png (the win rate per level and skill) into DIR.
/// </summary>
internal static class BalanceCommand
{
    /// <summary>
    /// Required and without a default, so leaving it out is a parse error. The lambda passes the
    /// name along because ParseCount also serves --jobs and needs it for its message.
    /// </summary>
    public static readonly Option<int> Runs = new("--runs")
    {
        Description = "rides per level and skill",
        HelpName = "K",
        Required = true,
        CustomParser = r => ParseCount(r, "--runs"),
    };

    /// <summary>
    /// The second argument of Range is a count, not an end: (1, 10) gives 1 to 10 inclusive.
    /// </summary>
    public static readonly Option<int[]> Levels = new("--levels")
    {
        Description = "the levels to ride: numbers and ranges, e.g. 1-10 or 2,4,6-8",
        HelpName = "LIST",
        DefaultValueFactory = _ => Enumerable.Range(1, 10).ToArray(),
        CustomParser = ParseLevels,
    };

    public static readonly Option<float[]> Skills = new("--skills")
    {
        Description = "the players' skills, each from 0 to 1",
        HelpName = "LIST",
        DefaultValueFactory = _ => [0.2f, 0.5f, 0.8f, 1f],
        CustomParser = ParseSkills,
    };

    public static readonly Option<string> Out = new("--out")
    {
        Description = "the folder for balance.csv and balance.png",
        HelpName = "DIR",
        DefaultValueFactory = _ => ".",
    };

    public static readonly Option<int> Jobs = new("--jobs")
    {
        Description = "rides at a time (default: one per core)",
        HelpName = "N",
        DefaultValueFactory = _ => Environment.ProcessorCount,
        CustomParser = r => ParseCount(r, "--jobs"),
    };

    public static Command Build(Func<ParseResult, int> run)
    {
        var command = new Command("balance", "ride every level with players of several skills and report how hard each is") { Runs, Levels, Skills, Out, Jobs };
        command.SetAction(run);
        return command;
    }

    public static int Run(ParseResult r, TextWriter output)
    {
        var levels = r.GetValue(Levels)!;
        var skills = r.GetValue(Skills)!;
        var runs = r.GetValue(Runs);
        var outDir = r.GetValue(Out)!;
        try
        {
            // Made before the first ride, so that an unusable folder is reported at once and not
            // after all the riding. A folder that already exists is left as it is.
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A LaunchException becomes one error line and an exit code in Program's guard; the
            // final dot is trimmed because the message is set into a longer line.
            throw new LaunchException($"--out {outDir} cannot be made: {e.Message.TrimEnd('.')}", LaunchException.BadCommandLine);
        }
        // Bound to the given writer, so the tables and the progress bar go where the closing line
        // goes.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        // One ride for each level, skill and repeat: 10 levels, 4 skills and 5 runs make 200. The
        // progress bar uses this number as its full length.
        var total = levels.Length * skills.Length * runs;
        // Filled inside the progress callback below. Start returns only after the callback has
        // finished, so the list is complete when it is summarised.
        IReadOnlyList<Balance.Ride> rides = [];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        console.Progress().AutoClear(false).Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"{total} rides", maxValue: total);
                rides = Balance.Play(levels, skills, runs, r.GetValue(Jobs), _ => task.Increment(1));
            });
        clock.Stop();
        var summaries = Balance.Summarise(rides);
        // GroupBy keeps the order in which levels first appear, so the tables follow the order of
        // the summaries.
        foreach (var level in summaries.GroupBy(s => s.Level))
        {
            var table = new Table().Title($"level {level.Key} ({level.First().Scene})").AddColumns("skill", "win rate", "mean score", "10th pct", "90th pct", "drops taken", "cost most");
            // Rates and scores are fractions shown as whole percentages: 0.25 prints as 25%. A
            // null Costliest prints as a dash.
            foreach (var s in level)
                table.AddRow(F(s.Skill, "0.##"), $"{s.WinRate * 100f:0}%", $"{s.MeanScore * 100f:0}%", $"{s.P10Score * 100f:0}%", $"{s.P90Score * 100f:0}%",
                    $"{F(s.MeanDrops, "0.0")} of {s.DropsOf}", s.Costliest ?? "-");
            console.Write(table);
        }
        var csv = Path.Combine(outDir, "balance.csv");
        var png = Path.Combine(outDir, "balance.png");
        File.WriteAllText(csv, Balance.Csv(summaries));
        WinRateChart.WritePng(summaries.Select(s => new WinRateChart.Bar(s.Level, s.Skill, s.WinRate)).ToList(), png,
            Path.Combine(Loam.Assets.AssetDatabase.FindAssetsRoot(), "fonts", "DejaVuSans-Bold.ttf"),
            string.Create(CultureInfo.InvariantCulture, $"Win rate per level and skill ({runs} rides each)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total} rides in {clock.Elapsed.TotalSeconds:0.0} s; wrote {csv} and {png}"));
        return 0;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, whatever the machine's locale.
    /// </summary>
    private static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// NumberStyles.None accepts digits only, so "+5", "-5" and " 5" fail, and "0" parses but fails
    /// the lower bound. The 0 returned after an error never reaches Run, because the error stops
    /// the command.
    /// </summary>
    private static int ParseCount(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
        r.AddError($"{name} needs a whole number of 1 or more, not '{text}'");
        return 0;
    }

    private static int[] ParseLevels(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Sorts and drops duplicates, so "3,1-2,2" rides levels 1, 2 and 3 once each.
        var levels = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // "4" gives one end and "6-8" two. "1-2-3" gives three and is refused; "-3" gives an
            // empty first end, which fails to parse.
            var ends = part.Split('-');
            if (ends.Length is 1 or 2 && ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 100_000))
            {
                var from = int.Parse(ends[0], CultureInfo.InvariantCulture);
                // For a single number the last end is also the first, so it becomes a range of
                // one.
                var to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                // A reversed range such as 8-6 falls through to the error. The span limit holds
                // for each part: 1-1000 passes, 1-1001 does not.
                if (from <= to && to - from < 1000)
                {
                    for (var n = from; n <= to; n++) levels.Add(n);
                    continue;
                }
            }
            // One bad part refuses the whole list, and the message quotes the full text given.
            r.AddError($"--levels needs level numbers and ranges from 1 (for example 1-10 or 2,4,6-8), not '{text}'");
            return [];
        }
        return levels.ToArray();
    }

    private static float[] ParseSkills(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        var skills = new SortedSet<float>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The range pattern also turns away NaN, which parses as a float but compares false
            // with both bounds. An empty part, as after a trailing comma, fails to parse. The set
            // merges equal values, so "0.5,.5" is one skill.
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0f and <= 1f) skills.Add(p);
            else
            {
                r.AddError($"--skills needs skills from 0 to 1 separated by commas (for example 0.2,0.5,0.8,1), not '{text}'");
                return [];
            }
        }
        return skills.ToArray();
    }
}
