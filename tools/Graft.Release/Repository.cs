namespace Graft.Release;

/// <summary>Finds the repository the tool runs in, and runs the .NET SDK in it.</summary>
internal static class Repository
{
    public static string Find()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return d.FullName;
        throw new ReleaseException("run from inside the repository (no Graft.sln above the working folder)");
    }

    /// <summary>Runs <c>dotnet</c> with the given arguments and returns what it printed; a failure is an error.</summary>
    public static string Dotnet(string repo, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start) ?? throw new ReleaseException("cannot start dotnet");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            var tail = string.Join('\n', (stdout + stderr.Result).Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).Take(5));
            throw new ReleaseException($"dotnet {string.Join(' ', args.Take(2))} failed (exit {p.ExitCode}){(tail.Length > 0 ? ":\n" + tail : "")}");
        }
        return stdout;
    }
}
