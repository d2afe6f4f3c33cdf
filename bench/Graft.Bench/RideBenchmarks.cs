using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Input;

namespace Graft.Bench;

/// <summary>
/// The riding costs: one headless frame of the shipped player root riding a track while a drag zig-zags every
/// frame (touch classification, steering, a lean restarted every frame, the forward follower, the character's
/// clips), and the same frame with the finger held still. The player's own part allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RideBenchmarks
{
    private const string Scene = """
        objects:
          - name: Data
            components: [{ type: DataMainManager }]
          - name: Services
            components:
              - type: TouchManager
              - type: SceneStateManager
                fields: { InitialStates: [{ ref: "StateGame" }] }
              - type: GameManager
                fields: { StateBegin: { ref: "StateBegin" } }
              - type: ResultManager
              - type: VibroManager
          - instance: prefabs/tree_texture.yaml
          - name: Level
            components:
              - type: GammaManager
              - type: LevelManager
                fields:
                  targetTreeS: [{ asset: "data/trees/sapling.yaml" }, { asset: "data/trees/round.yaml" }, { asset: "data/trees/pine.yaml" }]
                  countBonusWater: 10
                  table_Top: { asset: "data/toppers/all.yaml" }
          - instance: prefabs/ui/target_panel.yaml
          - name: Track
            components:
              - type: SplinePath
                fields: { Points: [[0, 0, 0], [2, 0, 100], [0, 0, 200]], Closed: true }
          - name: StateGame
            components: [{ type: SceneState, fields: { updateParentState: true } }]
            children:
              - instance: prefabs/player.yaml
          - name: StateBegin
            components: [{ type: SceneState, fields: { updateParentState: true } }]
          - name: MovePrompt
            components:
              - type: MoveUIManager
                fields: { StateMoveUI: { ref: "MovePrompt/StateMoveUI" } }
            children:
              - name: StateMoveUI
                components: [{ type: SceneState, fields: { updateParentState: true } }]
        """;

    private string _root = null!;
    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // A scratch assets folder: the bench scene beside links to the shipped models, clips and templates.
        var shipped = AssetDatabase.FindAssetsRoot();
        _root = Directory.CreateTempSubdirectory("graft-ride-bench-").FullName;
        foreach (var folder in new[] { "models", "sprites", "clips", "prefabs", "data", "materials", "textures" })
            if (Directory.Exists(Path.Combine(shipped, folder)))
                Directory.CreateSymbolicLink(Path.Combine(_root, folder), Path.Combine(shipped, folder));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "ride.yaml"), Scene);

        _host = new HeadlessHost(1f / 60f, assets: new AssetDatabase(_root));
        _host.Engine.PersistentDataPath = Path.Combine(_root, "data-folder");
        ProjectContext.Install(_host.Engine);
        _host.Engine.Scenes.Load("scenes/ride.yaml");
        _host.Run(2);
        _host.Pointer.Tap(new Vector2(540, 960));
        _host.Run(70);
        _host.Pointer.Press(new Vector2(540, 960));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public void RidingFrameWithZigZagDrag()
    {
        // Alternate left and right of the centre: every frame is a reversal, the worst case for the lean.
        var x = (_frame++ & 1) == 0 ? 560f : 520f;
        _host.Pointer.Step(new PointerSample(new Vector2(x, 960), true));
        _host.Step();
    }

    [Benchmark]
    public void RidingFrameHeldStill()
    {
        _host.Pointer.Step(new PointerSample(new Vector2(540, 960), true));
        _host.Step();
    }
}
