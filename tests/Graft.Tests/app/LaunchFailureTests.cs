/*
 * Checks that the game ends with a short message and a fixed exit code when its folders, display
 * or assets let it down. Tests of the data folder run in this process, while those that need a
 * changed environment start the application as a child through RunApp. AssertOneLine holds the
 * shared rule for the message. A folder is made read-only by a mount when running as root on Linux
 * and by permission bits otherwise; mounts are noted in _mounts so that Dispose can undo them
 * before deleting the temporary folder.
 */
using System.Diagnostics;
using Loam.Assets;
using Xunit.Abstractions;

using static Graft.Tests.app.GameCommand;

namespace Graft.Tests.app;

/// <summary>
/// Failures that reach the launcher, from a data folder that cannot hold a save to a broken level scene and a machine
/// without a display: one line on standard error and the exit code, the same in the window and headless.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LaunchFailureTests(ITestOutputHelper log) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-launch-").FullName;

    public void Dispose()
    {
        // Unmounting has to come first: files under a read-only mount cannot be deleted, nor can a
        // folder that is still a mount point.
        foreach (var mount in _mounts) Process.Start("umount", mount).WaitForExit();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Folders with a bind mount on them. The read-only test also looks at the count to learn
    /// whether permission bits have to be restored.
    /// </summary>
    private readonly List<string> _mounts = [];


    private static void AssertOneLine(string error, string start)
    {
        Assert.StartsWith(start, error);
        // The last newline is trimmed first, so a message followed by a stack trace or the usage
        // splits into several pieces and fails.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Only labels, because member data is static while the temporary folder belongs to an
    /// instance; the test turns each label into a path.
    /// </summary>
    public static TheoryData<string> BadFolders => new() { "empty", "file", "under a file" };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void ADataFolderThatCannotHoldASaveIsOneLineAndExitTwo(string kind)
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // The last case puts the folder beneath a regular file, as in a-file/data, so it cannot be
        // created either.
        var dir = kind switch { "empty" => "", "file" => file, _ => Path.Combine(file, "data") };
        // Playing and saving are both tried, since each must refuse the folder with the same
        // message and code.
        foreach (var args in new[] { new[] { "--headless", "--frames", "1" }, ["save", "set", "nLevel", "3"] })
        {
            var (code, output, error) = Run([.. args, "--data-dir", dir]);
            Assert.Equal(2, code);
            Assert.Empty(output);
            AssertOneLine(error, "graft: --data-dir");
        }
        // The file standing where the folder should be must not be overwritten by either command.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void ADataFolderOnAReadOnlyMountIsOneLineAndExitTwoAndKeepsTheSave()
    {
        var dir = Path.Combine(_dir, "ro");
        Directory.CreateDirectory(dir);
        // The save has to be written while the folder is still writable; the later show and byte
        // comparison rely on it.
        Assert.Equal(0, Run("save", "set", "nLevel", "4", "--data-dir", dir).Code);
        var before = File.ReadAllBytes(Path.Combine(dir, "DataMain.bin"));
        if (!ReadOnlyBindMount(dir))
        {
            // Root writes through permission bits, so only a mount makes a folder read-only for it.
            if (Environment.UserName == "root") { log.WriteLine("skipped: running as root and mount failed, so no folder can be read-only"); return; }
            // Read and execute stay set, so the folder can still be listed and its save opened;
            // only writing is taken away.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "1", "--data-dir", dir);
            Assert.Equal(2, code);
            AssertOneLine(error, "graft: --data-dir");
            Assert.Contains("cannot be written", error);
            (code, _, error) = Run("save", "set", "nLevel", "7", "--data-dir", dir);
            Assert.Equal(2, code);
            AssertOneLine(error, "graft: --data-dir");
            // Reading what is there still works.
            var shown = Run("save", "show", "--data-dir", dir);
            Assert.Equal(0, shown.Code);
            Assert.Contains("\"nLevel\": 4", shown.Output);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, "DataMain.bin")));
        }
        finally
        {
            // With no mount recorded the permission bits were changed, and Dispose needs write
            // permission back to delete the contents. A mounted folder is left for Dispose to
            // unmount.
            if (_mounts.Count == 0) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void AnUnreadableDataFolderIsOneLineAndExitTwo()
    {
        if (Environment.UserName == "root") { log.WriteLine("skipped: root reads every folder whatever its permission bits"); return; }
        var dir = Path.Combine(_dir, "closed");
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, UnixFileMode.None);
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "1", "--data-dir", dir);
            Assert.Equal(2, code);
            AssertOneLine(error, "graft: --data-dir");
        }
        finally
        {
            // The recursive delete in Dispose must list this folder, which it cannot do without
            // permissions.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Returns true only when the folder is really mounted read-only; false sends the caller to
    /// permission bits or, for root, to skipping.
    /// </summary>
    private bool ReadOnlyBindMount(string dir)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        // Binding the folder onto itself gives it a mount of its own, so the remount below makes
        // just this folder read-only and not the file system around it.
        if (!RunTool("mount", "--bind", dir, dir)) return false;
        // Recorded before the remount, so that the bind is undone even if the remount fails.
        _mounts.Add(dir);
        return RunTool("mount", "-o", "remount,ro,bind", dir);
    }

    /// <summary>
    /// True only for exit code 0 within ten seconds. A tool that is not installed raises
    /// Win32Exception and counts as a failure, not as a crash of the test.
    /// </summary>
    private static bool RunTool(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>The executable itself, in a process of its own with the environment given.</summary>
    private static (int Code, string Error) RunApp(Action<ProcessStartInfo> setUp, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Graft.App.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Runs before the start because a child's environment is fixed once it has been launched.
        setUp(start);
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs; if reading waited for the exit, a full pipe
        // could block the child and the wait would time out.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game ran on instead of stopping");
        }
        return (p.ExitCode, error.Result);
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoAndStops()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, error) = RunApp(s =>
        {
            // Both variables go, so neither an X nor a Wayland display can be found. The changes
            // touch only the child's copy of the environment.
            s.Environment.Remove("DISPLAY");
            s.Environment.Remove("WAYLAND_DISPLAY");
        }, "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Equal("graft: no display: set DISPLAY, or run with --headless", error.TrimEnd('\n'));
    }

    /// <summary>
    /// A level scene with a broken field, reached through the boot scene's loader over frames: headless gives the same
    /// one line naming the file, line and field and the same exit code as the window, not a stack trace.
    /// </summary>
    [Fact]
    public void ABrokenLevelSceneIsOneLineNamingTheFileAndExitOne()
    {
        var shipped = AssetDatabase.FindAssetsRoot();
        var assets = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        // Other asset folders are linked to save copying, but scenes is a real folder, since
        // writing a changed level through a link would alter the shipped one.
        foreach (var folder in Directory.GetDirectories(shipped))
            if (Path.GetFileName(folder) != "scenes") Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(folder)), folder);
        foreach (var file in (string[])["boot.yaml", "build.yaml"]) File.Copy(Path.Combine(shipped, "scenes", file), Path.Combine(assets, "scenes", file));
        // Range(2, 9) starts at 2 and yields nine numbers, so levels 2 to 10 are copied and level
        // 1 is left to be written below.
        foreach (var n in Enumerable.Range(2, 9)) File.Copy(Path.Combine(shipped, "scenes", $"level{n}.yaml"), Path.Combine(assets, "scenes", $"level{n}.yaml"));
        var level1 = File.ReadAllLines(Path.Combine(shipped, "scenes", "level1.yaml")).ToList();
        var at = level1.FindIndex(l => l.Contains("countBonusWater:", StringComparison.Ordinal));
        Assert.True(at >= 0, "level 1 sets countBonusWater");
        // Keeps whatever stands before the key, so the indentation survives and only the value is
        // broken: "  countBonusWater: 5" would become "  countBonusWater: plenty".
        level1[at] = level1[at][..level1[at].IndexOf("countBonusWater:", StringComparison.Ordinal)] + "countBonusWater: plenty";
        File.WriteAllLines(Path.Combine(assets, "scenes", "level1.yaml"), level1);

        // The variable points the child at the altered assets, and 300 frames leave the boot scene
        // room to load level 1.
        var (code, error) = RunApp(s => s.Environment["LOAM_ASSETS"] = assets, "--headless", "--frames", "300", "--data-dir", Path.Combine(_dir, "data"));
        log.WriteLine(error);
        Assert.Equal(1, code);
        AssertOneLine(error, $"graft: scenes/level1.yaml:{at + 1}: ");
        Assert.Contains("countBonusWater", error);
    }
}
