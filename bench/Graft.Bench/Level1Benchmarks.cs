using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Hosting;
using Loam.Injection;
using Loam.Input;
using Loam.Splines;

namespace Graft.Bench;

/// <summary>
/// The shipped level 1 as the game runs it (boot scene first, real assets): reading the level's scene file into
/// objects, and one headless riding frame of the whole level (rider, camera follow, scenery, HUD, prompts and
/// panels) with the finger held down. The rider is put back on the first stretch before it reaches the saw gate,
/// so every measured frame rides the same part of the road.
/// </summary>
[MemoryDiagnoser]
public class Level1Benchmarks
{
    private string _data = null!;
    private HeadlessHost _host = null!;
    private SplineFollower _follower = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("graft-level1-bench-").FullName;
        _host = new HeadlessHost(1f / 60f);
        _host.Engine.PersistentDataPath = _data;
        ProjectContext.Install(_host.Engine);
        _host.Engine.Scenes.Load(0);
        if (!_host.RunUntil(() => _host.Engine.ActiveScene is { BuildIndex: 1 }, 600)) throw new InvalidOperationException("Level 1 did not open.");
        _host.RunSeconds(1.2f);
        _follower = _host.Engine.ActiveScene!.FindFirst<SplineFollower>()!;
        _host.Pointer.Press(new Vector2(540, 960));
        _host.RunSeconds(1.2f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public object ReadLevelScene() => _host.Engine.Scenes.Read("scenes/level1.yaml", 1);

    [Benchmark]
    public void RidingFrame()
    {
        if (_follower.Distance > 55f) _follower.SetDistance(14f);
        _host.Pointer.Step(new PointerSample(new Vector2(540, 960), true));
        _host.Step();
    }
}
