using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Hosting;
using Loam.Physics;
using Loam.Scenes;

namespace Graft.Bench;

/// <summary>
/// One fixed physics step of a track-like scene: 300 static trigger volumes and one kinematic trigger body riding
/// back and forth through them (entering and leaving volumes all the time), and the queries against that scene.
/// </summary>
[MemoryDiagnoser]
public class TriggerStepBenchmark
{
    private PhysicsWorld _world = null!;
    private Transform _rider = null!;
    private int _frame;
    private readonly Collider[] _overlaps = new Collider[16];
    private readonly RaycastHit[] _sweeps = new RaycastHit[16];

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var scene = new Scene("bench");
        for (var i = 0; i < 300; i++)
        {
            var gate = scene.CreateObject("Gate" + i);
            gate.Tag = "Sub";
            gate.Transform.Position = new Vector3((i % 3 - 1) * 2f, 0, i * 2f);
            gate.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 2, 1), IsTrigger = true });
            gate.AddComponent<CountingHandler>();
        }
        var rider = scene.CreateObject("Rider");
        rider.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        rider.AddComponent(new Rigidbody { IsKinematic = true });
        rider.AddComponent<CountingHandler>();
        host.Engine.SetActiveScene(scene);
        _world = PhysicsWorld.Of(scene);
        _rider = rider.Transform;
        // Warm the pair tables and pools over a few passes along the track.
        for (var i = 0; i < 3000; i++) Step();
    }

    [Benchmark(Description = "fixed step: 300 static triggers, 1 kinematic trigger body")]
    public void Step()
    {
        // Rides 10 units per second along the track, weaving across the three lanes, and turns back at the ends.
        _frame++;
        var z = 300f - MathF.Abs(_frame * 0.2f % 600f - 300f);
        _rider.Position = new Vector3(MathF.Sin(_frame * 0.05f) * 2f, 0, z);
        _world.Step(0.02f);
    }

    [Benchmark(Description = "ray cast, 20 units, layer mask")]
    public bool Raycast() => _world.Raycast(new Vector3(-2, 0, 100), Vector3.UnitX, out _, 20f, LayerMask.Everything);

    [Benchmark(Description = "sphere overlap, radius 3, into a buffer")]
    public int OverlapSphere() => _world.OverlapSphere(new Vector3(0, 0, 100), 3f, _overlaps);

    [Benchmark(Description = "sphere sweep, 10 units, into a buffer")]
    public int SphereCast() => _world.SphereCast(new Vector3(0, 0, 100), 0.5f, Vector3.UnitZ, _sweeps, 10f);

    private sealed class CountingHandler : Component, ITriggerHandler
    {
        public int Enters;
        public int Exits;

        public void OnTriggerEnter(Component other) => Enters++;

        public void OnTriggerExit(Component other) => Exits++;
    }
}

/// <summary>
/// 200 dynamic boxes dropped onto a floor in two layers, simulated for 5 seconds (250 fixed steps): the
/// real-time factor is 5 s divided by the measured time.
/// </summary>
[MemoryDiagnoser]
public class FallingBoxesBenchmark
{
    private PhysicsWorld _world = null!;

    [IterationSetup]
    public void Setup()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var scene = new Scene("boxes");
        scene.CreateObject("Floor").AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(60, 1, 60) });
        for (var i = 0; i < 200; i++)
        {
            var box = scene.CreateObject("Box" + i);
            var layer = i / 100;
            box.Transform.Position = new Vector3((i % 10 - 4.5f) * 1.6f, 2f + layer * 2.5f, (i / 10 % 10 - 4.5f) * 1.6f);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        host.Engine.SetActiveScene(scene);
        _world = PhysicsWorld.Of(scene);
    }

    [Benchmark(Description = "200 dynamic boxes, 5 s of simulation (250 steps)")]
    public void FiveSeconds()
    {
        for (var i = 0; i < 250; i++) _world.Step(0.02f);
    }
}

/// <summary>
/// A projectile's body taken out of a warm pool (its object deactivated, activated, placed, one frame run) against
/// a copy made anew and destroyed each time (one frame run, its destruction taking effect in the next): the pool's whole point is the allocated column, which must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class PooledBodyBenchmark
{
    private HeadlessHost _host = null!;
    private Scene _scene = null!;
    private SceneObject _pooled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameSeconds: 0.02f);
        _scene = new Scene("pool");
        _scene.CreateObject("Floor").AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(60, 1, 60) });
        _pooled = Shot("Pooled");
        _host.Engine.SetActiveScene(_scene);
        for (var i = 0; i < 1000; i++) Pooled();
    }

    private SceneObject Shot(string name)
    {
        var o = _scene.CreateObject(name);
        o.AddComponent<Rigidbody>();
        o.AddComponent(new SphereCollider { Radius = 0.1f });
        return o;
    }

    [Benchmark(Baseline = true, Description = "shot made anew with its body, stepped, destroyed")]
    public void MadeAnew()
    {
        var o = Shot("Anew");
        o.Transform.Position = new Vector3(0, 3, 0);
        _host.Step();
        Scene.Destroy(o);
    }

    [Benchmark(Description = "pooled shot put away, taken out, placed, stepped")]
    public void Pooled()
    {
        _pooled.SetActive(false);
        _pooled.SetActive(true);
        _pooled.Transform.Position = new Vector3(0, 3, 0);
        _host.Step();
    }
}
