/*
 * Drives SaveCommand.Run inside the test process against a temporary data folder and checks exit
 * codes, messages and what is left on disk. Exit code 2 stands for words the command refuses, and
 * 1 for a save that cannot be written. Most tests first make a good save through Run, then provoke
 * a failure and compare the folder or the shown values with what was there before. ReadOnlyDisk is
 * passed to Run where writing has to fail; the other calls pass null and write real files in _dir.
 */
using Graft.App;
using Loam.Devices;

namespace Graft.Tests.app;

/// <summary>The save command on values the game cannot play and on folders it cannot write.</summary>
public sealed class SaveCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-save-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Save => Path.Combine(_dir, "DataMain.bin");

    private (int code, string output, string error) Run(IFileSystem? files, params string[] words)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SaveCommand.Run(words, _dir, output, error, files);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A key has to be one exact name, so a pair, a bare number and a wrong case are refused.
    /// 1000000 is one past the highest level that TheWholeRangeIsAccepted sets, and 2147483643 is
    /// four below int.MaxValue. NaN compares false with both ends of a range, so a test for "too
    /// low or too high" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("nLevel,countCoin", "1")] // read as flags, the pair would be the speed key
    [InlineData("nLevel, countCoin", "1")]
    [InlineData("10", "3")]
    [InlineData("nlevel", "3")]
    [InlineData("nLevel", "2147483643")]
    [InlineData("nLevel", "1000000")]
    [InlineData("difficulty", "7")]
    [InlineData("difficulty", "-0.5")]
    [InlineData("difficulty", "NaN")]
    [InlineData("speed", "Infinity")]
    public void KeysAndNumbersTheGameCannotPlayAreRefused(string key, string value)
    {
        // Gives the refused command a save it could damage; the byte comparison at the end would
        // otherwise have no file to read.
        Assert.Equal(0, Run(null, "save", "set", "nLevel", "4").code);
        var before = File.ReadAllBytes(Save);
        var (code, _, error) = Run(null, "save", "set", key, value);
        Assert.Equal(2, code);
        Assert.StartsWith("graft save:", error);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Equal(before, File.ReadAllBytes(Save));
    }

    [Fact]
    public void TheWholeRangeIsAccepted()
    {
        Assert.Equal(0, Run(null, "save", "set", "nLevel", "999999").code);
        Assert.Equal(0, Run(null, "save", "set", "difficulty", "1").code);
        // Both values must show, so the second set has to keep what the first one saved.
        var shown = Run(null, "save", "show").output;
        Assert.Contains("\"nLevel\": 999999", shown);
        Assert.Contains("\"difficulty\": 1", shown);
    }

    /// <summary>A disk that takes nothing new, as a full or read-only one.</summary>
    private sealed class ReadOnlyDisk : IFileSystem
    {
        public bool Exists(string path) => File.Exists(path);
        /// <summary>
        /// Reads reach the real disk, so an existing save still loads and only changing the folder
        /// fails.
        /// </summary>
        public Stream OpenRead(string path) => DiskFileSystem.Instance.OpenRead(path);
        public Stream Create(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        public void Delete(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        public void Move(string from, string to) => throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
        public void Flush(Stream stream) => stream.Flush();
    }

    [Theory]
    [InlineData("first launch")]
    [InlineData("set")]
    [InlineData("reset")]
    public void AFolderThatCannotBeWrittenGivesOneLineAndExitOneAndKeepsThePreviousSave(string when)
    {
        if (when != "first launch") Assert.Equal(0, Run(null, "save", "set", "nLevel", "4").code);
        // Lock files are left out here and in the later listing, so one left by the command does
        // not count as a change.
        var before = Directory.GetFiles(_dir).Where(f => !f.EndsWith(".lock")).ToDictionary(f => f, File.ReadAllBytes);
        // "first launch" and "set" run the same command; they differ only in whether a save
        // existed before it.
        var (code, output, error) = when == "reset" ? Run(new ReadOnlyDisk(), "save", "reset") : Run(new ReadOnlyDisk(), "save", "set", "nLevel", "6");
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Matches(@"^graft save: cannot save to .*denied\.\r?\n$", error);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_dir).Where(f => !f.EndsWith(".lock")).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void AFolderInPlaceOfTheSaveGivesOneLineAndExitOne()
    {
        Assert.Equal(0, Run(null, "save", "set", "nLevel", "4").code);
        Assert.Equal(0, Run(null, "save", "set", "nLevel", "5").code);
        // The two saves leave 5 in the current file and 4 in the one before it. With a folder
        // under the current name, show has to fall back to 4, and the failed set must leave that 4
        // readable.
        File.Delete(Save);
        Directory.CreateDirectory(Save);
        var shown = Run(null, "save", "show");
        Assert.True(shown.output.Contains("\"nLevel\": 4"), shown.output + shown.error);
        var (code, _, error) = Run(null, "save", "set", "nLevel", "6");
        Assert.Equal(1, code);
        Assert.StartsWith("graft save: cannot save to", error);
        Assert.Contains("\"nLevel\": 4", Run(null, "save", "show").output);
    }
}
