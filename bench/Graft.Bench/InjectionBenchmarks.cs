/*
 * Runs the same jobs through Loam's Container, Grace, LightInject and Microsoft's DI, all
 * registered with the same a, b and c, so the figures compare the containers and not what they
 * hand out. Setup prepares the objects to fill and calls benchmark methods itself as a warm-up, so
 * those methods may use only fields assigned before that point. The pool benchmark stands apart:
 * its factory comes out of a scene run by a HeadlessHost.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Grace.DependencyInjection;
using LightInject;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Microsoft.Extensions.DependencyInjection;
using Container = Loam.Injection.Container;

namespace Graft.Bench;

/// <summary>
/// The container's hot paths beside the peers doing the same work in the same run (the Ratio column is the
/// figure): filling 10,000 existing objects with three injected members each (our bindings spread over a
/// sub-context, its scene and the project, so every lookup walks the chain), resolving three singletons, and
/// making an object with three dependencies; then spawning and despawning from a warm pool, which must allocate
/// nothing. The peers inject properties (what they offer for existing objects; Grace finds them by its attribute) and make objects through their
/// constructors; ours fills marked fields.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class InjectionBenchmarks
{
    /// <summary>
    /// Keep this a multiple of ten: Setup builds Components / 10 groups of ten leaves, so 10,000
    /// gives 1,000 groups, while 10,005 would lose five leaves to the integer division. The
    /// benchmark descriptions spell the number out as text and do not follow a change here.
    /// </summary>
    private const int Components = 10_000;
    /// <summary>
    /// Goes into the factory binding as well as the array and loops of SpawnDespawn, so the pool
    /// and the measured round change together.
    /// </summary>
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

    /// <summary>A plain object with the three dependencies as marked fields: what ours fills beside the peers' objects.</summary>
    public sealed class PlainTarget
    {
        [Inject] public IA a = null!;
        [Inject] public IB b = null!;
        [Inject] public IC c = null!;
    }

    /// <summary>What the peers fill: the same three dependencies as settable properties.</summary>
    public sealed class PeerTarget
    {
        [Grace.DependencyInjection.Attributes.Import] public IA A { get; set; } = null!;
        [Grace.DependencyInjection.Attributes.Import] public IB B { get; set; } = null!;
        [Grace.DependencyInjection.Attributes.Import] public IC C { get; set; } = null!;
    }

    /// <summary>A plain object made with three dependencies: marked fields for ours, the constructor for the peers.</summary>
    public sealed class Made
    {
        [Inject] public IA a = null!;
        [Inject] public IB b = null!;
        [Inject] public IC c = null!;

        public Made()
        {
        }

        /// <summary>
        /// The peers have to choose this constructor over the empty one. Microsoft's DI takes the
        /// one with the most parameters it can resolve, and Grace is pointed here by the attribute.
        /// With the empty one, c would stay null and the create check in Setup would throw.
        /// </summary>
        [Grace.DependencyInjection.Attributes.Import]
        public Made(IA a, IB b, IC c)
        {
            this.a = a;
            this.b = b;
            this.c = c;
        }
    }

    public sealed class Pooled : Behaviour, IPoolable<IMemoryPool>
    {
        public IMemoryPool? pool;
        public void OnSpawned(IMemoryPool p) => pool = p;
        public void OnDespawned() => pool = null;
    }

    private sealed class PoolInstaller : InstallerBehaviour
    {
        /// <summary>
        /// Must be assigned before the bindings are installed, since InstallBindings reads it;
        /// Setup does so in the statement that adds the component.
        /// </summary>
        public Pooled template = null!;
        public override void InstallBindings() => Container.BindFactory<Pooled, PoolFactory<Pooled>>(template, Spawns, Transform);
    }

    /// <summary>
    /// Brings the factory out of the scene: the field is filled during SetActiveScene, and Setup
    /// reads it straight after.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        [Inject] public PoolFactory<Pooled> factory = null!;
    }

    private DependencyInjectionContainer _grace = null!;
    private ServiceProvider _microsoft = null!;
    private ServiceContainer _lightInject = null!;
    private PeerTarget[] _peerTargets = null!;
    private PlainTarget[] _plainTargets = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The three bindings sit at different depths below _inner, where the lookups start: IC is
        // found in the sub-context itself, IB one parent up in the scene, and IA two up in the
        // project.
        var project = new Container(name: "project");
        var a = new A();
        var b = new B();
        var c = new C();
        project.Bind<IA>(a);
        var scene = new Container(project, "scene");
        scene.Bind<IB>(b);
        _inner = new Container(scene, "sub-context");
        _inner.Bind<IC>(c);
        _targets = new Target[Components];
        for (var i = 0; i < Components; i++) _targets[i] = new Target();
        _peerTargets = new PeerTarget[Components];
        for (var i = 0; i < Components; i++) _peerTargets[i] = new PeerTarget();
        _plainTargets = new PlainTarget[Components];
        for (var i = 0; i < Components; i++) _plainTargets[i] = new PlainTarget();

        _grace = new DependencyInjectionContainer();
        _grace.Configure(r =>
        {
            r.ExportInstance<IA>(a);
            r.ExportInstance<IB>(b);
            r.ExportInstance<IC>(c);
            r.Export<Made>();
        });
        // Made is transient so that each call builds a new object; Grace and LightInject do the
        // same by default for a plain registration.
        _microsoft = new ServiceCollection()
            .AddSingleton<IA>(a).AddSingleton<IB>(b).AddSingleton<IC>(c)
            .AddTransient<Made>()
            .BuildServiceProvider();
        _lightInject = new ServiceContainer();
        _lightInject.RegisterInstance<IA>(a);
        _lightInject.RegisterInstance<IB>(b);
        _lightInject.RegisterInstance<IC>(c);
        _lightInject.Register<Made>();
        // First calls outside the measurement compile the peers' delegates, and show that each one does the work.
        InjectGrace();
        Check(_peerTargets[^1].C == c, "Grace");
        // LightInject fills the same array that Grace has just filled. Without this reset the next
        // check would find Grace's c still in place and pass even if LightInject had done nothing.
        _peerTargets[^1].C = null!;
        InjectLightInject();
        Check(_peerTargets[^1].C == c, "LightInject");
        InjectPlain10000();
        Check(_plainTargets[^1].c == c, "ours");
        ResolveGrace();
        ResolveMicrosoft();
        ResolveLightInject();
        CreateGrace();
        CreateMicrosoft();
        Check(CreateLightInject().c == c && CreateGrace().c == c && CreateMicrosoft().c == c && Create().c == c, "create");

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

    /// <summary>
    /// Throws inside Setup, so a container that leaves the dependency out stops the run instead of
    /// showing a very fast time.
    /// </summary>
    private static void Check(bool done, string who)
    {
        if (!done) throw new InvalidOperationException($"{who} did not inject.");
    }

    [Benchmark(Description = "inject 10,000 plain objects x 3 fields"), BenchmarkCategory("inject existing")]
    public void InjectPlain10000()
    {
        // With the array in a local, the JIT can see that i stays below its length and drop the
        // bounds check. The four injection loops share this shape, so the loop costs them the
        // same.
        var targets = _plainTargets;
        for (var i = 0; i < targets.Length; i++) _inner.Inject(targets[i]);
    }

    [Benchmark(Description = "inject 10,000 components x 3 fields"), BenchmarkCategory("inject existing")]
    public void Inject10000()
    {
        var targets = _targets;
        for (var i = 0; i < targets.Length; i++) _inner.Inject(targets[i]);
    }

    /// <summary>
    /// Baselines count per category, because the class groups its results that way: Grace is 1.00
    /// here, Microsoft's DI in the other two compared groups. Microsoft's DI is absent from this
    /// one, as it has no call to fill the properties of an existing object.
    /// </summary>
    [Benchmark(Baseline = true, Description = "Grace: inject 10,000 x 3 properties"), BenchmarkCategory("inject existing")]
    public void InjectGrace()
    {
        var targets = _peerTargets;
        for (var i = 0; i < targets.Length; i++) _grace.Inject(targets[i]);
    }

    [Benchmark(Description = "LightInject: inject 10,000 x 3 properties"), BenchmarkCategory("inject existing")]
    public void InjectLightInject()
    {
        var targets = _peerTargets;
        for (var i = 0; i < targets.Length; i++) _lightInject.InjectProperties(targets[i]);
    }

    /// <summary>
    /// The tuple makes one expression resolve all three, and returning its last item hands
    /// BenchmarkDotNet a result to consume. It is a value tuple and the item is a reference, so
    /// neither adds an allocation.
    /// </summary>
    [Benchmark(Description = "resolve 3 singletons"), BenchmarkCategory("singleton")]
    public object Resolve() => (_inner.Resolve<IA>(), _inner.Resolve<IB>(), _inner.Resolve<IC>()).Item3;

    [Benchmark(Description = "Grace: resolve 3 singletons"), BenchmarkCategory("singleton")]
    public object ResolveGrace() => (_grace.Locate<IA>(), _grace.Locate<IB>(), _grace.Locate<IC>()).Item3;

    [Benchmark(Baseline = true, Description = "MS DI: resolve 3 singletons"), BenchmarkCategory("singleton")]
    public object ResolveMicrosoft() => (_microsoft.GetRequiredService<IA>(), _microsoft.GetRequiredService<IB>(), _microsoft.GetRequiredService<IC>()).Item3;

    [Benchmark(Description = "LightInject: resolve 3 singletons"), BenchmarkCategory("singleton")]
    public object ResolveLightInject() => (_lightInject.GetInstance<IA>(), _lightInject.GetInstance<IB>(), _lightInject.GetInstance<IC>()).Item3;

    [Benchmark(Description = "create with 3 dependencies"), BenchmarkCategory("create")]
    public Made Create() => _inner.Create<Made>();

    [Benchmark(Description = "Grace: create with 3 dependencies"), BenchmarkCategory("create")]
    public Made CreateGrace() => _grace.Locate<Made>();

    [Benchmark(Baseline = true, Description = "MS DI: create with 3 dependencies"), BenchmarkCategory("create")]
    public Made CreateMicrosoft() => _microsoft.GetRequiredService<Made>();

    [Benchmark(Description = "LightInject: create with 3 dependencies"), BenchmarkCategory("create")]
    public Made CreateLightInject() => _lightInject.GetInstance<Made>();

    [Benchmark(Description = "inject a tree of 10,000 components x 3 fields"), BenchmarkCategory("ours")]
    public void InjectTree10000() => _inner.InjectTree(_tree);

    [Benchmark(Description = "spawn then despawn 100 from a warm pool"), BenchmarkCategory("ours")]
    public void SpawnDespawn()
    {
        // All 100 copies are taken before the first goes back, so the pool has to supply 100 at
        // once; despawning inside the first loop could be served by a single copy over and over.
        // The second loop returns them all, which leaves the pool ready for the next call.
        for (var i = 0; i < Spawns; i++) _spawned[i] = _factory.Create();
        for (var i = 0; i < Spawns; i++) _factory.Pool.Despawn(_spawned[i]);
    }
}
