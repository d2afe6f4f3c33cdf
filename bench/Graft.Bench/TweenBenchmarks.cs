using BenchmarkDotNet.Attributes;
using Loam.Tweening;

namespace Graft.Bench;

/// <summary>
/// The tween runner at scale, driven by hand on one thread: starting 64,000 float tweens (state-passing, static
/// lambdas) into warm pools, one frame of 64,000 running tweens, and the same for 16,000 sequences of two tweens,
/// an interval and a callback (48,000 tweens inside). Starting and running must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Tweens = 64_000;
    private const int Sequences = 16_000;

    private static readonly Func<Target, float> Get = static t => t.Value;
    private static readonly Action<Target, float> Set = static (t, v) => t.Value = v;
    private static readonly Action<Target> Ping = static t => t.Pings++;

    private TweenRunner _starting = null!;
    private TweenRunner _running = null!;
    private TweenRunner _startingSequences = null!;
    private TweenRunner _runningSequences = null!;
    private Target[] _targets = null!;

    /// <summary>What the tweens write to.</summary>
    public sealed class Target
    {
        public float Value;
        public int Pings;
    }

    [GlobalSetup]
    public void Setup()
    {
        _targets = new Target[Tweens];
        for (var i = 0; i < Tweens; i++) _targets[i] = new Target();

        _starting = new TweenRunner(Tweens, 16);
        _running = new TweenRunner(Tweens, 16);
        _startingSequences = new TweenRunner(3 * Sequences, Sequences);
        _runningSequences = new TweenRunner(3 * Sequences, Sequences);

        // Hours-long tweens, so the measured frames always find them running.
        for (var i = 0; i < Tweens; i++) _running.To(_targets[i], Get, Set, 1f, 3600f);
        StartSequences(_runningSequences, 3600f);
        _running.Update(0f, 0f);
        _runningSequences.Update(0f, 0f);
    }

    private void StartSequences(TweenRunner runner, float seconds)
    {
        for (var i = 0; i < Sequences; i++)
        {
            var t = _targets[i];
            runner.Sequence()
                .Append(runner.To(t, Get, Set, 1f, seconds))
                .AppendInterval(0.5f)
                .AppendCallback(t, Ping)
                .Append(runner.To(t, Get, Set, 0f, seconds).SetEase(Ease.InOutSine))
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    [IterationSetup(Targets = [nameof(Start64000FloatTweens)])]
    public void EmptyStarting()
    {
        _starting.KillAll();
        _starting.Update(0f, 0f);
    }

    [IterationSetup(Targets = [nameof(Start16000Sequences)])]
    public void EmptyStartingSequences()
    {
        _startingSequences.KillAll();
        _startingSequences.Update(0f, 0f);
    }

    [Benchmark]
    public void Start64000FloatTweens()
    {
        var runner = _starting;
        var targets = _targets;
        for (var i = 0; i < targets.Length; i++) runner.To(targets[i], Get, Set, 1f, 2f);
    }

    [Benchmark]
    public void Update64000Tweens() => _running.Update(1f / 60f, 1f / 60f);

    [Benchmark]
    public void Start16000Sequences() => StartSequences(_startingSequences, 2f);

    [Benchmark]
    public void Update16000Sequences() => _runningSequences.Update(1f / 60f, 1f / 60f);
}
