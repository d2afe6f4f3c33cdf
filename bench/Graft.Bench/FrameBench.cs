using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Graft.Launch;
using Loam.Hosting;
using Loam.Input;
using Loam.Splines;
using Loam.UI;

namespace Graft.Bench;

/// <summary>
/// The headless riding frame of <see cref="LevelBenchmarks"/> as a plain loop, for a profiler to attach to or for a
/// quick figure: the same level start, the same stretch of road ridden again and again, then the mean time and the
/// bytes allocated per frame on this thread.
/// <c>dotnet run -c Release --project bench/Graft.Bench -- frame [--level 10] [--frames 200000] [--allocations]</c>
/// (<c>--allocations</c> lists the types the runtime's allocation samples, about one per 100 KB, caught in the loop).
/// </summary>
internal static class FrameBench
{
    public static int Run(string[] args)
    {
        var level = 10;
        var frames = 200_000;
        var allocations = false;
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--allocations")
            {
                allocations = true;
                i--;
                continue;
            }
            if (i + 1 >= args.Length) { Console.Error.WriteLine($"{args[i]} needs a value"); return 2; }
            switch (args[i])
            {
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var host = new HeadlessHost(1f / 60f);
        using var run = Launcher.Start(host.Engine, new LaunchSettings { Level = level, Scratch = true });
        if (!host.RunUntil(() => host.Engine.ActiveScene?.BuildIndex == level, 600)) throw new InvalidOperationException($"Level {level} did not open.");
        host.RunSeconds(1.2f);
        var follower = host.Engine.ActiveScene!.FindFirst<SplineFollower>()!;
        host.Pointer.Press(new Vector2(540, 960));
        host.RunSeconds(1.2f);
        void Frame()
        {
            if (follower.Distance > 55f) follower.SetDistance(14f);
            host.Pointer.Step(new PointerSample(new Vector2(540, 960), true));
            host.Step();
        }
        for (var i = 0; i < 2000; i++) Frame();
        var canvases = CanvasRegistry.For(host.Engine);
        var walks = canvases.All.Sum(c => c.Walks);
        using var sampler = allocations ? new AllocationSampler() : null;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        clock.Stop();
        sampler?.Report();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        walks = canvases.All.Sum(c => c.Walks) - walks;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: {frames} frames, {1e6 * clock.Elapsed.TotalSeconds / frames:0.00} us and {(double)bytes / frames:0.0} B a frame; {canvases.All.Count} canvases, {(double)walks / frames:0.00} walked a frame"));
        return 0;
    }
}

/// <summary>Counts the runtime's allocation samples by type while it lives.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    private bool _on = true;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // The runtime's GC keyword (1) at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var type = e.Payload![e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public void Report()
    {
        _on = false;
        lock (_byType)
            foreach (var (type, n) in _byType.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {n,6} samples  {type}");
    }
}
