using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Graft.Launch;
using Loam.Assets;
using Loam.Hosting;
using Loam.Input;
using Loam.Splines;

namespace Graft.Bench;

/// <summary>
/// The shipped levels as the game runs them (started by the launcher: boot scene first, real assets): reading a level's scene file into
/// objects, and one headless riding frame of the whole level (rider, camera follow, scenery, HUD, prompts and
/// panels) with the finger held down. The rider is put back on the first stretch before it reaches the first saw
/// gate, so every measured frame rides the same part of the road. Level 1 is the smallest scene, level 5 the
/// biggest of the fixed ones (the longest road, the most elements and props), level 10 the biggest of the random
/// ones (the longest road of all, two ball fields, four toppers, props drawn and recoloured at start). Reading a
/// scene runs beside YamlDotNet's plain parse of the same file into its node tree (the Ratio column is the figure).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LevelBenchmarks
{
    /// <summary>The level played (its own scene).</summary>
    [Params(1, 5, 10)]
    public int Level;

    private GameRun _run = null!;
    private HeadlessHost _host = null!;
    private SplineFollower _follower = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        _run = Launcher.Start(_host.Engine, new LaunchSettings { Level = Level, Scratch = true });
        if (!_host.RunUntil(() => _host.Engine.ActiveScene?.BuildIndex == Level, 600)) throw new InvalidOperationException($"Level {Level} did not open.");
        _host.RunSeconds(1.2f);
        _follower = _host.Engine.ActiveScene!.FindFirst<SplineFollower>()!;
        _host.Pointer.Press(new Vector2(540, 960));
        _host.RunSeconds(1.2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark, BenchmarkCategory("read")]
    public object ReadLevelScene() => _host.Engine.Scenes.Read($"scenes/level{Level}.yaml", Level);

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public object YamlDotNetParse()
    {
        var yaml = new YamlDotNet.RepresentationModel.YamlStream();
        yaml.Load(new StringReader(File.ReadAllText(Path.Combine(AssetDatabase.FindAssetsRoot(), "scenes", $"level{Level}.yaml"))));
        return yaml;
    }

    [Benchmark, BenchmarkCategory("frame")]
    public void RidingFrame()
    {
        if (_follower.Distance > 55f) _follower.SetDistance(14f);
        _host.Pointer.Step(new PointerSample(new Vector2(540, 960), true));
        _host.Step();
    }
}
