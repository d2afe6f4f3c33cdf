/*
 * Drives the shipped hands prefab in a small scene written as text, and separately times a pure
 * score calculation. Setup reads the scene, starts three hands, presses the pointer and runs 30
 * frames, so the measured frame only moves the finger and steps the host. The score benchmark
 * leaves the host alone and takes its arrays and lists from fields, which keeps their allocation
 * out of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Hosting;
using Loam.Injection;
using Loam.Input;
using Loam.Scenes.Serialization;

namespace Graft.Bench;

/// <summary>
/// The tutorial hands' frame: the shipped hands with the figure-eight and ping-pong hands running and the follow
/// hand tracking a moving finger; and the score of a finished tree. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class HandsBenchmarks
{
    private const string Scene = """
        objects:
          - name: Services
            components:
              - type: TouchManager
              - type: SceneStateManager
                fields: { InitialStates: [{ ref: "StateGame" }] }
          - name: Camera
            tag: MainCamera
            components: [{ type: Camera }]
          - name: StateGame
            components: [{ type: SceneState, fields: { updateParentState: true } }]
          - instance: prefabs/ui/hands.yaml
        """;

    private HeadlessHost _host = null!;
    private int _frame;
    private readonly bool[] _replaced = [true, true];
    private readonly TreeHalf?[] _halves = [new TreeHalf { isGood = true }, new TreeHalf()];
    /// <summary>
    /// Compared index by index with _grid, seven of the nine entries agree; index 2 (1 against 3)
    /// and index 6 (-1 against 0) differ, so the pair is neither a full match nor a full miss.
    /// </summary>
    private readonly int[] _target = [1, 1, 1, 2, 2, 2, -1, -1, -1];
    private readonly int[] _grid = [1, 1, 3, 2, 2, 2, 0, -1, -1];
    private readonly List<int> _balls = [3, 3, 4, 3, 1];
    private readonly List<int> _tops = [1, 2];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        ProjectContext.Install(_host.Engine);
        var scene = SceneReader.ReadScene(Scene, "scenes/hands_bench.yaml", _host.Engine.Assets, _host.Engine.Layers);
        _host.Engine.SetActiveScene(scene);
        _host.Run(2);
        var hands = scene.FindFirst<HandManager>()!;
        hands.ShowInfinity();
        hands.PingPongCanvas(new Vector2(100, 100), new Vector2(900, 100), 0.5f);
        hands.ShowFollow();
        _host.Pointer.Press(new Vector2(540, 960));
        _host.Run(30);
    }

    [Benchmark]
    public void HandsFrameWithAMovingFinger()
    {
        // Alternates between 560 and 520, so the finger jumps 40 units on each frame and the
        // follow hand has a new position to track.
        var x = (_frame++ & 1) == 0 ? 560f : 520f;
        _host.Pointer.Step(new PointerSample(new Vector2(x, 960), true));
        _host.Step();
    }

    [Benchmark]
    public float ScoreOfAFinishedTree() =>
        ResultManager.Score(9, 10, true, _replaced, _halves, _target, _grid, 3, _balls, 1, _tops, 2);
}
