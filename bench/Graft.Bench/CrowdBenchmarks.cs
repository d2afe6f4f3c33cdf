/*
 * Measures the sand, the sea, the strollers and the cube search in one scene built in code, which
 * all the benchmarks share. Setup hangs the surfaces, services, pools and walking zone under one
 * state object, makes the scene active, and only then spawns strollers and cubes through their
 * managers. Stub services and a file system that stores nothing keep effects and disk access out
 * of the timings. State carries over between invocations, because the setup is not repeated before
 * each one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramble;
using Loam.Hosting;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Bench;

/// <summary>
/// The crowd and surface toolkit: a frame of the default sea (129 bobbing vertices, the whole mesh uploaded), the
/// sand's and the sea's rebuild when the tracked object steps into the next cell, a frame with 60 strollers, and the
/// nearest-friend search among 100 cubes.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private HeadlessHost _host = null!;
    private SandManager _sand = null!;
    private SeaManager _sea = null!;
    private CubeManager _cubes = null!;
    private AbstractCube _probe = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(0.02f);
        ProjectContext.Install(_host.Engine);
        var scene = new Scene("crowds");
        var state = scene.CreateObject("Game");
        var game = state.AddComponent<SceneState>();
        // The state that owns everything below is listed as an initial state, and the surfaces,
        // services and pools are parented to its object.
        scene.CreateObject("States").AddComponent<SceneStateManager>().InitialStates.Add(game);

        _sand = Surface<SandManager>(scene, state, (m, main) => m.GOB_sandMain = main);
        _sea = Surface<SeaManager>(scene, state, (m, main) => m.GOB_seaMain = main);

        var services = scene.CreateObject("Services", state.Transform);
        services.AddComponent<Quiet>();
        services.AddComponent<FigurManager>();
        // With this file system no earlier save is found and nothing reaches the disk, so every
        // run starts from the same progress.
        services.AddComponent<DataMainManager>().FileSystem = new NoFiles();
        var passers = services.AddComponent<PasserManager>();
        _cubes = services.AddComponent<CubeManager>();
        // Three materials, one for each of the values 0, 1 and 2 that the spawning loop passes to
        // Creat.
        _cubes._cubeConfig = new CubeConfig { LevelMaterialS = [new Material("0"), new Material("1"), new Material("2")] };

        // The template is built directly rather than through the scene, and is complete before the
        // factory is given it.
        var cube = new SceneObject("Cube") { Tag = "Cube", Layer = Cube.LayerGameElement };
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<Rigidbody>().IsKinematic = true;
        cube.AddComponent<MeshRenderer>();
        var cubePool = scene.CreateObject("Cubes", state.Transform).AddComponent<CubeFactory>();
        // One more than the 100 cubes spawned below; raise it together with that count.
        cubePool.poolSize = 101;
        cubePool.TemplateCube = cube.AddComponent<Cube>();

        var passer = new SceneObject("Passer");
        var look = new SceneObject("Look");
        look.Transform.SetParent(passer.Transform, false);
        var p = passer.AddComponent<Passer>();
        look.AddComponent<Passer_look>().SEC_FOR_DEL = 1e6f;
        var passerPool = scene.CreateObject("Passers", state.Transform).AddComponent<PasserFactory>();
        passerPool.poolSize = 60;
        passerPool.TemplatePasser = p;

        var walk = scene.CreateObject("Walk", state.Transform);
        walk.Transform.LocalScale = new Vector3(30, 1, 30);
        var zone = walk.AddComponent<ZonaPasserWalk>();
        _host.Engine.SetActiveScene(scene);
        // One frame runs with the pools and templates already set, before the managers are asked
        // for any stroller or cube.
        _host.Step();

        for (var i = 0; i < 60; i++) passers.Creat().Walk(zone);
        // Lays the cubes on a ten by ten grid with a spacing of 3; i / 10 is an integer division,
        // so cube 57 stands at x 21, z 15.
        for (var i = 0; i < 100; i++) _cubes.Creat(i % 3).Transform.Position = new Vector3(i % 10 * 3f, 0.5f, i / 10 * 3f);
        _probe = _cubes.ListCube.First(c => c.levelCube == 1);
        // Fifty frames of 0.02 s let one second of play pass before anything is measured.
        for (var i = 0; i < 50; i++) _host.Step();
    }

    /// <summary>
    /// Puts the manager on a root object and the mesh components on its child; the delegate stores
    /// that child, since each manager keeps it in a differently named field.
    /// </summary>
    private static T Surface<T>(Scene scene, SceneObject state, Action<T, SceneObject> set) where T : Component, new()
    {
        var root = scene.CreateObject(typeof(T).Name, state.Transform);
        var main = scene.CreateObject("Main", root.Transform);
        main.AddComponent<MeshFilter>();
        main.AddComponent<MeshRenderer>();
        var m = root.AddComponent<T>();
        set(m, main);
        return m;
    }

    /// <summary>One frame: the sea's bob and upload, 60 strollers, the physics of 100 resting cubes.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The sand's centre steps one cell along x and back: two incremental rebuilds with their uploads.</summary>
    [Benchmark]
    public int SandStepOneCell()
    {
        _sand.NewCenter(20, 0);
        // Going back to 0 gives the next invocation the same starting centre.
        _sand.NewCenter(0, 0);
        return _sand._mesh.VertexCount;
    }

    /// <summary>The sea's centre steps one unit along x and back: two rebuilds recycling a column with new shakes each.</summary>
    [Benchmark]
    public int SeaStepOneUnit()
    {
        _step ^= 1;
        _sea.NewCenter(_step, 0);
        _sea.NewCenter(1 - _step, 0);
        return _sea.shakeTweens.Count;
    }

    /// <summary>The nearest cube of the same level within 10 among 100.</summary>
    [Benchmark]
    public Vector3 FindFriendCube() => _cubes.FindByFriendCube(_probe);

    /// <summary>
    /// One component answers for three services: the base class is typed on the first interface,
    /// and the other two are bound by hand to the same instance.
    /// </summary>
    private sealed class Quiet : AbstractService<IFireBoomManager>, IFireBoomManager, IWinCoinManager, IDeadManager
    {
        public override void InstallBindings()
        {
            base.InstallBindings();
            Container.Bind<IWinCoinManager>(this);
            Container.Bind<IDeadManager>(this);
        }

        public void FireBoom(Vector3 pos) { }
        public float TimeWait_1 => 0f;
        public float TimeGo_2 => 0f;
        public float HieghtRect_2 => 0f;
        public float TimeWait_3 => 0f;
        public float TimeGo_4 => 0f;
        public Vector2 PosCanTarget_4 => default;
        /// <summary>
        /// Calls back at once, so the caller's continuation runs inside this call instead of after
        /// an animation.
        /// </summary>
        public void ShowWinCoin(Vector3 posMir, int countCoin, Action callback) => callback();
        public void Target4_to_posCan(Vector3 posCan, int countCoin, float TimeGo) { }
        public void Creat(Vector3 posMir, Vector3 dir) { }
        public void Del(AbstractDead dead) { }
    }

    private sealed class NoFiles : Loam.Devices.IFileSystem
    {
        public bool Exists(string path) => false;
        public Stream OpenRead(string path) => throw new FileNotFoundException(path);
        /// <summary>
        /// Each call hands out a fresh stream that is not kept, so written data is dropped and a
        /// later Exists still answers false.
        /// </summary>
        public Stream Create(string path) => new MemoryStream();
        public void Delete(string path) { }
        public void Move(string from, string to) { }
        public void Flush(Stream stream) { }
    }
}
