using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramble;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.Tweening;

namespace Graft.Bench;

/// <summary>
/// The track's costs: a pooled effect shown and given back on a warm pool (the bare pool round trip, and the
/// self-hiding effect with its delayed hide), a ball field's first frame (57 or 58 balls made through the container,
/// each starting its bounce), and one frame of a level with two bouncing ball fields and three spinning toppers.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    private const string Level = """
        objects:
          - name: Services
            components:
              - type: GammaManager
              - type: LevelManager
                fields:
                  targetTreeS: [{ asset: "data/trees/sapling.yaml" }, { asset: "data/trees/round.yaml" }, { asset: "data/trees/pine.yaml" }]
                  table_Top: { asset: "data/toppers/all.yaml" }
          - instance: prefabs/ui/target_panel.yaml
          - instance: prefabs/effects/effects.yaml
          - instance: prefabs/track/ball_field.yaml
            name: Field 1
            transform: { position: [0, 0, 10] }
          - instance: prefabs/track/ball_field.yaml
            name: Field 2
            transform: { position: [0, 0, 30] }
          - instance: prefabs/track/topper.yaml
            transform: { position: [0, 0, 20] }
          - instance: prefabs/track/topper.yaml
            transform: { position: [0, 0, 40] }
          - instance: prefabs/track/topper.yaml
            transform: { position: [0, 0, 50] }
        """;

    private AssetDatabase _assets = null!;
    private HeadlessHost _effectsHost = null!;
    private EffectManager _plain = null!;
    private EffectManager _selfHiding = null!;
    private HeadlessHost _levelHost = null!;
    private HeadlessHost _fieldHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new AssetDatabase(AssetDatabase.FindAssetsRoot());
        StandardAssets.Register(_assets);

        _effectsHost = new HeadlessHost(1f / 60f);
        ProjectContext.Install(_effectsHost.Engine);
        var scene = new Scene("effects");
        _plain = Effects(scene, "Plain", new SceneObject("Balloon").AddComponent<Effect_balloon>());
        _selfHiding = Effects(scene, "Self-hiding", new SceneObject("Splash").AddComponent<Effect_std>());
        _effectsHost.Engine.SetActiveScene(scene);

        _levelHost = Start(Level);
        _levelHost.Run(120);
    }

    private static EffectManager Effects(Scene scene, string name, AbstractEffect template)
    {
        // Each manager binds IEffectManager, so each sits in a sub-context of its own.
        var obj = scene.CreateObject(name);
        obj.AddComponent<SubContext>();
        var manager = scene.CreateObject("Manager", obj.Transform).AddComponent<EffectManager>();
        scene.CreateObject("Pool", obj.Transform).AddComponent<EffectFactory>().effectSablonS =
            [new EffectSablon { typeEffect = TypeEffect.DropWater, templateEffect = template, poolSize = 4 }];
        return manager;
    }

    private HeadlessHost Start(string text)
    {
        var host = new HeadlessHost(1f / 60f, assets: _assets);
        ProjectContext.Install(host.Engine);
        Tween.SetCapacity(400, 200);
        host.Engine.Scenes.Activate(SceneReader.ReadScene(text, "scenes/track_bench.yaml", _assets));
        return host;
    }

    /// <summary>An effect taken from a warm pool, shown and given back, and a frame (which recycles what was let go).</summary>
    [Benchmark]
    public void ShowAndHide()
    {
        var e = _plain.Show(TypeEffect.DropWater, new Vector3(1, 2, 3));
        e.Hide();
        _effectsHost.Step();
    }

    /// <summary>The same with the effect that schedules its own hide (the delayed call is cancelled by the early hide).</summary>
    [Benchmark]
    public void ShowAndHideSelfHiding()
    {
        var e = _selfHiding.Show(TypeEffect.DropWater, new Vector3(1, 2, 3));
        e.Hide();
        _effectsHost.Step();
    }

    [IterationSetup(Target = nameof(BallFieldFirstFrame))]
    public void NewField() => _fieldHost = Start(Level);

    /// <summary>The first frame of a level with two ball fields and three toppers: every ball made and bouncing.</summary>
    [Benchmark]
    public void BallFieldFirstFrame() => _fieldHost.Step();

    /// <summary>One frame of 115 bouncing balls and three spinning toppers.</summary>
    [Benchmark]
    public void BouncingFrame() => _levelHost.Step();
}
