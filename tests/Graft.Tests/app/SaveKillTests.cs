using System.Diagnostics;
using Bramble;
using Loam.Devices;

namespace Graft.Tests.app;

/// <summary>A table of kill points: the test is skipped, with the reason, where strace cannot run.</summary>
public sealed class StraceTheoryAttribute : TheoryAttribute
{
    public StraceTheoryAttribute()
    {
        if (SaveKillTests.StraceProblem() is { } problem) Skip = problem;
    }
}

/// <summary>A single strace case, skipped with the reason where strace cannot run.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (SaveKillTests.StraceProblem() is { } problem) Skip = problem;
    }
}

/// <summary>
/// The save command run as a real process and killed by strace's fault injection at a chosen system call on a
/// chosen save file; the next launch must load the newest save whose bytes were complete.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Lazy<string?> Problem = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("strace", ["-qq", "-o", "/dev/null", "true"]) { RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0 ? null : $"strace cannot trace here ({p.StandardError.ReadToEnd().Trim()}): the kill test is skipped.";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "strace is not installed (apt-get install strace): the kill test is skipped.";
        }
    });

    internal static string? StraceProblem() => Problem.Value;

    private static string App => Path.Combine(AppContext.BaseDirectory, "Graft.App.dll");

    private static string Dotnet => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>Runs "save set nLevel LEVEL", killed at the <paramref name="when"/>-th <paramref name="syscall"/> on <paramref name="file"/>.</summary>
    private void SetKilled(int level, string syscall, string file, int when)
    {
        var args = new List<string> { "-f", "-qq", "-o", "/dev/null", "-P", _dir + file, "-e", $"inject={syscall}:signal=KILL:when={when}",
            Dotnet, App, "save", "set", "nLevel", level.ToString(), "--data-dir", _dir };
        using var p = Process.Start(new ProcessStartInfo("strace", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode != 0, $"the save was not killed at {syscall} #{when} of {file}");
    }

    private DataMainManager Store() => new() { DataFolder = _dir, Preferences = new PreferencesStore(Path.Combine(_dir, "preferences.json")) };

    private int Launch()
    {
        var m = Store();
        m.Open();
        return (int)m.GetDataMain(DataMainPeremen.nLevel)!;
    }

    private void Saved(params int[] levels)
    {
        var m = Store();
        m.Open();
        foreach (var l in levels) m.SetDataMain(DataMainPeremen.nLevel, l, true);
    }

    private const string Current = DataMainManager.FilePath, New = DataMainManager.FilePath_new, Old = DataMainManager.FilePath_old;

    // Killed on entry to the call: a write that is killed has not happened. The current save holds 3, the old one 2.
    [StraceTheory]
    [InlineData("openat", New, 1, 3)]  // creating the new file
    [InlineData("pwrite64", New, 1, 3)] // writing it
    [InlineData("fsync", New, 1, 4)]   // complete from here on
    [InlineData("close", New, 1, 4)]
    [InlineData("unlink", Old, 1, 4)]  // removing the old save
    [InlineData("rename", Current, 1, 4)]  // the current save becomes the old one
    [InlineData("rename", New, 1, 4)]  // the new file becomes the current one
    public void AKilledSaveLeavesTheNewestCompleteSave(string syscall, string file, int when, int loads)
    {
        Saved(2, 3);
        SetKilled(4, syscall, file, when);
        Assert.Equal(loads, Launch());
    }

    // The first save is killed between its two renames (no current save; the complete new file and the old one
    // remain); the relaunched game's next save is then killed in turn.
    [StraceTheory]
    [InlineData("openat", New, 1, 4)]   // reading the new file at launch
    [InlineData("rename", New, 1, 4)]   // putting it in place before the next save
    [InlineData("pwrite64", New, 1, 4)] // writing the next save over its name: it must not be the only copy
    [InlineData("fsync", New, 1, 5)]
    [InlineData("unlink", Old, 1, 5)]
    [InlineData("rename", New, 2, 5)]
    public void AKillBetweenTheRenamesThenAKillInTheNextSaveKeepTheNewestSave(string syscall, string file, int when, int loads)
    {
        Saved(2, 3);
        SetKilled(4, "rename", New, 1);
        Assert.False(File.Exists(_dir + DataMainManager.FilePath));
        SetKilled(5, syscall, file, when);
        Assert.Equal(loads, Launch());
    }

    // A rename is only kept through a power loss once the folder holding the names is flushed: the save must
    // flush the data folder after it puts the new file in place.
    [StraceFact]
    public void TheDataFolderIsFlushedAfterTheNewSaveIsPutInPlace()
    {
        Saved(2);
        var log = Path.Combine(_dir, "..", Path.GetFileName(_dir) + ".strace");
        try
        {
            var args = new List<string> { "-f", "-qq", "-y", "-o", log, "-e", "trace=rename,renameat,renameat2,fsync",
                Dotnet, App, "save", "set", "nLevel", "3", "--data-dir", _dir };
            using (var p = Process.Start(new ProcessStartInfo("strace", args) { RedirectStandardOutput = true, RedirectStandardError = true })!)
            {
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.Equal(0, p.ExitCode);
            }
            var lines = File.ReadAllLines(log);
            var folder = Path.GetFullPath(_dir).TrimEnd('/');
            var placed = Array.FindLastIndex(lines, l => l.Contains("rename") && l.Contains(folder + Current + "\""));
            Assert.True(placed >= 0, "the new save was not renamed into place:\n" + string.Join("\n", lines));
            Assert.Contains(lines[(placed + 1)..], l => l.Contains("fsync(") && l.Contains("<" + folder + ">"));
            Assert.Equal(3, Launch());
        }
        finally
        {
            File.Delete(log);
        }
    }
}
