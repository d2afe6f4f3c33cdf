/*
 * Measures pooled text, coin, splash and clock effects, plus a colour change across a group of
 * renderers, on one headless engine stepping at 60 Hz. Setup builds the scene from text, runs a
 * first frame and keeps the managers it finds there. Effect benchmarks then ask a manager for work
 * and step the host, so effects from earlier calls are still playing while later ones are timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramble;
using Loam.Hosting;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes.Serialization;

namespace Graft.Bench;

/// <summary>
/// The framework's pooled toolkit effects in steady use on the shipped templates: every benchmark call starts
/// some and runs one frame, so after warm-up the pools hold as many as live at once and starting more should not
/// allocate. The colour group's assignment copies each renderer's material list, as it must.
/// </summary>
[MemoryDiagnoser]
public class ToolkitEffectsBenchmarks
{
    private const string Scene = """
        objects:
          - name: Camera
            tag: MainCamera
            components: [{ type: Camera }]
          - instance: prefabs/toolkit/texts/floating_texts.yaml
          - instance: prefabs/toolkit/coins/reward_coins.yaml
          - instance: prefabs/toolkit/clocks/clock_timers.yaml
          - instance: prefabs/toolkit/splashes/splashes.yaml
          - instance: prefabs/toolkit/colors/colors.yaml
        """;

    /// <summary>
    /// Held in a static field so that passing the callback creates no delegate inside the measured
    /// call.
    /// </summary>
    private static readonly Action Arrived = static () => { };

    private HeadlessHost _host = null!;
    private TextManager _texts = null!;
    private WinCoinManager _coins = null!;
    private KljksaManager _splashes = null!;
    private ColorManager _colors = null!;
    private ClockTimerManager _clocks = null!;
    private IClockTimer? _clock;
    /// <summary>
    /// Shared by the coin and clock benchmarks and never reset, as only its remainder matters.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        ProjectContext.Install(_host.Engine);
        var scene = SceneReader.ReadScene(Scene, "scenes/toolkit_bench.yaml", _host.Engine.Assets, _host.Engine.Layers);
        var store = scene.CreateObject("Store").AddComponent<DataMainManager>();
        // Set before the scene becomes active and the first frame runs; the fresh directory keeps
        // stored data from an earlier run out of this one.
        store.DataFolder = Directory.CreateTempSubdirectory("graft-bench-").FullName;
        var materials = new[] { new Material("a"), new Material("b"), new Material("c") };
        _host.Engine.SetActiveScene(scene);
        _host.Step();
        // The lookups are forced non-null, so dropping a manager's template from the scene text
        // shows up only when that field is first used.
        _texts = scene.FindFirst<TextManager>()!;
        _coins = scene.FindFirst<WinCoinManager>()!;
        _splashes = scene.FindFirst<KljksaManager>()!;
        _colors = scene.FindFirst<ColorManager>()!;
        _clocks = scene.FindFirst<ClockTimerManager>()!;
        for (var i = 0; i < 20; i++)
        {
            var r = scene.CreateObject("Prop " + i).AddComponent<MeshRenderer>();
            r.SharedMaterials = [materials[0], materials[1]];
            _colors.Reg_ObjColor(new ColorManager.ObjColor { myRenderer = r, nMaterial = 1, otherMaterials = materials });
        }
    }

    [Benchmark]
    public void FloatingTextPerFrame()
    {
        _texts.Creat(null!, new Vector3(0, 1, 5), "+1");
        _host.Step();
    }

    [Benchmark]
    public void CoinBurstOfFiveEveryTenFrames()
    {
        // Bursts start on counts 0, 10, 20 and so on; the other nine calls only step, so the
        // figure averages one burst over ten frames.
        if (_frame++ % 10 == 0) _coins.ShowWinCoin(new Vector3(0, 0, 10), 5, Arrived);
        _host.Step();
    }

    [Benchmark]
    public void SplashPerFrame()
    {
        _splashes.Creat(new Vector3(0, 0, 5), new Vector3(2, 1, 2), new Vector3(1, 0, 0));
        _host.Step();
    }

    [Benchmark]
    public void ClockRestartedEverySecond()
    {
        // Sixty steps of 1/60 s make one second. The old clock is hidden before its replacement is
        // shown; on the first call there is none.
        if (_frame++ % 60 == 0)
        {
            _clock?.Hide_ClockTimer();
            _clock = _clocks.Show_ClockTimer(new Vector3(0, 0, 10), 0.25f, 0.6f, 0f, 0.4f, 1);
        }
        _host.Step();
    }

    /// <summary>
    /// No frame is stepped here, so the figure is the assignment alone over the twenty registered
    /// props.
    /// </summary>
    [Benchmark]
    public void ColorGroupOfTwenty() => _colors.Set_RandomMaterial();
}
