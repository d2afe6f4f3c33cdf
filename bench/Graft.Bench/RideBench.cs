using System.Diagnostics;
using System.Globalization;
using Graft.Launch;
using Loam.Hosting;

namespace Graft.Bench;

/// <summary>
/// The headless level benchmark: whole rides as the app's --headless --autoplay plays them (launch, boot scene, the
/// level's load, the ride to the verdict), on one thread, reported as game seconds per wall-clock second, the figure
/// that says how fast a balance report or a bug's replay can go.
/// <c>dotnet run -c Release --project bench/Graft.Bench -- ride [--level 10] [--autoplay careful] [--rides 5]</c>
/// </summary>
internal static class RideBench
{
    public static int Run(string[] args)
    {
        var level = 10;
        var rides = 5;
        var style = Autoplay.CarefulPlayer;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rides": rides = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--autoplay": style = Autoplay.Parse(args[i + 1]) ?? throw new ArgumentException("careful, careless or skill:P"); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Ride(level, style, 1); // warm-up: the JIT and the asset caches
        var game = 0.0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var loading = 0.0;
        for (var r = 0; r < rides; r++)
        {
            var (seconds, n, load) = Ride(level, style, 100 + r);
            game += seconds;
            frames += n;
            loading += load;
        }
        wall.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        var factor = game / wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, {style}, {rides} rides: {game:0.0} game seconds ({frames} frames) in {wall.Elapsed.TotalSeconds:0.00} s on one thread = {factor:0} x real time ({1000.0 * wall.Elapsed.TotalSeconds / frames:0.000} ms a frame; launch and loading {1000.0 * loading / rides:0} ms a ride; {allocated / 1e6 / rides:0.0} MB allocated and {(double)collections / rides:0.0} collections a ride)"));
        GameRuntime.NoteProfilingTier();
        return 0;
    }

    /// <summary>One ride from launch to its verdict; its game seconds, frames and the wall-clock seconds until the level showed.</summary>
    public static (double Seconds, int Frames, double Loading) Ride(int level, Autoplay style, int seed)
    {
        var clock = Stopwatch.StartNew();
        var loading = 0.0;
        var host = new HeadlessHost();
        using var run = Launcher.Start(host.Engine, new LaunchSettings { Level = level, Seed = seed, Scratch = true });
        host.Engine.PointerSource = new SteeringBot(host.Engine, style, seed);
        var frames = 0;
        while (run.VerdictAt is null && frames < 60 * 300)
        {
            host.Step();
            run.Watch();
            frames++;
            if (loading == 0.0 && run.LevelShows) loading = clock.Elapsed.TotalSeconds;
        }
        host.Engine.Shutdown();
        return (host.Engine.Time.RealtimeSinceStartup, frames, loading);
    }
}
