/*
 * Runs the program's entry point inside the test process and checks the exit code and the texts
 * for --version and --assets. Both tests go through Run, which gives Program.Run its own writers
 * and hands back what was written to each. The assets test first uses CopyTree to put the shipped
 * tree in _dir, so the game runs from the copy. xUnit builds a new instance for each test, so _dir
 * is not shared, and Dispose removes it with everything the run left there.
 */
using System.Reflection;
using Graft.App;

namespace Graft.Tests.app;

/// <summary>The options a released game is started with: its version, and another assets folder.</summary>
public sealed class ReleaseOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-release-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndTheRuntime()
    {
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
        CopyTree(player.ShippedAssets.Root, copy);
        var (code, output, error) = Run("--headless", "--frames", "60", "--data-dir", Path.Combine(_dir, "data"), "--assets", copy);
        Assert.True(code == 0, error);
        Assert.Contains("ran 60 frames headless", output);

        // _dir exists but has the copy one level down, so a folder that is merely present must be
        // refused with exit code 2 and a single error line.
        var (badCode, _, badError) = Run("--headless", "--assets", _dir);
        Assert.Equal(2, badCode);
        Assert.StartsWith("graft: --assets ", badError);
        Assert.Single(badError.TrimEnd('\n').Split('\n'));
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy creates none; making a subfolder also makes the
        // target root above it.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
