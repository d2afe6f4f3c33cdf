using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Graft.Tests.app;

/// <summary>
/// The busiest shipped level ridden by the bot in the real window draws each frame in a bounded number of draw
/// calls (still scenery merged, balls and drops batched, text and sprites batched). A count, read from the run's
/// --stats file, not a time.
/// </summary>
public sealed class LevelDrawCallsTests(ITestOutputHelper output) : IDisposable
{
    private const int MaxDrawCalls = 120;
    private readonly string _work = Directory.CreateTempSubdirectory("graft-draws-").FullName;

    [Fact]
    public async Task Level_10_ridden_in_the_window_stays_within_the_draw_call_bound()
    {
        if (!OnPath("xvfb-run"))
        {
            output.WriteLine("skipped: no xvfb-run (apt-get install xvfb xauth libgl1-mesa-dri)");
            return;
        }
        var stats = Path.Combine(_work, "stats.txt");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1024x768x24", "dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "Graft.App.dll"),
                     "--level", "10", "--autoplay", "careful", "--seed", "3", "--window", "360x640",
                     // Loading takes its own real time; the screenshot ends the run a while into the ride.
                     "--screenshot", Path.Combine(_work, "ride.png"), "--at", "12",
                     "--data-dir", Path.Combine(_work, "data"), "--stats", stats])
            psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
        }
        output.WriteLine(await stdout + await stderr);
        Assert.True(p.HasExited && p.ExitCode == 0, "the game did not finish its frames");

        var figures = File.ReadAllLines(stats).Select(l => l.Split(": ")).ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture));
        output.WriteLine(string.Join(", ", figures.Select(f => $"{f.Key} {f.Value}")));
        // The level was drawn (its scenery alone is hundreds of renderers), and no frame took more calls than the bound.
        Assert.True(figures["draw_calls_max"] >= 30, $"the level never showed: at most {figures["draw_calls_max"]} draw calls");
        Assert.True(figures["draw_calls_max"] <= MaxDrawCalls, $"a frame took {figures["draw_calls_max"]} draw calls (at most {MaxDrawCalls})");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}
