/*
 * Measures projectiles under a steady load, along with a nearest-figure search and enemy
 * notifications. Setup builds a headless scene, puts 50 shots of each kind in the air and runs
 * Frame as warm-up; the benchmarks then work on that same live scene through the fields, so Setup
 * has to come first. Frame holds the load level by replacing what has landed, while ShotAndBin and
 * EnemyAddDie take back within a call what they add, so repeated calls meet much the same state.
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
/// The projectile toolkit at work: frames with 50 projectiles of each kind in flight (re-shot as they arrive), a shot
/// that hits a needDel target and goes straight back, the nearest-figure search and the enemy count's notifications.
/// </summary>
[MemoryDiagnoser]
public class ProjectileBenchmarks
{
    private const int Flying = 50;

    private HeadlessHost _host = null!;
    private BulletManager _bullets = null!;
    private Bullet2Manager _bullets2 = null!;
    private FigurManager _figures = null!;
    private EnemyManager _enemies = null!;
    private SceneObject _bin = null!;
    private Transform _gun = null!;
    /// <summary>
    /// Scratch list that Frame clears and refills, so that gathering the landed shots needs no new
    /// list per frame.
    /// </summary>
    private readonly List<AbstractBullet> _landed = new();
    private readonly Bench _enemy = new();
    private int _shot;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(0.02f);
        ProjectContext.Install(_host.Engine);
        var scene = new Scene("projectiles");
        scene.CreateObject("Booms").AddComponent<SilentBoom>();
        var state = scene.CreateObject("Game");
        var game = state.AddComponent<SceneState>();
        scene.CreateObject("States").AddComponent<SceneStateManager>().InitialStates.Add(game);

        var holder = scene.CreateObject("Bullets", state.Transform);
        _bullets = holder.AddComponent<BulletManager>();
        var factory = holder.AddComponent<BulletFactory>();
        // 55 leaves five spare beyond the 50 in flight; ShotAndBin needs one of them, as it shoots
        // a 51st while the others are up.
        factory.poolSize = Flying + 5;
        var template = new SceneObject("Bullet");
        template.AddComponent<Rigidbody>();
        template.AddComponent(new SphereCollider { Radius = 0.1f });
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material("bullet");
        factory.TemplateBullet = template.AddComponent<Bullet_oneMat>();

        var holder2 = scene.CreateObject("Bullets2", state.Transform);
        _bullets2 = holder2.AddComponent<Bullet2Manager>();
        var factory2 = holder2.AddComponent<Bullet2Factory>();
        factory2.poolSize = Flying + 5;
        factory2.TemplateBullet2 = new SceneObject("Bullet2").AddComponent<Bullet2_std>();

        var counts = scene.CreateObject("Counts");
        _figures = counts.AddComponent<FigurManager>();
        _enemies = counts.AddComponent<EnemyManager>();
        _bin = scene.CreateObject("Bin");
        _bin.AddComponent<TargetBullet>().whereTargetBullet = BulletManager.WhereTargetBullet.needDel;
        _gun = scene.CreateObject("Gun").Transform;
        _host.Engine.SetActiveScene(scene);
        _host.Step();

        // Level and x both follow i, so each level has 40 figures in fixed columns: level 3 stands
        // at x = -7, -2, 3 and 8, in rows from z = 0 to 18.
        for (var i = 0; i < 200; i++) _figures.FigurAdd(new Spot(i % 5, new Vector3(i % 20 - 10, 0, i / 20 * 2f)));
        ObserverHandle? a = null, b = null;
        _enemies.OnChangeCountEnemy.Add(ref a, _enemy);
        _enemies.OnAllEnemysDie.Add(ref b, _enemy);

        for (var i = 0; i < Flying; i++)
        {
            Shoot();
            _bullets2.Shot(new Vector3(i, 0, 0), new Vector3(i, 0, 40));
        }
        // 500 frames of 0.02 s are 10 s of game time, enough for shots to be recycled before
        // measuring starts.
        for (var i = 0; i < 500; i++) Frame();
    }

    [Benchmark(Description = "frame: 50 physics-steered projectiles and 50 simple ones in flight")]
    public void Frame()
    {
        _host.Step();
        _landed.Clear();
        // A shot whose isNeedVelosity is false counts as landed. It is only collected here:
        // DelBullet and Shoot wait until the enumeration of the active list is over.
        foreach (var b in _bullets.ListActivBullet)
            if (!((Bullet_oneMat)b).isNeedVelosity) _landed.Add(b);
        foreach (var b in _landed)
        {
            _bullets.DelBullet(b);
            Shoot();
        }
        // The count is read once, as the starting index: with 47 active, i runs 47, 48, 49 and
        // three shots bring it back to 50.
        for (var i = _bullets2.ListActivBullet2.Count; i < Flying; i++) _bullets2.Shot(new Vector3(i, 5, 0), new Vector3(i, 5, 40));
    }

    [Benchmark(Description = "shot into a needDel target: from the pool and back")]
    public void ShotAndBin()
    {
        _bullets.Shot(new Vector3(0, 50, 0), new Vector3(0, 50, 10), _gun);
        foreach (var b in _bullets.ListActivBullet)
        {
            // Height 50 singles out the shot just made, since Shoot fires at height 1; no frame
            // runs in between, so the exact comparison can hold.
            if (b.GetPos().Y != 50f) continue;
            _bullets.BulletHitTarget(b, _bin);
            break;
        }
    }

    /// <summary>
    /// From (1, 0, 8) the closest level 3 figure is number 93 at (3, 0, 8), 2 units away; the next
    /// column, at x = -2, is 3 away.
    /// </summary>
    [Benchmark(Description = "nearest figure of a level among 200")]
    public Vector3 FindByFigur() => _figures.FindByFigur(new Vector3(1, 0, 8), 3);

    [Benchmark(Description = "enemy added and killed, two observers")]
    public void EnemyAddDie()
    {
        _enemies.EnemyAdd(_enemy);
        _enemies.EnemyDie(_enemy);
    }

    /// <summary>
    /// Start points cycle through 50 lanes 2 units apart, x = 0 to 98, so neighbouring shots of
    /// radius 0.1 fly clear of each other.
    /// </summary>
    private void Shoot()
    {
        var k = _shot++ % Flying;
        _bullets.Shot(new Vector3(k * 2f, 1, 0), new Vector3(k * 2f, 1, 20), _gun);
    }

    private sealed class Spot(int level, Vector3 pos) : IFigur
    {
        public int LevelFigur => level;
        public void RegistationFigur() { }
        public Vector3 GetPos() => pos;
    }

    /// <summary>
    /// One object plays the enemy and both observers; its handlers only store a number, which keeps
    /// their own cost out of the figure.
    /// </summary>
    private sealed class Bench : IEnemy, IOnChangeCountEnemy, IOnAllEnemysDie
    {
        public int Count;
        public void RegistationEnemy() { }
        void IOnChangeCountEnemy.Do(int CountEnemy) => Count = CountEnemy;
        void IOnAllEnemysDie.Do() => Count = -1;
    }

    private sealed class SilentBoom : AbstractService<IFireBoomManager>, IFireBoomManager
    {
        public void FireBoom(Vector3 pos) { }
    }
}
