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

    private BenchLevel _level = null!;
    private HeadlessHost _host = null!;
    private PL_MeshTree _tree = null!;
    private PLDO_ball _balls = null!;
    private Mesh _round = null!;
    private SceneObject _holder = null!;
    private Transform _ball = null!;

    [GlobalSetup(Targets = [nameof(WeldShippedTree), nameof(PlaceABall)])]
    public void Setup()
    {
        _level = new BenchLevel("tree", BenchLevel.RidingScene("[[0, 0, 0], [0, 0, 100], [0, 0, 200]]"));
        _host = _level.Host;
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
    public void Cleanup() => _level.Dispose();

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
