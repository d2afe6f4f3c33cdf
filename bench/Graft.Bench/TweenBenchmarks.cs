using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Loam.Tweening;

namespace Graft.Bench;

/// <summary>
/// The tween runner at scale, driven by hand on one thread, each beside its floor: a plain structure-of-arrays
/// loop doing the same work (the same ease, the same setter call, the same state) in the same run, so the Ratio
/// column is the figure. One frame of running float tweens at 1k, 64k and 256k; starting 64,000 tweens into warm
/// pools against filling preallocated arrays; 16,000 sequences of two tweens, an interval and a callback. The
/// update tweens last far longer than any run (1e9 s), so every measured frame finds them all running.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TweenBenchmarks
{
    private const int Starts = 64_000;
    private const int Sequences = 16_000;
    internal const float Endless = 1e9f;

    internal static readonly Func<Target, float> Get = static t => t.Value;
    internal static readonly Action<Target, float> Set = static (t, v) => t.Value = v;
    private static readonly Action<Target> Ping = static t => t.Pings++;

    private TweenRunner _starting = null!;
    private TweenRunner _startingSequences = null!;
    private TweenRunner _runningSequences = null!;
    private Target[] _targets = null!;
    private Floor _floorStarting = null!;

    /// <summary>What the tweens write to.</summary>
    public sealed class Target
    {
        public float Value;
        public int Pings;
    }

    /// <summary>
    /// The floor: the numbers a started float tween needs, one array per field, stepped by one loop with the
    /// default ease and the same state-passing setter.
    /// </summary>
    internal sealed class Floor(int capacity)
    {
        public readonly Target[] Targets = new Target[capacity];
        public readonly Action<Target, float>[] Setters = new Action<Target, float>[capacity];
        public readonly double[] Elapsed = new double[capacity];
        public readonly double[] InverseDuration = new double[capacity];
        public readonly float[] From = new float[capacity];
        public readonly float[] To = new float[capacity];
        public int Count;

        public void Start(Target target, Action<Target, float> setter, float end, float duration)
        {
            var i = Count++;
            Targets[i] = target;
            Setters[i] = setter;
            Elapsed[i] = 0;
            InverseDuration[i] = 1.0 / duration;
            From[i] = target.Value;
            To[i] = end;
        }

        public void Update(float dt)
        {
            var targets = Targets;
            var setters = Setters;
            var elapsed = Elapsed;
            var inverse = InverseDuration;
            var from = From;
            var to = To;
            var n = Count;
            for (var i = 0; i < n; i++)
            {
                var e = elapsed[i] + dt;
                var t = e * inverse[i];
                if (t >= 1.0) continue;
                elapsed[i] = e;
                var k = (float)t;
                var eased = k * (2f - k);
                setters[i](targets[i], from[i] + (to[i] - from[i]) * eased);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _targets = new Target[Starts];
        for (var i = 0; i < Starts; i++) _targets[i] = new Target();

        _starting = new TweenRunner(Starts, 16);
        _startingSequences = new TweenRunner(3 * Sequences, Sequences);
        _runningSequences = new TweenRunner(3 * Sequences, Sequences);
        _floorStarting = new Floor(Starts);

        StartSequences(_runningSequences, Endless);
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

    [IterationSetup(Targets = [nameof(Floor_Start64000)])]
    public void EmptyFloorStarting() => _floorStarting.Count = 0;

    [IterationSetup(Targets = [nameof(Start16000Sequences)])]
    public void EmptyStartingSequences()
    {
        _startingSequences.KillAll();
        _startingSequences.Update(0f, 0f);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("start 64k")]
    public void Floor_Start64000()
    {
        var floor = _floorStarting;
        var targets = _targets;
        for (var i = 0; i < Starts; i++) floor.Start(targets[i], Set, 1f, 2f);
    }

    [Benchmark, BenchmarkCategory("start 64k")]
    public void Start64000FloatTweens()
    {
        var runner = _starting;
        var targets = _targets;
        for (var i = 0; i < Starts; i++) runner.To(targets[i], Get, Set, 1f, 2f);
    }

    [Benchmark, BenchmarkCategory("sequences")]
    public void Start16000Sequences() => StartSequences(_startingSequences, 2f);

    [Benchmark, BenchmarkCategory("sequences")]
    public void Update16000Sequences() => _runningSequences.Update(1f / 60f, 1f / 60f);

    /// <summary>A runner pooling 64,000 tweens and its lists: the allocated bytes divided by 64,000 are the bytes resident per tween.</summary>
    [Benchmark, BenchmarkCategory("resident")]
    public TweenRunner Pool64000Tweens() => new(Starts, 0);
}

/// <summary>
/// One frame of running float tweens beside the floor loop over the same number: the update tweens last far longer
/// than any run, so every measured frame finds them all running.
/// </summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmarks
{
    /// <summary>Running tweens.</summary>
    [Params(1_000, 64_000, 256_000)]
    public int Count;

    private TweenRunner _running = null!;
    private TweenBenchmarks.Floor _floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _running = new TweenRunner(Count, 16);
        _floor = new TweenBenchmarks.Floor(Count);
        for (var i = 0; i < Count; i++)
        {
            _running.To(new TweenBenchmarks.Target(), TweenBenchmarks.Get, TweenBenchmarks.Set, 1f, TweenBenchmarks.Endless);
            _floor.Start(new TweenBenchmarks.Target(), TweenBenchmarks.Set, 1f, TweenBenchmarks.Endless);
        }
        _running.Update(0f, 0f);
    }

    /// <summary>A run whose tweens ran out would have timed an empty runner: refuse its figures.</summary>
    [GlobalCleanup]
    public void CheckEveryTweenStillRuns()
    {
        if (_running.ActiveCount != Count)
            throw new InvalidOperationException($"Only {_running.ActiveCount} of {Count} tweens were still running at the end of the run.");
    }

    [Benchmark(Baseline = true)]
    public void Floor_Update() => _floor.Update(1f / 60f);

    [Benchmark]
    public void UpdateTweens() => _running.Update(1f / 60f, 1f / 60f);
}

/// <summary>
/// The tweens a level keeps running on its props, on real scene transforms: 114 balls bouncing (a looping
/// sequence of a rise with OutQuad and a fall with InQuad on the local height, each ball at a pace and height of
/// its own) and 4 toppers spinning (a looping sequence of three linear 120-degree turns), one frame of 60 Hz per
/// call. Seen: each moved object is then read as a window's renderer reads it; unseen: nothing reads them, as in a
/// headless frame. The floor is a plain loop over arrays doing the same: the same phase arithmetic, the same eases,
/// the same transform writes and reads (the Ratio column is the figure).
/// </summary>
[MemoryDiagnoser]
public class PropTweenBenchmarks
{
    private const int Balls = 114;
    private const int Toppers = 4;
    private const float Low = 0.05f;

    /// <summary>Whether every moved object is read after the frame.</summary>
    [Params(true, false)]
    public bool Seen;

    private TweenRunner _runner = null!;
    private Loam.Scenes.Transform[] _tweened = null!;
    private Loam.Scenes.Transform[] _floorBalls = null!;
    private Loam.Scenes.Transform[] _floorToppers = null!;
    private float[] _pace = null!, _height = null!;
    private double[] _ballClock = null!;
    private System.Numerics.Quaternion[] _spinStart = null!;
    private double _spinClock;

    [GlobalSetup]
    public void Setup()
    {
        var host = new Loam.Hosting.HeadlessHost();
        var scene = new Loam.Scenes.Scene("bench");
        host.Engine.SetActiveScene(scene);
        _runner = TweenRunner.For(host.Engine);
        var random = new Random(7);
        _pace = new float[Balls];
        _height = new float[Balls];
        _ballClock = new double[Balls];
        _tweened = new Loam.Scenes.Transform[Balls + Toppers];
        _floorBalls = new Loam.Scenes.Transform[Balls];
        _floorToppers = new Loam.Scenes.Transform[Toppers];
        _spinStart = new System.Numerics.Quaternion[Toppers];
        for (var i = 0; i < Balls; i++)
        {
            _pace[i] = 0.5f + 0.5f * random.NextSingle();
            _height[i] = 0.5f + 0.5f * random.NextSingle();
            var sphere = _tweened[i] = Sphere(scene, i);
            sphere.LocalPosition = new System.Numerics.Vector3(0, Low, 0);
            _runner.Sequence()
                .Append(sphere.TweenLocalMoveY(_height[i], _pace[i]).SetEase(Ease.OutQuad))
                .Append(sphere.TweenLocalMoveY(Low, _pace[i]).SetEase(Ease.InQuad))
                .SetLoops(-1, LoopType.Restart);
            _floorBalls[i] = Sphere(scene, i);
            _floorBalls[i].LocalPosition = new System.Numerics.Vector3(0, Low, 0);
        }
        var turn = new System.Numerics.Vector3(0, 120, 0);
        for (var i = 0; i < Toppers; i++)
        {
            var start = Loam.Angles.FromEuler(0, 90f * i, 0);
            var vizual = _tweened[Balls + i] = scene.CreateObject($"Topper {i}").Transform;
            vizual.LocalRotation = start;
            _runner.Sequence()
                .Append(vizual.TweenLocalRotateBy(turn, 1.5f).SetEase(Ease.Linear))
                .Append(vizual.TweenLocalRotateBy(turn, 1.5f).SetEase(Ease.Linear))
                .Append(vizual.TweenLocalRotateBy(turn, 1.5f).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Restart);
            _floorToppers[i] = scene.CreateObject($"Floor topper {i}").Transform;
            _floorToppers[i].LocalRotation = _spinStart[i] = start;
        }
        // Past the first cycles, where every tween has taken its start value.
        for (var f = 0; f < 300; f++)
        {
            TweenedFrame();
            FloorFrame();
        }
    }

    private static Loam.Scenes.Transform Sphere(Loam.Scenes.Scene scene, int i)
    {
        var ball = scene.CreateObject($"Ball {i}");
        ball.Transform.LocalPosition = new System.Numerics.Vector3(i % 3 - 1, 0, i);
        var bounce = scene.CreateObject("Bounce", ball.Transform);
        bounce.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.1f, 0);
        var sphere = scene.CreateObject("Sphere", bounce.Transform).Transform;
        sphere.LocalScale = new System.Numerics.Vector3(0.26f);
        return sphere;
    }

    [Benchmark(Baseline = true)]
    public float FloorFrame()
    {
        const float dt = 1f / 60f;
        var sum = 0f;
        for (var i = 0; i < Balls; i++)
        {
            double d = _pace[i];
            var clock = _ballClock[i] + dt;
            if (clock >= 2 * d) clock -= 2 * d;
            _ballClock[i] = clock;
            float y;
            if (clock < d)
            {
                var t = (float)(clock / d);
                y = Low + (_height[i] - Low) * (t * (2f - t));
            }
            else
            {
                var t = (float)((clock - d) / d);
                y = _height[i] + (Low - _height[i]) * (t * t);
            }
            var sphere = _floorBalls[i];
            var p = sphere.LocalPosition;
            p.Y = y;
            sphere.LocalPosition = p;
            if (Seen) sum += sphere.LocalToWorldMatrix.M42;
        }
        _spinClock += dt;
        if (_spinClock >= 4.5) _spinClock -= 4.5;
        var step = (int)(_spinClock / 1.5);
        var e = (float)((_spinClock - 1.5 * step) / 1.5);
        for (var i = 0; i < Toppers; i++)
        {
            var vizual = _floorToppers[i];
            var from = _spinStart[i] * Loam.Angles.FromEuler(0, 120f * step, 0);
            vizual.LocalRotation = from * Loam.Angles.FromEuler(new System.Numerics.Vector3(0, 120, 0) * e);
            if (Seen) sum += vizual.LocalToWorldMatrix.M11;
        }
        return sum;
    }

    [Benchmark]
    public float TweenedFrame()
    {
        _runner.Update(1f / 60f, 1f / 60f);
        var sum = 0f;
        if (!Seen) return sum;
        for (var i = 0; i < Balls; i++) sum += _tweened[i].LocalToWorldMatrix.M42;
        for (var i = Balls; i < Balls + Toppers; i++) sum += _tweened[i].LocalToWorldMatrix.M11;
        return sum;
    }
}
