/*
 * Measures a frame of a scene full of tap and hand prompts beside a frame of a nearly empty scene,
 * and apart from them a single analytics report. Setup builds both scenes in code on two separate
 * hosts and runs each for some frames, so the measured steps start from a running state. The
 * prompt host and the analytics sink share one temporary folder, which Cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Bramble;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Bench;

/// <summary>
/// The game flow's running costs: one headless frame with the tap prompts counting and the figure-eight hand
/// moving (the per-frame work of the prompt family), and one analytics report appended to its file.
/// </summary>
[MemoryDiagnoser]
public class FlowBenchmarks
{
    private HeadlessHost _host = null!;
    private HeadlessHost _bare = null!;
    private OneTapUIManager _one = null!;
    private TwoTapUIManager _two = null!;
    private string _dir = null!;
    private AnalyticsSink _sink = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("graft-flow-bench-").FullName;
        _host = new HeadlessHost();
        _host.Engine.PersistentDataPath = _dir;
        ProjectContext.Install(_host.Engine);
        var scene = new Scene("prompts");
        var manager = scene.CreateObject("States").AddComponent<SceneStateManager>();
        var gameObj = scene.CreateObject("StateGame");
        var game = gameObj.AddComponent<SceneState>();
        game.updateParentState = true;
        manager.InitialStates.Add(game);

        var oneObj = scene.CreateObject("OneTap", gameObj.Transform);
        var oneOverlay = Overlay(scene, oneObj);
        _one = oneObj.AddComponent<OneTapUIManager>();
        _one.StateOneTapUI = oneOverlay;
        _one.GOB_tapL = scene.CreateObject("L", oneOverlay.Transform);
        _one.GOB_tapR = scene.CreateObject("R", oneOverlay.Transform);

        var twoObj = scene.CreateObject("TwoTap", gameObj.Transform);
        var twoOverlay = Overlay(scene, twoObj);
        var markers = new SceneObject[8];
        for (var i = 0; i < markers.Length; i++) markers[i] = scene.CreateObject("Tap" + i, twoOverlay.Transform);
        _two = twoObj.AddComponent<TwoTapUIManager>();
        _two.StateOneTapUI = twoOverlay;
        _two.GOBs_tap = markers;

        var eightObj = scene.CreateObject("Eight");
        var eightOverlay = Overlay(scene, eightObj);
        var eight = eightObj.AddComponent<Move8UIManager>();
        eight.StateMoveUI = eightOverlay;
        eight.RT_hand = scene.CreateObject("Hand", eightOverlay.Transform).AddComponent<RectTransform>();

        // The scene goes active only now, with the prompts' references assigned, and gets one
        // frame before ShowTap and ShowMove are called on it.
        _host.Engine.SetActiveScene(scene);
        _host.Step();
        _two.ShowTap();
        eight.ShowMove();
        _host.Run(10);
        _sink = new AnalyticsSink(_dir);

        // The same frame loop with only the state stack, to tell the prompts' share from the loop's own.
        _bare = new HeadlessHost();
        ProjectContext.Install(_bare.Engine);
        var bare = new Scene("bare");
        var bareManager = bare.CreateObject("States").AddComponent<SceneStateManager>();
        var bareGame = bare.CreateObject("StateGame").AddComponent<SceneState>();
        bareManager.InitialStates.Add(bareGame);
        _bare.Engine.SetActiveScene(bare);
        _bare.Run(10);
    }

    /// <summary>
    /// Puts a SceneState on a new child of the owner. The callers hand it to the prompt component
    /// as its overlay and hang the markers or the hand below it.
    /// </summary>
    private static SceneState Overlay(Scene scene, SceneObject owner)
    {
        var state = scene.CreateObject("Overlay", owner.Transform).AddComponent<SceneState>();
        state.updateParentState = true;
        return state;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>One frame; every fourth frame taps both prompts so that markers hide, return and time out.</summary>
    [Benchmark]
    public void PromptFrame()
    {
        // Taps fall on frames 4, 8, 12 and so on, where _frame & 7 can only be 4 or 0. Tab
        // therefore gets 4, 0, 4, 0 in turn, both below the eight entries of GOBs_tap.
        if ((++_frame & 3) == 0)
        {
            _one.Tab_L();
            _two.Tab(_frame & 7);
        }
        _host.Step();
    }

    /// <summary>
    /// As the baseline this is 1.00 in the Ratio column: a PromptFrame ratio of 3 would mean that
    /// two thirds of that frame go to what the prompt scene adds.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void StateStackOnlyFrame() => _bare.Step();

    [Benchmark]
    public void AnalyticsReport() => _sink.GameFinished(true, 10, "7");
}
