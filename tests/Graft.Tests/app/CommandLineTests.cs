/*
 * Runs the game's command line inside the test process and checks its exit code and what lands on
 * each stream. Run goes through the whole program entry point, Save calls the save command
 * directly, and the option-reading test builds a root with stub handlers so parsed values can be
 * inspected without playing. Across the cases, 0 means success, 2 a command line or save words
 * that are refused, and 1 an output file that cannot be written. The tests share one temporary
 * folder, which serves as data folder and holds logs, figures and copied assets.
 */
using System.Reflection;
using Graft.App;

using static Graft.Tests.app.GameCommand;

namespace Graft.Tests.app;

/// <summary>The game's command line run as the executable runs it: exit codes, the one line on standard error, the usage.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so a save written by
    /// one case is never seen by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);


    /// <summary>
    /// Some rows are well-formed yet refused: level 0, a height of 5000000, and --at alone, which
    /// the options test passes together with --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--bogus")]
    [InlineData("play")]
    [InlineData("--window", "12x")]
    [InlineData("--window", "20x5000000")]
    [InlineData("--at", "2")]
    [InlineData("--touch-at", "soon")]
    [InlineData("--touch-at", "-1")]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    public void AWrongCommandLineSaysWhyPrintsTheUsageAndExitsTwo(params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith("graft: ", error);
        Assert.Contains("Usage:", error);
        Assert.DoesNotContain("   at ", error); // no stack trace
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsZero()
    {
        // Help asked for goes to standard output, whereas the usage after a wrong command line
        // goes to standard error.
        var (code, output, error) = Run("--help");
        Assert.Equal(0, code);
        Assert.Empty(error);
        // Walks the option table itself, so an option added there but left out of the help fails
        // here without this test being edited.
        foreach (var option in Options.All) Assert.Contains(option.Name, output);
        Assert.Contains("save", output);
    }

    [Fact]
    public void OptionsAreReadWithTheirValues()
    {
        Options? seen = null;
        // The first handler captures the options of a play run. The second returns 3, so a line
        // wrongly routed to the save command would fail the check for 0.
        var root = CommandLine.Build(o => { seen = o; return 0; }, (_, _) => 3);
        // The -3 after --seed starts with a dash but must be taken as that option's value, not as
        // an unknown option.
        var code = CommandLine.Run(root, ["--headless", "--frames", "10", "--seed", "-3", "--data-dir", _dir, "--window", "720x1280",
            "--screenshot", "a.png", "--at", "1.5", "--touch-at", "3", "--level", "12", "--scene", "level3"], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.NotNull(seen);
        Assert.True(seen.Get(Options.Headless));
        Assert.Equal(10, seen.Get(Options.Frames));
        Assert.Equal(-3, seen.Get(Options.Seed));
        Assert.Equal(_dir, seen.Get(Options.DataDir));
        Assert.Equal((720, 1280), seen.Get(Options.Window));
        Assert.Equal(1.5f, seen.Get(Options.At));
        Assert.Equal(3f, seen.Get(Options.TouchAt));
        Assert.Equal(12, seen.Get(Options.Level));
        Assert.Equal("level3", seen.Get(Options.Scene));

        // Defaults, and the save words (a negative number among them) reaching the save command.
        CommandLine.Run(root, [], TextWriter.Null, TextWriter.Null);
        // The empty command line ran the same handler again, so seen now holds a fresh set of
        // options instead of the values above.
        Assert.Equal((540, 960), seen.Get(Options.Window));
        // An absent level reads as null, which keeps it apart from any level number.
        Assert.Null(seen.Get(Options.Level));
        string[]? words = null;
        // The roles are swapped: play is now a stub, and the save handler captures both its words
        // and its options.
        root = CommandLine.Build(_ => 0, (o, w) => { words = w; seen = o; return 0; });
        CommandLine.Run(root, ["save", "set", "speed", "-1.5", "--data-dir", _dir], TextWriter.Null, TextWriter.Null);
        // The words keep the leading "save" and the dashed -1.5, while --data-dir and its value
        // are taken out and read as an option.
        Assert.Equal(["save", "set", "speed", "-1.5"], words!);
        Assert.Equal(_dir, seen.Get(Options.DataDir));
    }

    /// <summary>A --scene that is no level scene of the build list is a bad command line: one line, exit 2.</summary>
    [Theory]
    [InlineData("README.md")]
    [InlineData("nothing.yaml")]
    [InlineData("scenes")]
    [InlineData("scenes/boot.yaml")]
    [InlineData("../README.md")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void ASceneThatIsNoLevelSceneIsOneLineAndExitTwo(string scene)
    {
        var (code, output, error) = Run("--headless", "--frames", "1", "--data-dir", _dir, "--scene", scene);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith("graft: --scene ", error);
        // Only the final newline is trimmed before splitting, so "a\n" gives one piece and passes,
        // while "a\nb\n" gives two and fails. Printing the usage here would therefore break the
        // test.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// A level can be named by its path under the assets or by its bare name.
    /// </summary>
    [Theory]
    [InlineData("scenes/level3.yaml")]
    [InlineData("level3")]
    public void TheReadmesHeadlessSceneRunPlaysThatLevel(string scene)
    {
        var (code, output, error) = Run("--headless", "--frames", "120", "--data-dir", _dir, "--scene", scene);
        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Contains("ran 120 frames headless", output);
    }

    /// <summary>
    /// Skips the parsing of options and hands the folder over directly, so the words must not
    /// contain --data-dir.
    /// </summary>
    private (int code, string output, string error) Save(params string[] words)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SaveCommand.Run(words, _dir, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void SaveCommandShowsSetsAndResets()
    {
        // The folder is still empty, so the values shown are the defaults.
        var (code, output, _) = Run("save", "show", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Contains("\"nLevel\": 1", output);
        Assert.Contains("\"countCoin\": 100", output);
        Assert.Empty(Directory.GetFiles(_dir)); // showing writes nothing

        Assert.Equal(0, Run("save", "set", "nLevel", "6", "--data-dir", _dir).Code);
        Assert.Equal(0, Run("save", "set", "speed", "1.25", "--data-dir", _dir).Code);
        output = Run("save", "show", "--data-dir", _dir).Output;
        // Each set was a run of its own, so finding both values shows that the second one kept
        // what the first had stored.
        Assert.Contains("\"nLevel\": 6", output);
        Assert.Contains("\"speed\": 1.25", output);

        // Here the option comes before the save words, where the runs above put it after them;
        // both orders must work.
        Assert.Equal(0, Run("--data-dir", _dir, "save", "reset").Code);
        Assert.Contains("\"nLevel\": 1", Save("save", "show").output);
    }

    /// <summary>
    /// The rows cover values of the wrong type, unknown names, an unknown verb and numbers out of
    /// range: a speed of 3 is refused, though 1.25 is accepted above.
    /// </summary>
    [Theory]
    [InlineData("save", "set", "nLevel", "six")]
    [InlineData("save", "set", "speed", "fast")]
    [InlineData("save", "set", "gold", "5")]
    [InlineData("save", "set", "30", "5")]
    [InlineData("save", "frobnicate")]
    [InlineData("save", "set", "nLevel", "0")]
    [InlineData("save", "set", "countCoin", "-5")]
    [InlineData("save", "set", "speed", "3")]
    public void WrongSaveWordsChangeNothing(params string[] words)
    {
        // Stores a value other than the default first, so there is a file to compare and a silent
        // reset to defaults would show up as changed bytes.
        Assert.Equal(0, Save("save", "set", "nLevel", "4").code);
        var before = File.ReadAllBytes(Path.Combine(_dir, "DataMain.bin"));
        var (code, _, error) = Save(words);
        Assert.Equal(2, code);
        Assert.StartsWith("graft save:", error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "DataMain.bin")));
    }

    [Fact]
    public void AHeadlessRideWritesItsSoundLogAsJsonLinesAndAnUnwritableLogIsABadFile()
    {
        // The logs folder does not exist yet, so the run has to create it.
        var log = Path.Combine(_dir, "logs", "sound.jsonl");
        var (code, _, error) = Run("--headless", "--frames", "420", "--touch-at", "2", "--data-dir", Path.Combine(_dir, "data"), "--sound-log", log);
        Assert.Equal(0, code);
        Assert.Empty(error);
        var lines = File.ReadAllLines(log).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // The first line must be the start of the music; comparing the three fields as one tuple
        // shows them all when it fails.
        Assert.Equal(("play", "sounds/music/meadow.wav", "music"), (lines[0].GetProperty("event").GetString(), lines[0].GetProperty("sound").GetString(), lines[0].GetProperty("bus").GetString()));
        // The touch comes at 2 seconds, so a drop sound later than that belongs to the ride it
        // started.
        Assert.Contains(lines, l => l.GetProperty("sound").GetString() == "sounds/track/drop.wav" && l.GetProperty("time").GetDouble() > 2);

        // The log path is an existing folder, which cannot be opened as a file. That gives exit
        // code 1, not the 2 of a wrong command line.
        var (bad, _, why) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"), "--sound-log", _dir);
        Assert.Equal(1, bad);
        Assert.StartsWith("graft: cannot write the sound log", why);
    }

    [Fact]
    public void StatsFileHoldsTheRunsFrameTimesAndAWrongFolderFailsBeforeTheRun()
    {
        var file = Path.Combine(_dir, "stats.txt");
        var (code, _, error) = Run("--headless", "--frames", "20", "--level", "1", "--data-dir", Path.Combine(_dir, "data"), "--stats", file);
        Assert.True(code == 0, error);
        // Each line reads "name: value", so "frames: 20" becomes the key frames with 20. The
        // invariant culture keeps the decimal point readable under any locale.
        var lines = File.ReadAllLines(file).Select(l => l.Split(": ")).ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(20, lines["frames"]);
        // Times differ between machines, so only their order is checked: the median is above zero
        // and no greater than the 95th percentile, which is no greater than the maximum.
        Assert.True(lines["frame_ms_p50"] > 0 && lines["frame_ms_p50"] <= lines["frame_ms_p95"] && lines["frame_ms_p95"] <= lines["frame_ms_max"]);
        // A headless run reports no draw call figures.
        Assert.False(lines.ContainsKey("draw_calls_mean"));

        // Unlike the sound log's folder, a missing folder for the figures is not created but
        // reported as an error.
        var missing = Path.Combine(_dir, "no-such-folder", "stats.txt");
        (code, _, error) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--stats", missing);
        Assert.Equal(1, code);
        Assert.Contains("--stats", error);
        Assert.False(File.Exists(missing));
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndTheRuntime()
    {
        // Read from the built assembly, so the expected text follows a version change by itself.
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        var (code, output, error) = Run("--version");
        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Equal($"Graft {version} (.NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})", output.Trim());
        Assert.DoesNotContain("+", version); // no commit hash tacked on
    }

    [Fact]
    public void AssetsNamesAnotherAssetsFolderWhichMustHoldABuildList()
    {
        var copy = Path.Combine(_dir, "working-copy");
        player.ShippedAssets.CopyTo(copy);
        var (code, output, error) = Run("--headless", "--frames", "60", "--data-dir", Path.Combine(_dir, "data"), "--assets", copy);
        Assert.True(code == 0, error);
        Assert.Contains("ran 60 frames headless", output);

        // This folder exists but has no build list at its top, so the refusal concerns what it
        // holds, not a missing path.
        var (badCode, _, badError) = Run("--headless", "--assets", _dir);
        Assert.Equal(2, badCode);
        Assert.StartsWith("graft: --assets ", badError);
        Assert.Single(badError.TrimEnd('\n').Split('\n'));
    }
}
