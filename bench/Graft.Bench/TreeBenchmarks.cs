using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft.Bench;

/// <summary>
/// The player tree's costs: welding a shipped tree model into groups (done for the trunk and at every saw gate),
/// one growth step of the grown trunk (every group moves, normals and bounds are recomputed), a whole headless
/// frame while a saw half morphs (half and trunk rewritten), and placing a ball on the crown (collider rebuilt from
/// the trunk's shape, one ray). Growth and morph steps allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TreeBenchmarks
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
                fields: { Points: [[0, 0, 0], [0, 0, 100], [0, 0, 200]] }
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
    private PL_MeshTree _tree = null!;
    private PLDO_ball _balls = null!;
    private Mesh _round = null!;
    private SceneObject _holder = null!;
    private Transform _ball = null!;

    [GlobalSetup(Targets = [nameof(WeldShippedTree), nameof(PlaceABall)])]
    public void Setup()
    {
        var shipped = AssetDatabase.FindAssetsRoot();
        _root = Directory.CreateTempSubdirectory("graft-tree-bench-").FullName;
        foreach (var folder in new[] { "models", "sprites", "clips", "prefabs", "data", "materials", "textures" })
            if (Directory.Exists(Path.Combine(shipped, folder)))
                Directory.CreateSymbolicLink(Path.Combine(_root, folder), Path.Combine(shipped, folder));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "tree.yaml"), Scene);

        _host = new HeadlessHost(1f / 60f, assets: new AssetDatabase(_root));
        _host.Engine.PersistentDataPath = Path.Combine(_root, "data-folder");
        ProjectContext.Install(_host.Engine);
        _host.Engine.Scenes.Load("scenes/tree.yaml");
        _host.Run(40);
        _tree = _host.Engine.ActiveScene!.FindFirst<PL_MeshTree>()!;
        _balls = _host.Engine.ActiveScene!.FindFirst<PLDO_ball>()!;
        for (var d = 0; d < 10; d++) _tree.PlusBonus();
        _host.Run(200);

        _round = _host.Engine.Assets.Load<Mesh>("models/trees/round.glb");
        _holder = _host.Engine.ActiveScene!.CreateObject("Holder");
        _holder.AddComponent<MeshFilter>();
        _holder.AddComponent<MeshCollider>();
        _ball = _host.Engine.ActiveScene!.CreateObject("Ball").Transform;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int WeldShippedTree()
    {
        var tree = new Tree();
        tree.CreatTree(_round.Clone(), _holder);
        return tree.COUNT_GROUP;
    }

    [GlobalSetup(Target = nameof(GrowthStep))]
    public void SetupGrowing()
    {
        Setup();
        // Needs far out of reach keep every group moving, and the phase back on growth.
        var trunk = _tree.treeBegin;
        for (var g = 0; g < trunk.COUNT_GROUP; g++) trunk.groupV_ROSTA_need[g] = 1e9f;
        _tree.etapTree = PL_MeshTree.EtapTree.rost_need;
    }

    [Benchmark]
    public void GrowthStep()
    {
        _tree.isNEED_ROSTA = true;
        _tree.Do(1f / 60f);
    }

    [GlobalSetup(Target = nameof(FrameWhileASawHalfMorphs))]
    public void SetupCut()
    {
        Setup();
        _tree.Pila(true, true, 1e6f, 0f);
        _host.Run(2);
    }

    [Benchmark]
    public void FrameWhileASawHalfMorphs() => _host.Step();

    [Benchmark]
    public void PlaceABall()
    {
        _ball.KillTweens();
        _balls.isDune_pointS[0] = false;
        _balls.Add_ball(_ball, 3);
        _balls.allBall.Clear();
        _balls.nGamma_allTakeBall.Clear();
    }
}
