/*
 * Runs the game's command line with a bot at the controls and checks what it prints, writes and
 * returns. Run comes from GameCommand and yields the exit code with stdout and stderr apart, so
 * the tests can demand a clean result line on one and a message on the other. The exit codes form
 * a contract: 0 for a finished command, 1 for a recording that can't be read, 2 for wrong
 * arguments. The balance test also calls Balance directly, to compare whole sets of rides.
 */
using Graft.Launch;

using static Graft.Tests.app.GameCommand;

namespace Graft.Tests.app;

/// <summary>Rides without hands from the command line: the result line, seeds, recordings played back, the balance report.</summary>
public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so recordings and reports of different cases
    /// never share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);


    /// <summary>
    /// Level 8 draws its trees, materials and lanes at random and the skilled bot draws its mistakes: the same seed
    /// gives the same line, the recording of the ride plays back to it, and another seed rides another way.
    /// </summary>
    [Fact]
    public void ASeededRideAndItsReplayPrintTheSameResultLine()
    {
        var recording = Path.Combine(_dir, "ride.txt");
        var first = Run("--headless", "--autoplay", "skill:0.6", "--level", "8", "--seed", "9", "--record", recording);
        Assert.Equal(0, first.Code);
        Assert.Empty(first.Error);
        // Scripts may parse stdout, so it must carry the result line and nothing else.
        Assert.Single(first.Output.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("{\"level\":8,\"scene\":\"level8\",\"seed\":9,", first.Output);
        Assert.Matches("\"verdict\":\"(win|lost)\"", first.Output);
        Assert.Matches("\"drops\":\\{\"taken\":\\d+,\"of\":21\\}", first.Output);

        // Run without --record this time, so recording is also shown not to change the ride.
        Assert.Equal(first.Output, Run("--headless", "--autoplay", "skill:0.6", "--level", "8", "--seed", "9").Output);
        // Level, seed and bot are not given: the recording has to supply all that the ride needs.
        var replay = Run("--headless", "--replay", recording);
        Assert.Equal(0, replay.Code);
        Assert.Equal(first.Output, replay.Output);
        // The lines are compared from "score" onwards, because the seed printed earlier differs
        // anyway (9 against 10) and would make the check pass for equal rides. The var pattern
        // always matches; it only names the second output so that it can be sliced within the
        // expression.
        Assert.NotEqual(first.Output[first.Output.IndexOf("\"score\"", StringComparison.Ordinal)..],
            Run("--headless", "--autoplay", "skill:0.6", "--level", "8", "--seed", "10").Output is var other ? other[other.IndexOf("\"score\"", StringComparison.Ordinal)..] : "");
    }

    /// <summary>A run stopped before the finish says what the ride had taken by then, unscored.</summary>
    [Fact]
    public void ARideStoppedShortReportsWhatItHadTakenSoFar()
    {
        var (code, output, _) = Run("--headless", "--autoplay", "careful", "--level", "1", "--seed", "3", "--frames", "900");
        Assert.Equal(0, code);
        var line = System.Text.Json.JsonDocument.Parse(output).RootElement;
        Assert.Equal("unfinished", line.GetProperty("verdict").GetString());
        Assert.Equal(0, line.GetProperty("percentage").GetInt32());
        var drops = line.GetProperty("drops");
        // Some drops but not all: with 21 on the level, 1 to 20 would pass. Either end of the
        // scale would not show a ride cut off midway.
        Assert.InRange(drops.GetProperty("taken").GetInt32(), 1, drops.GetProperty("of").GetInt32() - 1);
        Assert.True(line.GetProperty("rideSeconds").GetDouble() > 5);
    }

    [Fact]
    public void ABrokenReplayIsOneLineAndExitOneAndAReplayTakesNoLevelOrSeed()
    {
        var file = Path.Combine(_dir, "broken.txt");
        // The header claims format 2, so reading has to stop at the first line, which the ":1:" in
        // the expected message reflects.
        File.WriteAllText(file, "graft-ride 2\nlevel 1\n");
        var (code, output, error) = Run("--headless", "--replay", file);
        Assert.Equal(1, code);
        Assert.Empty(output);
        // The whole message is pinned: program, file, line and reason on a single line.
        Assert.Equal($"graft: {file}:1: a ride recording of format 2; this build reads format 1", error.TrimEnd('\n'));

        (code, _, error) = Run("--headless", "--replay", Path.Combine(_dir, "missing.txt"));
        // A missing file counts as a failed read, like a broken one, and must also be told in one
        // line instead of a stack trace.
        Assert.Equal(1, code);
        Assert.Single(error.TrimEnd('\n').Split('\n'));

        (code, _, error) = Run("--headless", "--replay", file, "--level", "3");
        // The file is broken as well, yet the code is 2: the arguments are judged before the
        // recording is read.
        Assert.Equal(2, code);
        Assert.StartsWith("graft: --replay plays the recorded input of its level and seed; --level", error);
    }

    [Fact]
    public void SkilledPlayersWinMoreThanClumsyOnesAndTheBalanceCommandWritesItsReport()
    {
        // One level, two skills and three runs make six rides, which are summed up into one entry
        // per skill.
        var rides = Balance.Play([4], [0f, 1f], runs: 3, parallelism: Environment.ProcessorCount);
        var summaries = Balance.Summarise(rides);
        Assert.Equal(2, summaries.Count);
        // The summaries follow the order of the skills passed in, 0 first and then 1.
        var (clumsy, skilled) = (summaries[0], summaries[1]);
        Assert.Equal(1f, skilled.WinRate);
        Assert.True(clumsy.WinRate < skilled.WinRate && clumsy.MeanScore < skilled.MeanScore, $"clumsy {clumsy}, skilled {skilled}");
        // A perfect player must reach the full score on average, to three decimals.
        Assert.Equal(1f, skilled.MeanScore, 3);
        Assert.NotNull(clumsy.Costliest);
        // The report repeats: every ride has a seed of its own, fixed by its place in the report.
        Assert.Equal(rides.Select(r => r.Result), Balance.Play([4], [0f, 1f], runs: 3, parallelism: 2).Select(r => r.Result));

        // One level, one skill and one run keep this quick and leave a single data row to check.
        var (code, output, error) = Run("balance", "--runs", "1", "--levels", "1", "--skills", "1", "--out", _dir);
        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Contains("level 1", output);
        var csv = File.ReadAllLines(Path.Combine(_dir, "balance.csv"));
        Assert.Equal("level,scene,skill,runs,wins,win_rate,mean_score,p10_score,p90_score,mean_drops,drops_of,costliest", csv[0]);
        // Read against the header: level 1, scene level1, skill 1, one run, one win, win rate 1.
        Assert.StartsWith("1,level1,1,1,1,1,", csv[1]);
        var png = File.ReadAllBytes(Path.Combine(_dir, "balance.png"));
        // The first four bytes of the PNG signature show that an image was written, whatever it
        // pictures.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }

    /// <summary>
    /// The rows cover a missing option, zero runs, a level below 1, a range that runs backwards,
    /// skills above 1 and an unknown bot name.
    /// </summary>
    [Theory]
    [InlineData("balance")]
    [InlineData("balance", "--runs", "0")]
    [InlineData("balance", "--runs", "2", "--levels", "0-3")]
    [InlineData("balance", "--runs", "2", "--levels", "5-2")]
    [InlineData("balance", "--runs", "2", "--skills", "0.5,2")]
    [InlineData("--autoplay", "skill:1.5")]
    [InlineData("--autoplay", "reckless")]
    public void AWrongBalanceOrAutoplayExitsTwo(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        // The prefix shows that the program itself refused the arguments, with a message and not
        // an unhandled exception.
        Assert.StartsWith("graft: ", error);
    }
}
