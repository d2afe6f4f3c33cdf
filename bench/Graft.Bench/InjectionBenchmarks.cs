using BenchmarkDotNet.Attributes;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Graft.Bench;

/// <summary>
/// The container's hot paths: filling 10,000 components with three injected fields each (bindings spread over a
/// sub-context, its scene and the project, so every lookup walks the chain), and spawning and despawning from a
/// warm pool, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InjectionBenchmarks
{
    private const int Components = 10_000;
    private const int Spawns = 100;

    private Container _inner = null!;
    private Target[] _targets = null!;
    private SceneObject _tree = null!;
    private PoolFactory<Pooled> _factory = null!;
    private readonly Pooled[] _spawned = new Pooled[Spawns];

    public interface IA;
    public interface IB;
    public interface IC;
    private sealed class A : IA;
    private sealed class B : IB;
    private sealed class C : IC;

    public sealed class Target : Behaviour
    {
        [Inject] public IA a = null!;
        [Inject] public IB b = null!;
        [Inject] public IC c = null!;
    }

    public sealed class Pooled : Behaviour, IPoolable<IMemoryPool>
    {
        public IMemoryPool? pool;
        public void OnSpawned(IMemoryPool p) => pool = p;
        public void OnDespawned() => pool = null;
    }

    private sealed class PoolInstaller : InstallerBehaviour
    {
        public Pooled template = null!;
        public override void InstallBindings() => Container.BindFactory<Pooled, PoolFactory<Pooled>>(template, Spawns, Transform);
    }

    private sealed class Holder : Behaviour
    {
        [Inject] public PoolFactory<Pooled> factory = null!;
    }

    [GlobalSetup]
    public void Setup()
    {
        var project = new Container(name: "project");
        project.Bind<IA>(new A());
        var scene = new Container(project, "scene");
        scene.Bind<IB>(new B());
        _inner = new Container(scene, "sub-context");
        _inner.Bind<IC>(new C());
        _targets = new Target[Components];
        for (var i = 0; i < Components; i++) _targets[i] = new Target();

        _tree = new SceneObject("Root");
        for (var i = 0; i < Components / 10; i++)
        {
            var group = new SceneObject("Group");
            group.Transform.SetParent(_tree.Transform, false);
            for (var j = 0; j < 10; j++)
            {
                var leaf = new SceneObject("Leaf");
                leaf.Transform.SetParent(group.Transform, false);
                leaf.AddComponent<Target>();
            }
        }

        var host = new HeadlessHost();
        ProjectContext.Install(host.Engine);
        var level = new Scene("bench");
        level.CreateObject("Pool").AddComponent<PoolInstaller>().template = new SceneObject("Item").AddComponent<Pooled>();
        var holder = level.CreateObject("Holder").AddComponent<Holder>();
        host.Engine.SetActiveScene(level);
        _factory = holder.factory;
        // One round makes every pooled copy awake and sizes the engine's receiver lists.
        SpawnDespawn();
    }

    [Benchmark(Description = "inject 10,000 components x 3 fields")]
    public void Inject10000()
    {
        var targets = _targets;
        for (var i = 0; i < targets.Length; i++) _inner.Inject(targets[i]);
    }

    [Benchmark(Description = "inject a tree of 10,000 components x 3 fields")]
    public void InjectTree10000() => _inner.InjectTree(_tree);

    [Benchmark(Description = "spawn then despawn 100 from a warm pool")]
    public void SpawnDespawn()
    {
        for (var i = 0; i < Spawns; i++) _spawned[i] = _factory.Create();
        for (var i = 0; i < Spawns; i++) _factory.Pool.Despawn(_spawned[i]);
    }
}
