using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Loam.Hosting;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Bench;

/// <summary>
/// One fixed physics step of a track-like scene: 300 static trigger volumes and one kinematic trigger body riding
/// back and forth through them (entering and leaving volumes all the time), and the queries against that scene.
/// Beside each, raw Jitter2 doing the same work in the same run (the Ratio column is the figure): the same bodies
/// and shapes, the rider driven by velocity like ours, and the least trigger bookkeeping that still reports every
/// enter and exit (the broad phase keeps trigger pairs out of the solver, the rider's box is looked up after the
/// step, pairs are tested for overlap and kept in a set). The package walks its whole pair table (16,384 slots or more)
/// every step and the facade fits that table to its pairs, so a third row runs raw Jitter2 with the table fitted the
/// same way: the facade against it is what the facade itself costs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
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
        _raw = new RawTriggers(fitTable: false);
        _fitted = new RawTriggers(fitTable: true);
        // Warm the pair tables and pools over a few passes along the track.
        for (var i = 0; i < 3000; i++)
        {
            Step();
            RawStep();
            FittedRawStep();
        }
    }

    private RawTriggers _raw = null!;
    private int _rawFrame;
    private RawTriggers _fitted = null!;
    private int _fittedFrame;

    /// <summary>Where the rider is on frame <paramref name="frame"/>: 10 units per second along the track, weaving across the three lanes, turning back at the ends.</summary>
    private static Vector3 RiderAt(int frame) => new(MathF.Sin(frame * 0.05f) * 2f, 0, 300f - MathF.Abs(frame * 0.2f % 600f - 300f));

    [Benchmark(Description = "fixed step: 300 static triggers, 1 kinematic trigger body"), BenchmarkCategory("trigger step")]
    public void Step()
    {
        _frame++;
        _rider.Position = RiderAt(_frame);
        _world.Step(0.02f);
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2: the same step"), BenchmarkCategory("trigger step")]
    public void RawStep()
    {
        _rawFrame++;
        _raw.Step(RiderAt(_rawFrame), 0.02f);
    }

    /// <summary>Raw Jitter2 given the same fitted pair table as the facade: what is left is the facade's own cost.</summary>
    [Benchmark(Description = "raw Jitter2: the same step, pair table fitted as ours"), BenchmarkCategory("trigger step")]
    public void FittedRawStep()
    {
        _fittedFrame++;
        _fitted.Step(RiderAt(_fittedFrame), 0.02f);
    }

    [Benchmark(Description = "ray cast, 20 units, layer mask"), BenchmarkCategory("ray cast")]
    public bool Raycast() => _world.Raycast(new Vector3(-2, 0, 100), Vector3.UnitX, out _, 20f, LayerMask.Everything);

    [Benchmark(Baseline = true, Description = "raw Jitter2: the same ray"), BenchmarkCategory("ray cast")]
    public bool RawRaycast() => _raw.Raycast(new Vector3(-2, 0, 100), Vector3.UnitX, 20f);

    [Benchmark(Description = "sphere overlap, radius 3, into a buffer")]
    public int OverlapSphere() => _world.OverlapSphere(new Vector3(0, 0, 100), 3f, _overlaps);

    [Benchmark(Description = "sphere sweep, 10 units, into a buffer")]
    public int SphereCast() => _world.SphereCast(new Vector3(0, 0, 100), 0.5f, Vector3.UnitZ, _sweeps, 10f);

    /// <summary>The same scene straight on Jitter2.</summary>
    private sealed class RawTriggers : IBroadPhaseFilter
    {
        private readonly World _world = new() { Gravity = new JVector(0f, -9.81f, 0f) };
        private readonly RigidBody _rider;
        private readonly RigidBodyShape _riderShape;
        private readonly HashSet<ulong> _overlapping = new();
        private readonly HashSet<ulong> _seen = new();
        private readonly List<ulong> _gone = new();
        private readonly List<IDynamicTreeProxy> _found = new();
        private readonly DynamicTree.RayCastFilterPost _post = static r => r.Lambda > 0f;
        public int Enters;
        public int Exits;

        private readonly PairTable? _table;

        public RawTriggers(bool fitTable)
        {
            for (var i = 0; i < 300; i++)
            {
                var gate = _world.CreateRigidBody();
                gate.AddShape(new BoxShape(1.5f, 2f, 1f));
                gate.Position = new JVector((i % 3 - 1) * 2f, 0, i * 2f);
                gate.MotionType = MotionType.Static;
            }
            _rider = _world.CreateRigidBody();
            _riderShape = new SphereShape(0.5f);
            _rider.AddShape(_riderShape);
            _rider.MotionType = MotionType.Kinematic;
            _rider.AffectedByGravity = false;
            _world.BroadPhaseFilter = this;
            _table = fitTable ? new PairTable(_world.DynamicTree) : null;
        }

        // Every shape here is a trigger: none reaches the solver.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => false;

        public void Step(Vector3 riderAt, float dt)
        {
            _rider.Velocity = ((riderAt - _rider.Position.ToNumerics()) / dt).ToJ();
            _table?.Fit();
            _world.Step(dt, multiThread: false);
            _rider.Position = riderAt.ToJ();
            _rider.Velocity = JVector.Zero;

            _riderShape.CalculateBoundingBox(_rider.Orientation, _rider.Position, out var box);
            _found.Clear();
            var sink = new Sink(_found);
            _world.DynamicTree.Query(ref sink, box);
            _seen.Clear();
            foreach (var proxy in _found)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == _rider) continue;
                var ob = other.RigidBody;
                if (!NarrowPhase.Overlap(_riderShape, other, _rider.Orientation, ob.Orientation, _rider.Position, ob.Position)) continue;
                _seen.Add(other.ShapeId);
                if (_overlapping.Add(other.ShapeId)) Enters++;
            }
            _gone.Clear();
            foreach (var id in _overlapping)
                if (!_seen.Contains(id)) _gone.Add(id);
            foreach (var id in _gone)
            {
                _overlapping.Remove(id);
                Exits++;
            }
        }

        public bool Raycast(Vector3 origin, Vector3 direction, float max) =>
            _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, null, _post, out _, out _, out _);

        private readonly struct Sink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
        {
            public void Add(in IDynamicTreeProxy item) => into.Add(item);
        }
    }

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

/// <summary>
/// One fixed step of what a ride carries: the rider's kinematic trigger and, beside it on the same carrier, a crown of
/// two static triangle meshes (36 and 64 triangles, as the tree's halves have) that moves and sways with it, over 300
/// static trigger volumes. Beside it, raw Jitter2 doing the same the plain way (the crown's bodies given their new pose
/// each step through the body's position and orientation, the rider driven by velocity), in the same run; and that raw
/// step again with the pair table fitted as the facade fits it.
/// </summary>
[MemoryDiagnoser]
public class CarriedCrownBenchmark
{
    private PhysicsWorld _world = null!;
    private Transform _carrier = null!;
    private int _frame;
    private RawCrown _raw = null!;
    private int _rawFrame;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var scene = new Scene("crown");
        for (var i = 0; i < 300; i++)
        {
            var gate = scene.CreateObject("Gate" + i);
            gate.Transform.Position = new Vector3((i % 3 - 1) * 2f, 0, i * 2f);
            gate.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 2, 1), IsTrigger = true });
        }
        var carrier = scene.CreateObject("Carrier");
        var rider = scene.CreateObject("Rider", carrier.Transform);
        rider.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        rider.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.7f, 0), Radius = 0.3f, Height = 1.4f, IsTrigger = true });
        var crown = scene.CreateObject("Crown", carrier.Transform);
        crown.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
        foreach (var (half, mesh) in Halves())
        {
            var o = scene.CreateObject(half, crown.Transform);
            o.AddComponent(new MeshCollider { SharedMesh = mesh });
        }
        host.Engine.SetActiveScene(scene);
        _world = PhysicsWorld.Of(scene);
        _carrier = carrier.Transform;
        _raw = new RawCrown(Halves(), fitTable: false);
        _fitted = new RawCrown(Halves(), fitTable: true);
        for (var i = 0; i < 3000; i++)
        {
            Step();
            RawStep();
            FittedRawStep();
        }
    }

    private RawCrown _fitted = null!;
    private int _fittedFrame;

    /// <summary>A ball of 100 triangles (10 around, 6 bands up, fans at the poles) split into halves of 36 and 64 triangles.</summary>
    private static (string, Mesh)[] Halves()
    {
        var vertices = new List<Vector3>();
        for (var ring = 0; ring <= 6; ring++)
        for (var k = 0; k < 10; k++)
        {
            var up = MathF.PI * ring / 6f;
            var around = 2f * MathF.PI * k / 10f;
            vertices.Add(new Vector3(MathF.Sin(up) * MathF.Cos(around), MathF.Cos(up), MathF.Sin(up) * MathF.Sin(around)));
        }
        var left = new List<int>();
        var right = new List<int>();
        for (var ring = 0; ring < 6; ring++)
        for (var k = 0; k < 10; k++)
        {
            int a = ring * 10 + k, b = ring * 10 + (k + 1) % 10, c = a + 10, d = b + 10;
            // At the poles one triangle of each quad collapses to a line; the halves keep 36 and 64 of the 100 others.
            var into = k < 3 || (k == 3 && ring < 3) || (k == 4 && ring == 0) ? left : right;
            if (ring > 0) into.AddRange([a, c, b]);
            if (ring < 5) into.AddRange([b, c, d]);
        }
        Mesh Make(string name, List<int> triangles) => new(name) { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        return [("Half0", Make("half0", left)), ("Half1", Make("half1", right))];
    }

    /// <summary>The carrier on frame <paramref name="frame"/>: 10 units per second along the track, weaving across it and leaning into the weave.</summary>
    private static (Vector3 At, Quaternion Lean) CarrierAt(int frame) =>
        (new Vector3(MathF.Sin(frame * 0.05f) * 2f, 0, 300f - MathF.Abs(frame * 0.2f % 600f - 300f)),
         Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Cos(frame * 0.05f) * 0.2f));

    [Benchmark(Description = "fixed step: a crown of 100 static triangles carried with a kinematic trigger over 300 triggers")]
    public void Step()
    {
        _frame++;
        var (at, lean) = CarrierAt(_frame);
        _carrier.SetPositionAndRotation(at, lean);
        _world.Step(0.02f);
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2: the same step, the crown posed through its bodies")]
    public void RawStep()
    {
        _rawFrame++;
        var (at, lean) = CarrierAt(_rawFrame);
        _raw.Step(at, lean, 0.02f);
    }

    [Benchmark(Description = "raw Jitter2: the same step, pair table fitted as ours")]
    public void FittedRawStep()
    {
        _fittedFrame++;
        var (at, lean) = CarrierAt(_fittedFrame);
        _fitted.Step(at, lean, 0.02f);
    }

    private sealed class RawCrown : IBroadPhaseFilter
    {
        private readonly World _world = new() { Gravity = new JVector(0f, -9.81f, 0f) };
        private readonly RigidBody _rider;
        private readonly RigidBody[] _halves;
        private readonly HashSet<ulong> _overlapping = new();
        private readonly HashSet<ulong> _seen = new();
        private readonly List<ulong> _gone = new();
        private readonly List<IDynamicTreeProxy> _found = new();

        private readonly PairTable? _table;

        public RawCrown((string, Mesh)[] halves, bool fitTable)
        {
            for (var i = 0; i < 300; i++)
            {
                var gate = _world.CreateRigidBody();
                gate.AddShape(new BoxShape(1.5f, 2f, 1f));
                gate.Position = new JVector((i % 3 - 1) * 2f, 0, i * 2f);
                gate.MotionType = MotionType.Static;
            }
            _rider = _world.CreateRigidBody();
            _rider.AddShape(new TransformedShape(new CapsuleShape(0.3f, 0.8f), new JVector(0, 1.7f, 0)));
            _rider.MotionType = MotionType.Kinematic;
            _rider.AffectedByGravity = false;
            _halves = new RigidBody[halves.Length];
            for (var h = 0; h < halves.Length; h++)
            {
                var mesh = halves[h].Item2;
                var body = _world.CreateRigidBody();
                var verts = mesh.Vertices.Select(v => (v + new Vector3(0, 1.25f, 0)).ToJ()).ToArray();
                var tm = new TriangleMesh(verts, mesh.Triangles, ignoreDegenerated: true);
                foreach (var t in TriangleShape.CreateAllShapes(tm)) body.AddShape(t, MassInertiaUpdateMode.Preserve);
                body.MotionType = MotionType.Static;
                _halves[h] = body;
            }
            _world.BroadPhaseFilter = this;
            _table = fitTable ? new PairTable(_world.DynamicTree) : null;
        }

        // The crown is solid, everything else a trigger: nothing here reaches the solver.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => false;

        public void Step(Vector3 at, Quaternion lean, float dt)
        {
            var q = lean.ToJ();
            foreach (var half in _halves)
            {
                half.Position = at.ToJ();
                half.Orientation = q;
            }
            _rider.Velocity = ((at - _rider.Position.ToNumerics()) / dt).ToJ();
            _table?.Fit();
            _world.Step(dt, multiThread: false);
            _rider.Position = at.ToJ();
            _rider.Orientation = q;
            _rider.Velocity = JVector.Zero;

            // The rider's trigger pairs, as the trigger benchmark keeps them.
            var shape = _rider.Shapes[0];
            shape.CalculateBoundingBox(_rider.Orientation, _rider.Position, out var box);
            _found.Clear();
            var sink = new Sink(_found);
            _world.DynamicTree.Query(ref sink, box);
            _seen.Clear();
            foreach (var proxy in _found)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == _rider) continue;
                var ob = other.RigidBody;
                if (!NarrowPhase.Overlap(shape, other, _rider.Orientation, ob.Orientation, _rider.Position, ob.Position)) continue;
                _seen.Add(other.ShapeId);
                _overlapping.Add(other.ShapeId);
            }
            _gone.Clear();
            foreach (var id in _overlapping)
                if (!_seen.Contains(id)) _gone.Add(id);
            foreach (var id in _gone) _overlapping.Remove(id);
        }

        private readonly struct Sink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
        {
            public void Add(in IDynamicTreeProxy item) => into.Add(item);
        }
    }
}
