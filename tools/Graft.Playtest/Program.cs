using System.Globalization;
using Graft.Launch;
using Loam.MonoGame;
using Loam.MonoGame.UI;

namespace Graft.Playtest;

/// <summary>
/// Plays a level in the real window with the steering bot and writes screenshots at set times, for looking at the
/// game as a player sees it:
/// <c>xvfb-run -a dotnet run --project tools/Graft.Playtest -- careful /tmp/shots 2.4 10 20 33 36 [--level N] [--data-dir DIR]</c>.
/// The run starts as the game's does (the boot scene, then the level); the bot presses once the level shows and
/// rides until the verdict; the run ends after the last shot. Without --data-dir it plays on a scratch save.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: Graft.Playtest careful|careless|skill:P OUT_DIR SECONDS... [--level N] [--data-dir DIR] [--seed N]";

    private static int Main(string[] args)
    {
        if (ContactSheet.Wanted(args)) return ContactSheet.Run(args);
        var rest = new List<string>();
        int? level = null, seed = null;
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" or "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n):
                    if (args[i] == "--level") level = n;
                    else seed = n;
                    i++;
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case var a when a.StartsWith("--", StringComparison.Ordinal):
                    return Fail($"'{a}' needs a value or is not an option");
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        if (rest.Count < 3 || Autoplay.Parse(rest[0]) is not { } style) return Fail("a player, a folder and at least one time are needed");
        var times = new List<float>();
        foreach (var a in rest[2..])
        {
            if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0f) return Fail($"'{a}' is not a number of seconds");
            times.Add(t);
        }
        times.Sort();
        var outDir = Directory.CreateDirectory(rest[1]).FullName;
        var last = times[^1];
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = 540,
            Height = 960,
            Title = "Graft playtest",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = (int)((last + 2f) * 60f),
        });
        var bot = new SteeringBot(host.Engine, style);
        host.Engine.PointerSource = bot;
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        GameRun? run = null;
        var failed = 0;
        host.Started += h =>
        {
            try
            {
                run = Launcher.Start(h.Engine, new LaunchSettings { DataDir = dataDir, Level = level, Seed = seed, Scratch = true });
            }
            catch (LaunchException e)
            {
                Console.Error.WriteLine($"playtest: {e.Message}");
                failed = e.ExitCode;
                h.Exit();
            }
        };
        var next = 0;
        host.FrameDrawn += h =>
        {
            var now = h.Engine.Time.RealtimeSinceStartup;
            while (next < times.Count && now >= times[next])
                h.TakeScreenshot(Path.Combine(outDir, string.Create(CultureInfo.InvariantCulture, $"{style}-{times[next++]:00.0}.png").Replace(':', '-')));
            if (next >= times.Count && now > last + 0.2f) h.Exit();
        };
        host.Run();
        if (failed != 0) return failed;
        var outcome = run?.Level is { } scene && run.HasVerdict ? RideOutcome.Of(scene).ToString() : "no verdict yet";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{style}: pressed at {bot.PressedAt:0.0} s, ended at {bot.VerdictAt:0.0} s: {outcome}"));
        Console.WriteLine($"frames: {host.Stats.Summary()}");
        run?.Dispose();
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"playtest: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
