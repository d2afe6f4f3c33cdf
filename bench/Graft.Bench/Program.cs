using BenchmarkDotNet.Running;

namespace Graft.Bench;

/// <summary>
/// Runs the benchmarks: dotnet run -c Release --project bench/Graft.Bench -- --filter '*'.
/// The drawing benchmark opens a window instead: ... -- window [--size 720x1280] [--frames 600] [--screenshot FILE] [--level N] [--overlay]
/// (under xvfb-run on a machine without a display). The headless level benchmark rides whole levels:
/// ... -- ride [--level 10] [--autoplay careful] [--rides 5].
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ride") return RideBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frame") return FrameBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
