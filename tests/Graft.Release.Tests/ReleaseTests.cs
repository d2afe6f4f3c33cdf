/*
 * Starts the packed game the way a player would and judges it by exit code, printed text and files
 * written. The tests share one ReleaseFixture, so the release is built once, and they ask it for
 * fresh folders so that runs don't meet each other's saves. They go from the archive's contents
 * through headless runs to a real window with a screenshot. Where a run fails, its log is mostly
 * used as the assertion message, since it is the only view into the other process.
 */
using System.Reflection;
using StbImageSharp;
using Xunit.Abstractions;

namespace Graft.Release.Tests;

/// <summary>The linux-x64 release as a player gets it: unpacked away from the repository and started from elsewhere.</summary>
public sealed class ReleaseTests(ReleaseFixture release, ITestOutputHelper output) : IClassFixture<ReleaseFixture>
{
    /// <summary>
    /// Read from the test assembly, so the names below match only when tests and release are built
    /// with the same version.
    /// </summary>
    private static readonly string Version =
        typeof(ReleaseTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    [Fact]
    public void TheArchiveIsNamedForItsVersionAndHoldsAProgramThatRuns()
    {
        Assert.Equal($"Graft-{Version}-linux-x64.tar.gz", Path.GetFileName(release.Archive));
        Assert.Equal($"Graft-{Version}-linux-x64", Path.GetFileName(release.Folder));
        foreach (var file in new[] { "Graft", "libSDL2-2.0.so.0", "libopenal.so", "graft.desktop", "graft.png", "assets/scenes/build.yaml", "assets/fonts/DejaVuSans-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(release.Folder, file)), $"{file} is missing from the release");
        // Unix file modes exist only there. The bit has to survive both packing and unpacking.
        if (OperatingSystem.IsLinux())
            Assert.True(File.GetUnixFileMode(release.Executable).HasFlag(UnixFileMode.UserExecute), "the executable lost its executable bit");
        Assert.Contains("Exec=", File.ReadAllText(Path.Combine(release.Folder, "graft.desktop")));
        // Nothing a developer's build leaves beside the program.
        Assert.Empty(Directory.GetFiles(release.Folder, "*.pdb").Concat(Directory.GetFiles(release.Folder, "*.dll")));
    }

    [Fact]
    public void StartedFromAnotherFolderItFindsItsAssetsAndWritesTheSave()
    {
        var elsewhere = release.NewFolder("elsewhere");
        // The inner Graft folder does not exist yet, so the game has to create it before it can
        // save.
        var data = Path.Combine(release.NewFolder("data"), "Graft");
        var (code, log) = release.Play(elsewhere, "--headless", "--frames", "300", "--data-dir", data);
        output.WriteLine(log);
        Assert.True(code == 0, log);
        Assert.True(File.Exists(Path.Combine(data, "DataMain.bin")), "no save was written:\n" + log);
        // The working folder must stay empty: the save belongs in the data folder alone.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));

        var (versionCode, version) = release.Play(elsewhere, "--version");
        Assert.Equal(0, versionCode);
        Assert.StartsWith($"Graft {Version} (.NET ", version);
    }

    [Fact]
    public void EveryShippedSceneLoadsFromTheTrimmedBuild()
    {
        // Reads the list without a YAML parser: a line such as "  - name" is trimmed, and the two
        // characters "- " are cut off to leave "name".
        var scenes = File.ReadLines(Path.Combine(release.Folder, "assets", "scenes", "build.yaml"))
            .Select(l => l.Trim()).Where(l => l.StartsWith("- ", StringComparison.Ordinal)).Select(l => l[2..].Trim()).ToList();
        // Guards the loop below, which would pass without running anything if no lines were
        // recognised.
        Assert.True(scenes.Count >= 11, "the build list lists the boot scene and ten levels");
        // Every level is opened through the boot scene, so each run loads both.
        var failures = new List<string>();
        // The first entry is the boot scene and is skipped. Four games run at a time, each with
        // its own working and data folder.
        Parallel.ForEach(scenes.Skip(1), new ParallelOptions { MaxDegreeOfParallelism = 4 }, scene =>
        {
            var (code, log) = release.Play(release.NewFolder("scene"), "--headless", "--frames", "120", "--scene", scene, "--data-dir", release.NewFolder("data"));
            // The lock is needed because List is not thread-safe. Failures are collected instead
            // of asserted here, so one run names all the broken scenes.
            if (code != 0) lock (failures) failures.Add($"{scene} (exit {code}): {log}");
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void TheTrimmedBuildRidesALevelWithTheBotToItsResultLine()
    {
        // The bot, the scoring and the JSON result line all run on reflection the trimmer cannot see.
        var (code, log) = release.Play(release.NewFolder("autoplay"), "--headless", "--level", "3", "--autoplay", "careful", "--seed", "4");
        Assert.True(code == 0, log);
        // The log holds stdout and stderr together, so the result is picked out by its opening
        // brace; Single demands exactly one such line.
        var line = log.Split('\n').Single(l => l.StartsWith('{'));
        using var result = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(3, result.RootElement.GetProperty("level").GetInt32());
        Assert.Equal("win", result.RootElement.GetProperty("verdict").GetString());
    }

    [Fact]
    public void TheWindowPlaysALevelAndTakesAScreenshot()
    {
        // Without a virtual display the test only leaves a note and returns, which the runner
        // counts as a pass.
        if (!ReleaseFixture.OnPath("xvfb-run"))
        {
            output.WriteLine("skipped: no xvfb-run (apt-get install xvfb xauth libgl1-mesa-dri)");
            return;
        }
        var elsewhere = release.NewFolder("window");
        var shot = Path.Combine(elsewhere, "ride.png");
        // The -a option picks a free display number, and the 1280x1024 screen is large enough for
        // the 540x960 window.
        var (code, log) = ReleaseFixture.Run("xvfb-run",
            ["-a", "-s", "-screen 0 1280x1024x24", release.Executable, "--window", "540x960", "--screenshot", shot, "--at", "6", "--touch-at", "3", "--data-dir", release.NewFolder("data")],
            elsewhere, TimeSpan.FromMinutes(2));
        output.WriteLine(log);
        Assert.True(code == 0, log);
        // Asking for RGB fixes three bytes per pixel, which the sampling below relies on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A drawn level, not a cleared screen: sky, road, scenery and HUD give many colours.
        var colours = new HashSet<int>();
        // A step of 21 bytes takes every seventh pixel, about 74,000 of 518,400. The three bytes
        // are packed into one int, so that equal colours fall together in the set.
        for (var i = 0; i < image.Data.Length; i += 3 * 7) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, $"the screenshot has only {colours.Count} colours");
    }
}
