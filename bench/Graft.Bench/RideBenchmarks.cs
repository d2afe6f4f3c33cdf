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

    private BenchLevel _level = null!;
    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel("ride", BenchLevel.RidingScene("[[0, 0, 0], [2, 0, 100], [0, 0, 200]], Closed: true"));
        _host = _level.Host;
        _host.Run(2);
        _host.Pointer.Tap(new Vector2(540, 960));
        _host.Run(70);
        _host.Pointer.Press(new Vector2(540, 960));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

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
