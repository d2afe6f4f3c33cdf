using Graft.App;

namespace Graft.Tests.app;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "x")]
    [InlineData("--bogus")]
    [InlineData("play")]
    [InlineData("--window", "12x")]
    [InlineData("--at", "2")]
    [InlineData("--touch-at", "soon")]
    [InlineData("--touch-at", "-1")]
    public void WrongOptionsAreRefused(params string[] args) => Assert.Throws<UsageException>(() => Options.Parse(args));

    [Fact]
    public void OptionsAreRead()
    {
        var o = Options.Parse(["--headless", "--frames", "10", "--seed", "-3", "--data-dir", _dir, "--window", "720x1280", "--screenshot", "a.png", "--at", "1.5", "--touch-at", "3"]);
        Assert.True(o.Headless);
        Assert.Equal(10, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal(_dir, o.DataDir);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(1.5f, o.ScreenshotAt);
        Assert.Equal(3f, o.TouchAt);
        Assert.Equal(["save", "set", "speed", "-1.5"], Options.Parse(["save", "set", "speed", "-1.5", "--data-dir", _dir]).Command);
    }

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
        var (code, output, _) = Save("save", "show");
        Assert.Equal(0, code);
        Assert.Contains("\"nLevel\": 1", output);
        Assert.Contains("\"countCoin\": 100", output);
        Assert.Empty(Directory.GetFiles(_dir)); // showing writes nothing

        Assert.Equal(0, Save("save", "set", "nLevel", "6").code);
        Assert.Equal(0, Save("save", "set", "speed", "1.25").code);
        output = Save("save", "show").output;
        Assert.Contains("\"nLevel\": 6", output);
        Assert.Contains("\"speed\": 1.25", output);

        Assert.Equal(0, Save("save", "reset").code);
        Assert.Contains("\"nLevel\": 1", Save("save", "show").output);
    }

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
        Assert.Equal(0, Save("save", "set", "nLevel", "4").code);
        var before = File.ReadAllBytes(Path.Combine(_dir, "DataMain.bin"));
        var (code, _, error) = Save(words);
        Assert.Equal(2, code);
        Assert.StartsWith("graft save:", error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "DataMain.bin")));
    }
}
