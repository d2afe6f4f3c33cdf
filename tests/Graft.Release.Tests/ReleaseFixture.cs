/*
 * Holds one unpacked release for the tests that share this fixture, and the means to start
 * programs against it. The constructor does the slow work in a fixed order: find the repository,
 * build, unpack, then locate the executable, and a failing step throws. Build, game and helper
 * programs all go through Run, which gives back an exit code and the text they printed. What the
 * fixture and NewFolder create lies under Scratch, which Dispose deletes.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Graft.Release.Tests;

/// <summary>
/// Builds the linux-x64 release once with the release tool, unpacks its archive into a folder of its own (away from
/// the repository, as a player would), and runs the unpacked executable.
/// </summary>
public sealed class ReleaseFixture : IDisposable
{
    public ReleaseFixture()
    {
        Repo = FindRepo();
        Scratch = Directory.CreateTempSubdirectory("graft-release-").FullName;
        // The bare "--" ends the options of dotnet run; what follows goes to the release tool.
        var (code, log) = Run("dotnet", ["run", "--project", Path.Combine(Repo, "tools", "Graft.Release"), "--", "--rid", "linux-x64", "--out", Path.Combine(Scratch, "out")], Repo, TimeSpan.FromMinutes(8));
        BuildLog = log;
        if (code != 0) throw new InvalidOperationException($"the release tool failed ({code}):\n{log}");
        // Single throws unless the tool left exactly one archive, so a stray second one is noticed
        // too.
        Archive = Directory.GetFiles(Path.Combine(Scratch, "out"), "*.tar.gz").Single();
        var unpacked = Path.Combine(Scratch, "player", "Downloads");
        Directory.CreateDirectory(unpacked);
        // Unpacks straight from the compressed stream. A file that occurs twice in the archive
        // makes the extraction throw, since overwriting is off.
        using (var file = File.OpenRead(Archive))
        using (var gz = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        // The archive must hold a single top folder, not loose files.
        Folder = Directory.GetDirectories(unpacked).Single();
        Executable = Path.Combine(Folder, "Graft");
    }

    public string Repo { get; }
    public string Scratch { get; }
    public string BuildLog { get; }
    public string Archive { get; }
    public string Folder { get; }
    public string Executable { get; }

    /// <summary>A new empty folder under the scratch folder.</summary>
    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(Scratch, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    /// <summary>Runs the released executable from <paramref name="workingDir"/>.</summary>
    public (int Code, string Output) Play(string workingDir, params string[] args) => Run(Executable, args, workingDir, TimeSpan.FromMinutes(2));

    /// <summary>
    /// Runs a program to its end or to the timeout. The output is all of stdout followed by all of
    /// stderr, so the order between the two is lost; a timeout gives code -1.
    /// </summary>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, string workingDir, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each argument whole, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Makes Mesa draw in software, so no graphics card is needed.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // Nothing of the repository may leak in: the release must find its own assets.
        psi.Environment.Remove("LOAM_ASSETS");
        using var p = Process.Start(psi)!;
        // Both pipes are read before the wait begins. A child that fills a pipe nobody reads would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Children are killed too, because one left alive could hold the pipes open and the
            // reads below would not finish.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Looks for the exact file name in each PATH folder; an unset PATH or an empty entry finds
    /// nothing.
    /// </summary>
    public static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    public void Dispose()
    {
        // A folder that can't be deleted should not fail tests that have already run.
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
    }

    private static string FindRepo()
    {
        // Climbs from the folder of the test binaries towards the root until one holds Graft.sln.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests run from inside the repository");
    }
}
